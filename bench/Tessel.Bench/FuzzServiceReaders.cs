/*
 * Builds fuzz readers that feed changed bytes to the training service's own parsing code, with no
 * server or network. Each pairs seed inputs with a delegate taking the seed's index and the bytes
 * to try, and the index matters wherever the seeds differ in kind. An exception that a delegate
 * does not catch leaves it, so the catch clauses decide which refusals count as normal. Content is
 * loaded while the readers are built, but two of them also write under the work folder as they
 * run.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Tessel.Scoring;
using Tessel.Server.Api;
using Tessel.Server.Plays;
using Tessel.Server.Records;
using Tessel.Server.Trainer;

/// <summary>The training service's readers of request bodies and of the files a trainer writes, run in this process.</summary>
static class FuzzServiceReaders
{
    /// <summary>
    /// Built this way, the encoding turns invalid bytes into U+FFFD instead of throwing, so
    /// StatementReader can make a string of any input.
    /// </summary>
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The repository's content folder must exist by this call: the catalogue, the list of YAML
    /// files and the localization table are read here, not on the first input.
    /// </summary>
    public static List<FuzzReader> All(string work, string repoRoot) =>
    [
        RequestReader(repoRoot),
        StatementReader(),
        TrainerContentReader(work, repoRoot),
        PageTextReader(work, repoRoot),
    ];

    const string Play = "level_id=101&session_id=3&offline=0&inv_symptom_ident_acc=0.5&inv_symptom_desc_abil=0.25&inv_time=120" +
        "&diag_cause_acc=1&diag_cause_conf=0.7&diag_symptom_assoc=0.75&diag_time=90&stars=2&start_time=2026-03-01+10%3A00%3A00" +
        "&end_time=2026-03-01+10%3A05%3A00&diag_score=0&inv_score=0&score=1500&plant=Tomato&major_cause=BacterialWilt&selected_major_cause=Fungal";

    /// <summary>
    /// Mixes numbers with numbers in quotes (level_id is "101", session_id is 3), so both forms
    /// pass through ApiFields.Text.
    /// </summary>
    const string PlayJson = """
        {"level_id":"101","session_id":3,"offline":"1","inv_symptom_ident_acc":0.5,"inv_symptom_desc_abil":"0.25","inv_time":120,
         "diag_cause_acc":1,"diag_cause_conf":0.7,"diag_symptom_assoc":0.75,"diag_time":90,"stars":2,"start_time":"2026-03-01 10:00:00",
         "end_time":"2026-03-01 10:05:00","score":1500,"plant":"Tomato","major_cause":"BacterialWilt","selected_major_cause":"Fungal"}
        """;

    /// <summary>
    /// The ordinal match is case-sensitive, which leaves the lowercase "id" keys alone. The seed
    /// must hold no other uppercase "ID".
    /// </summary>
    static string Statement(string id) => LearningStatementSeed.Replace("ID", id, StringComparison.Ordinal);

    /// <summary>
    /// The score agrees with itself: raw 1500 on a range of 0 to 2000 is scaled 0.75.
    /// </summary>
    const string LearningStatementSeed = """
        {"id":"ID","actor":{"objectType":"Agent","account":{"homePage":"https://tessel.training/","name":"5"}},
         "verb":{"id":"http://adlnet.gov/expapi/verbs/completed","display":{"en-US":"completed"}},
         "object":{"objectType":"Activity","id":"https://tessel.training/scenarios/101","definition":{"type":"http://adlnet.gov/expapi/activities/simulation","name":{"en-US":"Wilting tomato"}}},
         "context":{"registration":"0b7e4c7a-96c1-4d2e-9a0e-59b6c1c0e7aa","contextActivities":{"parent":[{"id":"https://tessel.training/tiers/1"}]},
           "extensions":{"https://tessel.training/extensions/session":3}},
         "result":{"score":{"scaled":0.75,"raw":1500,"min":0,"max":2000},"success":true,"duration":"PT3M30.5S","extensions":{"https://tessel.training/extensions/stars":2}},
         "timestamp":"2026-03-01T10:05:00.000Z","version":"1.0.3"}
        """;

    /// <summary>A request body as the service reads it (form, multipart or JSON, by the seed it came from), then what the
    /// save, upload and activity calls read from it. The service's answers to bad input (its <see cref="ApiError"/> and
    /// the framework's errors for an unreadable body) are the documented outcome.</summary>
    static FuzzReader RequestReader(string repoRoot)
    {
        // Loaded once and shared by all inputs, so the catalogue is not read again for each one.
        var plays = new PlayCheck(ScenarioCatalogue.Load(Path.Combine(repoRoot, "content")));
        // A fixed clock, not quite four days after the seed plays end, keeps the result for given
        // bytes the same on any day.
        var now = new DateTimeOffset(2026, 3, 5, 9, 0, 0, TimeSpan.Zero);
        // The header carries this value as it stands, while delimiter lines in the body put two
        // more dashes before it, six in all.
        const string boundary = "----tessel7Fq";
        // Used twice in one record: as its outer id and, through Statement, as the id inside the
        // body.
        var statementId = "1f0d7e4c-2b9a-4c1e-8f3d-6a5b4c3d2e1f";
        (string type, string body)[] seeds =
        [
            ("application/x-www-form-urlencoded", "v_api=1&user_id=5&token=tok%22en&session_id=9&" + Play),
            ("multipart/form-data; boundary=" + boundary,
                $"--{boundary}\r\nContent-Disposition: form-data; name=\"user_id\"\r\n\r\n5\r\n--{boundary}\r\nContent-Disposition: form-data; name=\"plant\"\r\n\r\nTomato é\r\n--{boundary}--\r\n"),
            ("application/json", "{\"v_api\":1,\"user_id\":\"5\",\"token\":\"t\",\"sync_id\":4,\"levels\":[" + PlayJson + "," + PlayJson + "]}"),
            ("application/json; charset=utf-8", "{\"user_id\":5,\"token\":\"t\",\"records\":[{\"id\":\"" + statementId + "\",\"kind\":\"statement\",\"body\":" +
                JsonValue.Create(Statement(statementId))!.ToJsonString() + "},{\"id\":\"e1\",\"kind\":\"event\",\"body\":\"{\\\"name\\\":\\\"level_start\\\",\\\"level\\\":101}\"}]}"),
        ];
        // Only the body varies. The content type is looked up by seed index, so a damaged body
        // still goes to the parser of its seed's format.
        return new("service request", seeds.Select(s => Utf8.GetBytes(s.body)).ToList(), null, (seed, bytes) =>
        {
            // A new context for each input, because a request keeps its parsed form and would
            // otherwise carry it over.
            var context = new DefaultHttpContext();
            context.Request.Method = "POST";
            context.Request.ContentType = seeds[seed].type;
            context.Request.ContentLength = bytes.Length;
            context.Request.Body = new MemoryStream(bytes);
            // The first refusal ends the input and skips the later reads.
            // InvalidOperationException is absorbed only when the framework's HTTP assembly raised
            // it; one from the service's own code gets out.
            try
            {
                // GetResult rethrows the original exception, not an AggregateException, so the
                // filter below can match its type.
                var fields = ApiFields.ReadAsync(context.Request).GetAwaiter().GetResult();
                if (PlayRecord.TryRead(name => fields[name]) is { } single) plays.Check(single, now);
                // Elements that are not objects, or that TryRead gives null for, are passed over:
                // in [1, {...}] only the second can be checked.
                if (fields.Json?["levels"] is JsonArray levels)
                    foreach (var level in levels)
                        if (level is JsonObject obj && PlayRecord.TryRead(name => ApiFields.Text(obj[name])) is { } record) plays.Check(record, now);
                // An empty or over-long id never reaches Read. The 5 equals the seeds' user_id and
                // the statement's account name.
                if (fields.Json?["records"] is JsonArray records)
                    foreach (var item in records)
                        if (ApiFields.Text(item?["id"]) is { Length: > 0 and <= RecordsApi.MaxIdLength } id) RecordsApi.Read(item as JsonObject, id, 5);
            }
            catch (Exception e) when (e is ApiError or BadHttpRequestException or InvalidDataException or IOException
                                          or InvalidOperationException { Source: "Microsoft.AspNetCore.Http" })
            {
                // What the service answers as a bad request.
            }
        });
    }

    /// <summary>One learning record's body as the activity call reads and checks it.</summary>
    static FuzzReader StatementReader()
    {
        const string id = "1f0d7e4c-2b9a-4c1e-8f3d-6a5b4c3d2e1f";
        byte[][] seeds = [Utf8.GetBytes(Statement(id)), Utf8.GetBytes("""{"name":"level_start","level":101,"tier":"SKILL_BEGINNER","at":"2026-03-01 10:00:00"}""")];
        return new("learning record (service)", seeds, null, (seed, bytes) =>
        {
            // The body goes in as a JSON string, not as parsed nodes, so Read meets the damaged
            // text itself. Seed 0 is the statement, seed 1 the event.
            var item = new JsonObject { ["id"] = id, ["kind"] = seed == 0 ? "statement" : "event", ["body"] = Utf8.GetString(bytes) };
            // Nothing is caught here, so even an ApiError, which RequestReader absorbs, would
            // leave the delegate.
            RecordsApi.Read(item, id, 5);
        });
    }

    /// <summary>A copy of the content folder with one of its files replaced, read as the service reads it: the scenario
    /// catalogue it checks plays against (which refuses bad content with its message) and what the trainer's pages show.</summary>
    static FuzzReader TrainerContentReader(string work, string repoRoot)
    {
        var source = Path.Combine(repoRoot, "content");
        // A name that is not a file is searched as a folder, and a missing one throws. Ordinal
        // sorting gives each file the same position whatever order the file system lists them in.
        var files = new[] { "game.yaml", "groups", "scenarios", "issues", "catalogue" }
            .SelectMany(f => File.Exists(Path.Combine(source, f)) ? [Path.Combine(source, f)]
                : Directory.EnumerateFiles(Path.Combine(source, f), "*.yaml", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal).ToList();
        return FuzzReaders.SwappedFileReader("trainer content (service)", source, files, Path.Combine(work, "service-content"), root =>
        {
            // Loaded outside the try, so an exception from the pages' reader gets out, while the
            // catalogue's InvalidDataException below is an accepted refusal.
            var pages = ScenarioContent.Load(root);
            // Tries ids 100 to 109; an id without a level gives null and is skipped.
            for (int id = 100; id < 110; id++)
                if (pages.Level(id) is { } level) pages.CauseKey(level.PrimaryCause);
            try { ScenarioCatalogue.Load(root); }
            catch (InvalidDataException) { }
        });
    }

    /// <summary>The localization table as the trainer's pages read it.</summary>
    static FuzzReader PageTextReader(string work, string repoRoot)
    {
        // Every input overwrites this one file, so two runs must not share a work folder at the
        // same time.
        var path = Path.Combine(work, "page-text.txt");
        // The small table packs in empty translations, non-Latin text and a quoted cell with a tab
        // inside; the second seed is the real table.
        byte[][] seeds =
        [
            Utf8.GetBytes("key\teng\tfre\tspa\tchi\tswa\nTRAINER_TITLE\tClasses\tClasses\tClases\t班级\tMadarasa\nTRAINER_JOINED\t{0} joined {1}\t\t\t\t\n\"Q\"\t\"a\tb\"\n"),
            File.ReadAllBytes(Path.Combine(repoRoot, "content", "Text", "Localization.txt")),
        ];
        return new("page texts (service)", seeds, null, (_, bytes) =>
        {
            File.WriteAllBytes(path, bytes);
            var text = PageText.Load(path);
            foreach (var language in PageText.Languages)
            {
                text.Get(language, "TRAINER_TITLE");
                // The pages fill these in with values.
                text.Format(language, "TRAINER_SIGNED_IN_AS", "ann@example.org");
                // With the first seed unchanged, the English text "{0} joined {1}" becomes "Class
                // 7 joined 12". Changed bytes can leave a placeholder broken or without a matching
                // value.
                text.Format(language, "TRAINER_JOINED", "Class 7", 12);
                text.Format(language, "TRAINER_LEVEL_SHORT", 101);
            }
        });
    }
}
