/*
 * Joins classes by code through the game's HTTP calls and the /join page, then checks the answers
 * and, in places, the store behind them. Each test signs up a learner and a trainer first, because
 * CodeOfNewClassAsync looks the trainer up by email before creating the class. The code it returns
 * is then posted as a form field together with the learner's session fields. The storage test runs
 * on each listed backend, while the session and try-limit tests use one started service.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tessel.Server.Trainer;

namespace Tessel.Server.Tests;

/// <summary>The game's calls that join a class by its code and list the learner's classes.</summary>
public class ClassJoiningTests
{
    /// <summary>
    /// The account must have signed up already: the lookup by email throws when it finds none.
    /// Calling this twice for one trainer is fine, as the first test does for North and East.
    /// </summary>
    static async Task<string> CodeOfNewClassAsync(TestService service, string name, string trainerEmail)
    {
        var trainer = await service.Store.FindUserByEmailAsync(trainerEmail) ?? throw new InvalidOperationException("no trainer");
        await service.Store.SetTrainerAsync(trainer.Id);
        // Hands back the code in its display form, with the dash a trainer would read out, so the
        // tests post what a learner would see.
        return JoinCode.Display((await JoinCode.CreateClassAsync(service.Store, name, trainer.Id))!.JoinCode);
    }

    static string[] Names(JsonNode? classes) => ((JsonArray)classes!).Select(n => n!.GetValue<string>()).ToArray();

    [Theory]
    [MemberData(nameof(StorageTests.Backends), MemberType = typeof(StorageTests))]
    public Task JoinClass_PutsTheLearnerInTheClass_AndEachRefusalHasItsOwnCode(string backend) => StorageTests.Run(backend, async service =>
    {
        // The learner's session is kept for the posts below; the trainer's is dropped, since the
        // trainer acts through the store alone.
        var amina = await service.SignUpAsync("amina@example.org");
        await service.SignUpAsync("trainer@example.org");
        var north = await CodeOfNewClassAsync(service, "North", "trainer@example.org");
        var east = await CodeOfNewClassAsync(service, "East", "trainer@example.org");

        Assert.Empty(Names(Api.Data(await service.PostFormAsync("get_classes", amina.Fields()))["classes"]));
        // As typed on a keyboard: lower case, a space instead of the dash.
        var joined = Api.Data(await service.PostFormAsync("join_class", amina.Fields(("code", north.Replace('-', ' ').ToLowerInvariant()))));
        Assert.Equal("North", joined["class"]!.GetValue<string>());
        Assert.Equal(["North"], Names(joined["classes"]));
        joined = Api.Data(await service.PostFormAsync("join_class", amina.Fields(("code", east))));
        // East comes first although North was joined first, so the expected list is in name order,
        // not joining order.
        Assert.Equal(["East", "North"], Names(joined["classes"]));
        Assert.Equal(["East", "North"], Names(Api.Data(await service.PostFormAsync("get_classes", amina.Fields()))["classes"]));
        var learner = await service.Store.FindUserByEmailAsync("amina@example.org");
        Assert.Equal(2, (await service.Store.ListClassesOfLearnerAsync(learner!.Id)).Count);

        // The learner is in both classes by now, so the valid North code is refused as already
        // joined. An empty code, the class name and a 40-letter text all get the same answer as a
        // well-formed code that matches no class.
        foreach (var (code, error) in new[]
                 {
                     (north, ErrorCode.ClassAlreadyJoined), ("ZZZZ-ZZZZ", ErrorCode.ClassCodeUnknown), ("", ErrorCode.ClassCodeUnknown),
                     ("NORTH", ErrorCode.ClassCodeUnknown), (new string('A', 40), ErrorCode.ClassCodeUnknown),
                 })
            Api.AssertError(error, await service.PostFormAsync("join_class", amina.Fields(("code", code))));
        // Still two classes after five refusals, so a refused code neither adds nor removes a
        // membership.
        Assert.Equal(2, (await service.Store.ListClassesOfLearnerAsync(learner.Id)).Count);
    });

    [Fact]
    public async Task AnotherLearnersToken_OrNone_JoinsNothingAndListsNothing()
    {
        await using var service = await TestService.StartAsync();
        var amina = await service.SignUpAsync("amina@example.org");
        var bakari = await service.SignUpAsync("bakari@example.org");
        await service.SignUpAsync("trainer@example.org");
        var code = await CodeOfNewClassAsync(service, "North", "trainer@example.org");
        await service.PostFormAsync("join_class", amina.Fields(("code", code)));

        // Pairs Bakari's user id with Amina's token and session id. Both halves are real, so the
        // refusal has to come from checking that they belong together.
        var borrowed = new Session(bakari.UserId, amina.Token, amina.SessionId);
        foreach (var method in new[] { "join_class", "get_classes" })
        {
            Api.AssertError(ErrorCode.InvalidSession, await service.PostFormAsync(method, borrowed.Fields(("code", code))));
            // The same calls with no session fields at all must fail with the same error.
            Api.AssertError(ErrorCode.InvalidSession, await service.PostFormAsync(method, ("v_api", "1"), ("code", code)));
        }
        var bakariId = (await service.Store.FindUserByEmailAsync("bakari@example.org"))!.Id;
        // Read from the store rather than through the API, so a join that happened behind an error
        // answer would show.
        Assert.Empty(await service.Store.ListClassesOfLearnerAsync(bakariId));
    }

    [Fact]
    public async Task TooManyCodes_AreRefusedFromTheGameAndTheJoinPageAlike()
    {
        await using var service = await TestService.StartAsync();
        var amina = await service.SignUpAsync("amina@example.org");
        await service.SignUpAsync("trainer@example.org");
        var code = await CodeOfNewClassAsync(service, "North", "trainer@example.org");

        // Uses up exactly the allowed number of tries with a different wrong code each time
        // (WRONG0, WRONG1 and so on). These still get the ordinary unknown-code answer; the next
        // try is the first to be limited.
        for (int i = 0; i < ClassJoining.Tries; i++)
            Api.AssertError(ErrorCode.ClassCodeUnknown, await service.PostFormAsync("join_class", amina.Fields(("code", "WRONG" + i))));
        // The right code too, once the tries are used up: guessing gets nowhere.
        Api.AssertError(ErrorCode.TooManyJoinAttempts, await service.PostFormAsync("join_class", amina.Fields(("code", code))));

        using var page = new PageClient(service);
        // The page runs on the same learner's token, so it meets the limit that the game's calls
        // used up.
        page.UseSessionToken(amina.Token);
        var refused = await page.SubmitAsync("/join", "/join", ("code", code));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Contains("Too many codes tried", refused.Body);

        // The tries come back once the window has passed.
        service.Clock.Advance(service.Options.LoginWindow + TimeSpan.FromSeconds(1));
        // Success here also shows that the two limited tries with the right code joined nothing;
        // otherwise the answer would be that the class is already joined.
        Assert.Equal(["North"], Names(Api.Data(await service.PostFormAsync("join_class", amina.Fields(("code", code))))["classes"]));
        var again = await page.SubmitAsync("/join", "/join", ("code", code));
        Assert.Contains("You are already in the class North.", again.Body);
    }
}
