/*
 * Checks how repeated wrong passwords are slowed down and how much processor time sign-ins cost.
 * The throttling tests run on TestService, where the test moves the clock itself, so waits of
 * seconds pass at once and can be checked to the millisecond. The last two tests start a
 * ServiceProcess instead, because the CPU time of a separate process can be read apart from the
 * test's own. They compare that time with OneHash, measured on the same machine, rather than with
 * fixed durations.
 */
using System.Diagnostics;
using System.Security.Cryptography;

namespace Tessel.Server.Tests;

/// <summary>Wrong passwords slow the guesser down without locking the learner or the class out, and hashing never takes the machine.</summary>
public class SignInThrottleTests
{
    static (string, string)[] Login(string email, string password) => [("email", email), ("password", password), ("v_api", "1")];

    /// <summary>
    /// Turns an answer into one word, so that mixed results can be grouped or compared; an answer
    /// without an error counts as "ok".
    /// </summary>
    static string Code(System.Text.Json.Nodes.JsonObject answer) => answer["error"]?.GetValue<string>() ?? "ok";

    [Fact]
    public async Task TwoHundredGuessesSentTogether_AreCheckedNoMoreThanTheFreeFailures()
    {
        await using var service = await TestService.StartAsync();
        await service.SignUpAsync("target@example.org");

        // Nothing advances the clock during the burst, so no wait can run out and let a further
        // guess through.
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(i =>
            service.PostFormAsync("login", Login("target@example.org", "guess-" + i))));

