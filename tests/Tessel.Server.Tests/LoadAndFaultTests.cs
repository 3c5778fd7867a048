using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Tessel.Server.Tests;

/// <summary>A class of learners saving at once against the service process on each store, with and without the process dying mid-load.</summary>
public sealed class LoadAndFaultTests(ITestOutputHelper output)
{
    const int Clients = 50;

    // Every save is its own level, so the profile lists each stored play, and the score names its owner.
    static (string, string)[] Save(int client, int n) => Api.Record(n, client * 1000 + n, "2026-03-01 10:00:00");

    static async Task<Session[]> SignUpAllAsync(ServiceProcess service) =>
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => service.SignUpAsync($"class{i:00}@example.org", i % 2 == 0 ? "Kenya" : "Rwanda")));

    /// <summary>The (level, score) of every play the user's profile lists, and its sync id.</summary>
    static async Task<(HashSet<(int, int)> Levels, int SyncId)> ProfileAsync(ServiceProcess service, Session session)
    {
        var profile = Api.Data(await service.PostFormAsync("load_player_profile", session.Fields()));
        var levels = profile["levels"]!.AsArray()
            .Select(l => (int.Parse(l!["level_id"]!.GetValue<string>()), int.Parse(l["score"]!.GetValue<string>()))).ToHashSet();
        return (levels, int.Parse(profile["user"]!["sync_id"]!.GetValue<string>()));
    }

    static int SyncIdOf(JsonObject envelope) => int.Parse(Api.Data(envelope)["sync_id"]!.GetValue<string>());

    /// <summary>Runs <paramref name="body"/> against a service process on the store, with a fresh database for PostgreSQL.</summary>
    static async Task OnStore(string backend, Func<ServiceProcess, string[], Task> body)
    {
        Postgres? database = backend == "postgres" ? await Postgres.CreateAsync() : null;
        try
        {
            await using var service = new ServiceProcess();
            await body(service, database is null ? [] : ["--connection-string", database.ConnectionString]);
        }
        finally
        {
            if (database is not null) await database.DisposeAsync();
        }
    }

    [Theory]
    [MemberData(nameof(StorageTests.Backends), MemberType = typeof(StorageTests))]
    public Task FiftyClientsSavingAtOnce_AllSavesAreKeptWithStrictlyIncreasingSyncIds(string backend) => OnStore(backend, async (service, store) =>
    {
        const int saves = 200;
        await service.StartAsync(store);
        var sessions = await SignUpAllAsync(service);

        var clock = Stopwatch.StartNew();
        var syncIds = await Task.WhenAll(sessions.Select((session, client) => Task.Run(async () =>
        {
            var ids = new List<int>(saves);
            for (int n = 0; n < saves; n++)
                ids.Add(SyncIdOf(await service.PostFormAsync("save_level_results", session.Fields(Save(client, n)))));
            return ids;
        })));
        output.WriteLine($"{Clients} x {saves} saves in {clock.Elapsed.TotalSeconds:0.0} s");

        for (int client = 0; client < Clients; client++)
        {
            // One client's saves are sequential, so each answer must be exactly one above the previous.
            Assert.Equal(Enumerable.Range(1, saves), syncIds[client]);
            var (levels, syncId) = await ProfileAsync(service, sessions[client]);
            Assert.Equal(saves, syncId);
            Assert.Equal(Enumerable.Range(0, saves).Select(n => (n, client * 1000 + n)).ToHashSet(), levels);
        }
    });

    [Theory]
    [MemberData(nameof(StorageTests.Backends), MemberType = typeof(StorageTests))]
    public Task ServiceKilledMidLoad_KeepsEveryAcknowledgedSave_AndTheClientsResumeAfterTheRestart(string backend) => OnStore(backend, async (service, store) =>
    {
        const int saves = 100;
        await service.StartAsync(store);
        var sessions = await SignUpAllAsync(service);

        var acknowledged = Enumerable.Range(0, Clients).Select(_ => new ConcurrentQueue<(int Level, int SyncId)>()).ToArray();
        var restarted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int total = 0, waiting = 0, finished = 0;
        var clients = sessions.Select((session, client) => Task.Run(async () =>
        {
            for (int n = 0; n < saves; n++)
                while (true)
                {
                    JsonObject answer;
                    try
                    {
                        answer = await service.PostFormAsync("save_level_results", session.Fields(Save(client, n)));
                    }
                    catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
                    {
                        // A client without an answer sends the same play again once the service is back.
                        if (!restarted.Task.IsCompleted)
                        {
                            Interlocked.Increment(ref waiting);
                            await restarted.Task;
                            Interlocked.Decrement(ref waiting);
                        }
                        else await Task.Delay(50);
                        continue;
                    }
                    acknowledged[client].Enqueue((n, SyncIdOf(answer)));
                    Interlocked.Increment(ref total);
                    break;
                }
            Interlocked.Increment(ref finished);
        })).ToArray();

        await WaitUntil(() => Volatile.Read(ref total) >= Clients * saves / 3, "a third of the saves");
        await service.KillAsync();
        // Every client is either done or holds a save without an answer, so what was acknowledged is final.
        await WaitUntil(() => Volatile.Read(ref waiting) + Volatile.Read(ref finished) == Clients, "every client to lose the service");
        var beforeKill = acknowledged.Select(q => q.ToArray()).ToArray();
        output.WriteLine($"killed after {beforeKill.Sum(a => a.Length)} of {Clients * saves} acknowledged saves");
        Assert.InRange(beforeKill.Sum(a => a.Length), Clients * saves / 3, Clients * saves - 1);

        await service.StartAsync(store);
        for (int client = 0; client < Clients; client++)
        {
            // Sessions are kept in the database, so the same token still works after the restart.
            var (levels, syncId) = await ProfileAsync(service, sessions[client]);
            Assert.Superset(beforeKill[client].Select(a => (a.Level, client * 1000 + a.Level)).ToHashSet(), levels);
            // At most the one save in flight was stored without its answer reaching the client.
            int lastAcknowledged = beforeKill[client].Length == 0 ? 0 : beforeKill[client][^1].SyncId;
            Assert.InRange(syncId, lastAcknowledged, lastAcknowledged + 1);
            Assert.Equal(syncId, levels.Count);
        }

        restarted.SetResult();
        await Task.WhenAll(clients).WaitAsync(TimeSpan.FromSeconds(120));
        for (int client = 0; client < Clients; client++)
        {
            var ids = acknowledged[client].Select(a => a.SyncId).ToArray();
            Assert.Equal(saves, ids.Length);
            Assert.True(ids.Zip(ids.Skip(1)).All(p => p.First < p.Second), $"client {client}: sync ids not strictly increasing: {string.Join(",", ids)}");
            // The play resent after the restart was stored once, not twice.
            var (levels, syncId) = await ProfileAsync(service, sessions[client]);
            Assert.Equal((saves, saves), (ids[^1], syncId));
            Assert.Equal(Enumerable.Range(0, saves).Select(n => (n, client * 1000 + n)).ToHashSet(), levels);
        }
    });

    static async Task WaitUntil(Func<bool> condition, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting for " + what);
            await Task.Delay(5);
        }
    }
}
