/*
 * Feeds malformed JSON, YAML and page texts to the service and its content loaders, and checks
 * that each ends in a defined refusal or fallback. The first two tests post to a running service.
 * The other two write a broken file to a temporary place, load it directly and delete it in a
 * finally block.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tessel.Scoring;
using Tessel.Server.Trainer;

namespace Tessel.Server.Tests;

/// <summary>Inputs the fuzzing of the service's readers found, each reported as bad input instead of escaping as a server error.</summary>
public sealed class FuzzFindingTests
{
    /// <summary>
    /// One call carries a good record and two bad ones. The bad ones must come back with their own
    /// reasons while the good one is stored, so a single bad body does not sink the batch.
    /// </summary>
    [Fact]
    public async Task RecordBodies_WithARepeatedMemberOrALoneSurrogate_AreRefusedWithAReason_AndTheRestOfTheCallStored()
    {
        await using var service = await TestService.StartAsync();
        var learner = await service.SignUpAsync("learner@example.org");
        (string Id, string Body, string? Reason)[] records =
        [
            ("e-good", """{"name":"level_start","level":101}""", null),
            ("e-twice", """{"name":"level_start","name":"level_end"}""", "the body is not a JSON object"),
            ("e-half", """{"name":"level_start","note":"\udc00"}""", "the body holds text that is not valid UTF-16"),
        ];
        // Each body goes in as a string, not as nested JSON. The request itself therefore parses,
        // and the faults surface when the service reads the separate bodies.
        var list = new JsonArray();
        foreach (var (id, body, _) in records) list.Add(new JsonObject { ["id"] = id, ["kind"] = "event", ["body"] = body });

        var answer = Api.Data(await service.PostJsonAsync("record_activity", learner.AddTo(new JsonObject { ["records"] = list })));

        Assert.Equal(["e-good"], answer["accepted"]!.AsArray().Select(n => n!.GetValue<string>()));
        var refused = answer["refused"]!.AsArray().ToDictionary(r => r!["id"]!.GetValue<string>(), r => r!["reason"]!.GetValue<string>());
        foreach (var (id, _, reason) in records.Where(r => r.Reason is not null)) Assert.Equal(reason, refused[id]);
        // Exactly one event is stored, so the refused records left nothing behind.
        Assert.Equal(1, await service.Store.CountEventsAsync(learner.UserId));
    }

    [Fact]
    public async Task AJsonRequest_WithALoneSurrogateInAMemberName_IsABadRequest()
    {
        await using var service = await TestService.StartAsync();
        var body = Encoding.UTF8.GetBytes("""{"user_id":"1","tok\ud800en":"x"}""");

        Api.AssertError(ErrorCode.BadRequest, await service.PostRawAsync("get_sync_id", body, "application/json"));
    }

    [Theory]
    // The parser throws InvalidOperationException on the first, ArgumentException on the second, not its own exception.
    [InlineData("issues: [tomato\n# a note *with an asterisk\nid: 999\n")]
    [InlineData("# a note{NUL}: with a NUL\nid: 999\n")]
    public void AScenarioFileTheYamlParserFailsOnWithoutItsOwnError_IsLeftOutOfThePages_AndStopsTheCatalogueWithItsName(string broken)
    {
        // Works on its own copy of the shipped content, so the broken file never reaches the
        // folder other tests read.
        var root = Directory.CreateTempSubdirectory("tessel-fuzz-finding-").FullName;
        try
        {
            Copy(TestContent.Shipped, root);
            var file = Path.Combine(root, "scenarios", "broken.yaml");
            // Puts a real NUL character where the case text says {NUL}; the case without it is
            // written unchanged.
            File.WriteAllText(file, broken.Replace("{NUL}", "\0", StringComparison.Ordinal));

            // The two loaders treat the same file differently. The page content drops it and still
            // serves level 101, while the catalogue refuses to load and names the file in its
            // error.
            var pages = ScenarioContent.Load(root);
            Assert.NotNull(pages.Level(101));
            Assert.Null(pages.Level(999));
            var error = Assert.Throws<InvalidDataException>(() => ScenarioCatalogue.Load(root));
            Assert.Contains("broken.yaml", error.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Cases one and two break the French text, by a missing brace and by a name instead of a
    /// number, so English is shown. Case three breaks both and leaves the key. In case four the
    /// English is broken too, but the French works and is used.
    /// </summary>
    [Theory]
    [InlineData("Connecté en tant que {0", "Signed in as {0}", "Signed in as ann")]
    [InlineData("Connecté en tant que {x}", "Signed in as {0}", "Signed in as ann")]
    [InlineData("Connecté {0", "Signed in {", "TRAINER_SIGNED_IN_AS")]
    [InlineData("Connecté en tant que {0}", "Signed in as {0", "Connecté en tant que ann")]
    public void APageTextWithBrokenPlaceholders_FallsBackToEnglish_ThenToTheKey(string french, string english, string shown)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, $"key\teng\tfre\tspa\tchi\tswa\nTRAINER_SIGNED_IN_AS\t{english}\t{french}\t\t\t\n");

            Assert.Equal(shown, PageText.Load(file).Format("fre", "TRAINER_SIGNED_IN_AS", "ann"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Copies recursively. File.Copy without overwrite throws if the target exists, so the
    /// destination must not already hold these files.
    /// </summary>
    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