        var counts = answers.GroupBy(Code).ToDictionary(g => g.Key, g => g.Count());
        // The count must be exact: with 5 free failures, 5 guesses are checked and 195 refused.
        // Counting a failure only after its hash was done would let more through.
        Assert.Equal(service.Options.LoginFailuresPerPair, counts["ERR_LOGIN_FAILED"]);
        Assert.Equal(200 - service.Options.LoginFailuresPerPair, counts["ERR_TOO_MANY_ATTEMPTS"]);
    }

    [Fact]
    public async Task AGuesserElsewhere_DoesNotLockTheLearnerOut()
    {
        await using var service = await TestService.StartAsync();
        await service.SignUpAsync("owner@example.org");
        // Another loopback address makes this client a different source for the same email.
        using var guesser = service.ClientFrom("127.0.0.2");
        for (int i = 0; i < 20; i++)
            Assert.NotEqual("ok", Code(await service.PostFormAsync(guesser, "login", Login("owner@example.org", "guess-" + i))));

        Api.Data(await service.PostFormAsync("login", Login("owner@example.org", TestService.Password)));
        // Even the right password is refused here, just after it worked from the other address:
        // the wait belongs to address and email together and comes before the password counts.
        Api.AssertError("ERR_TOO_MANY_ATTEMPTS", await service.PostFormAsync(guesser, "login", Login("owner@example.org", TestService.Password)));
    }

    [Fact]
    public async Task AClassBehindOneAddress_SignsInThroughItsTypos()
    {
        await using var service = await TestService.StartAsync();
        // One typo each makes 40 failures from a single address, yet only one for each email.
        var learners = Enumerable.Range(0, 40).Select(i => $"pupil{i:00}@example.org").ToArray();
        foreach (var learner in learners)
        {
            await service.RegisterAsync(learner);
            await service.VerifyByLinkAsync(learner);
        }

        foreach (var learner in learners)
        {
            Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", Login(learner, "green-leaf-24")));
            Api.Data(await service.PostFormAsync("login", Login(learner, TestService.Password)));
        }
    }

    [Fact]
    public async Task EachFailurePastTheFreeOnes_DoublesTheWait()
    {
        await using var service = await TestService.StartAsync();
        await service.SignUpAsync("slow@example.org");
        for (int i = 0; i < service.Options.LoginFailuresPerPair; i++)
            Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", Login("slow@example.org", "guess-" + i)));

        // Each round tries at once, 1 ms before the wait ends and exactly at its end. Only the
        // last try is checked, and its failure starts the next, doubled wait. The refused tries
        // must not lengthen the wait, or the exact times would not hold.
        foreach (var wait in new[] { 1, 2, 4 })
        {
            Api.AssertError("ERR_TOO_MANY_ATTEMPTS", await service.PostFormAsync("login", Login("slow@example.org", "early")));
            service.Clock.Advance(TimeSpan.FromSeconds(wait) - TimeSpan.FromMilliseconds(1));
            Api.AssertError("ERR_TOO_MANY_ATTEMPTS", await service.PostFormAsync("login", Login("slow@example.org", "early")));
            service.Clock.Advance(TimeSpan.FromMilliseconds(1));
            Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", Login("slow@example.org", "late-" + wait)));
        }
        service.Clock.Advance(TimeSpan.FromSeconds(8));
        Api.Data(await service.PostFormAsync("login", Login("slow@example.org", TestService.Password)));
        // A success forgets the pair's failures: the next typo is free again.
        Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", Login("slow@example.org", "typo")));
        Api.Data(await service.PostFormAsync("login", Login("slow@example.org", TestService.Password)));
    }

    /// <summary>The CPU time of one check at the test services' cost, measured here.</summary>
    static TimeSpan OneHash()
    {
        // The 100,000 iterations must match what ServiceProcess passes to the service, or the
        // bounds built on this figure lose their meaning. Three runs are averaged to even out the
        // first.
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 3; i++) Rfc2898DeriveBytes.Pbkdf2("a password"u8, new byte[16], 100_000, HashAlgorithmName.SHA256, 32);
        return clock.Elapsed / 3;
    }

    [Fact]
    public async Task LoginsOfUnknownAccounts_TakeAsLongAsAChecksButCostNoHashing()
    {
        await using var service = new ServiceProcess();
        await service.StartAsync();
        var hash = OneHash();
        // Read after the start, so that the service's start-up cost is not counted.
        var before = service.ProcessorTime;
        var clock = Stopwatch.StartNew();

        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(i =>
            service.PostFormAsync("login", Login($"nobody{i}@example.org", "guess-pass"))));

        var used = service.ProcessorTime - before;
        Assert.All(answers, a => Api.AssertError("ERR_LOGIN_FAILED", a));
        // With a hash of 40 ms, 100 real checks would use 4000 ms; the bound is 1000 ms.
        Assert.True(used < hash * 100 / 4, $"100 unknown-account logins used {used.TotalMilliseconds:0} ms of CPU; one hash takes {hash.TotalMilliseconds:0} ms");
        // Each still waited about one check in a hashing thread's turn, as a real account's login would.
        Assert.True(clock.Elapsed > hash * 100 / Math.Max(1, Environment.ProcessorCount / 2) / 2, $"answered in {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    [Fact]
    public async Task SignInsTogether_AreHashedOnlyAsManyAtOnceAsTheHashingThreads()
    {
        await using var service = new ServiceProcess();
        await service.StartAsync("--hash-threads", "1");
        var sessions = new List<Session>();
        // Accounts are made before the measurement starts, since signing up includes a login of
        // its own.
        for (int i = 0; i < 16; i++) sessions.Add(await service.SignUpAsync($"rush{i:00}@example.org"));
        var before = service.ProcessorTime;
        var clock = Stopwatch.StartNew();

        await Task.WhenAll(Enumerable.Range(0, 16).Select(i => service.PostFormAsync("login", Login($"rush{i:00}@example.org", TestService.Password))));

        // CPU time divided by elapsed time is the average number of busy cores. One hashing thread
        // accounts for about 1, and the rest up to 1.8 is room for request handling.
        var cores = (service.ProcessorTime - before) / clock.Elapsed;
        Assert.True(cores < 1.8, $"16 sign-ins at once kept {cores:0.0} cores busy with one hashing thread");
    }
}
