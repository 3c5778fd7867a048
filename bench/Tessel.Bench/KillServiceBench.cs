using System.Collections.Concurrent;
using System.Diagnostics;
using Tessel.TestSupport;

/// <summary>
/// The <c>kill-service</c> verb: N clients save at once while the service process is killed (SIGKILL) at random moments and
/// started again on the same port and data, again and again. After each restart every save acknowledged before the kill must
/// be in its client's profile; clients resend what got no answer, and at the end each profile holds every play exactly once.
/// </summary>
static class KillServiceBench
{
    public static int Run(Options options)
    {
        int kills = options.Int("kills", 10), clients = options.Int("clients", 50), saves = options.Int("saves", 1000);
        int seed = options.Int("seed", Environment.TickCount & 0x3FFFFFFF | 1);
        var wanted = (options.Text("stores") ?? "sqlite,postgres").Split(',', StringSplitOptions.TrimEntries);
        using var postgres = !wanted.Contains("postgres") ? null
            : options.Text("connection-string") is { } given ? new BenchPostgres(given) : BenchPostgres.TryStart();
        var stores = new List<(string Name, Func<string?> Database)>();
        if (wanted.Contains("sqlite")) stores.Add(("SQLite", () => null));
        if (postgres is not null) stores.Add(("PostgreSQL", postgres.CreateDatabase));
        else if (wanted.Contains("postgres")) Console.WriteLine("(no PostgreSQL: give --connection-string, or install the postgresql package for a throw-away cluster)");

        Console.WriteLine($"kill-service: {clients} clients x {saves} saves, {kills} kills per store, seed {seed}");
        bool sound = true;
        var random = new Random(seed);
        foreach (var (name, database) in stores) sound &= RunStore(name, database(), kills, clients, saves, random, options.Text("server"));
        return sound ? 0 : 1;
    }

    static bool RunStore(string store, string? connectionString, int kills, int clients, int saves, Random random, string? server)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tessel-kill-service-" + Guid.NewGuid().ToString("N"));
        int port = Ports.Free();
        var args = new List<string> { "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--pbkdf2-iterations", "100000",
            "--content", ServerBench.WriteContent(Path.Combine(dataDir, "content"), saves) };
        if (connectionString is not null) args.AddRange(["--connection-string", connectionString]);
        var service = Start(args, server);
        long lostAfterKills = 0, wrongAtEnd = 0, resent = 0;
        try
        {
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionIdleTimeout = TimeSpan.FromSeconds(2) })
            {
                BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(30),
            };
            var sessions = Enumerable.Range(0, clients).Select(i => ServerBench.SignUp(http, dataDir, $"kill{i}@example.org").GetAwaiter().GetResult()).ToList();
            var acknowledged = Enumerable.Range(0, clients).Select(_ => new ConcurrentQueue<int>()).ToArray();
            var up = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            up.SetResult();
            long total = 0;
            var load = sessions.Select((session, c) => Task.Run(async () =>
            {
                for (int n = 1; n <= saves; n++)
                    for (bool first = true; ; first = false)
                    {
                        if (!first) Interlocked.Increment(ref resent);
                        try
                        {
                            var answer = await ServerBench.Post(http, "save_level_results", ServerBench.Record(session, n));
                            if (answer["data"]?["sync_id"] is not null)
                            {
                                acknowledged[c].Enqueue(n);
                                Interlocked.Increment(ref total);
                                break;
                            }
                        }
                        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException) { }
                        // No answer (or a failure answer): send the same play again once the service is back. The gate is
                        // closed before the kill, so a failure it caused always finds it closed.
                        await Volatile.Read(ref up).Task;
                        await Task.Delay(20);
                    }
            })).ToArray();

            for (int k = 0; k < kills && !load.All(t => t.IsCompleted); k++)
            {
                Thread.Sleep(200 + random.Next(1500));
                var down = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                Volatile.Write(ref up, down);
                service.Process.Kill();
                service.Process.WaitForExit();
                service.Dispose();
                // Every answer that reached a client came before the process ended, so this is all it acknowledged.
                var before = acknowledged.Select(q => q.ToHashSet()).ToArray();
                service = Start(args, server);
                for (int c = 0; c < clients; c++)
                {
                    var stored = Levels(http, sessions[c]);
                    lostAfterKills += before[c].Count(n => !stored.Contains(n));
                }
                Console.WriteLine($"  {store} kill {k + 1}: {before.Sum(b => b.Count):N0} saves acknowledged before it, {lostAfterKills} missing after the restart");
                down.SetResult();
            }

            Task.WaitAll(load, TimeSpan.FromMinutes(5));
            for (int c = 0; c < clients; c++)
            {
                var profile = ServerBench.Post(http, "load_player_profile", sessions[c]).GetAwaiter().GetResult()["data"]!;
                var levels = profile["levels"]!.AsArray().Select(l => int.Parse(l!["level_id"]!.GetValue<string>())).ToList();
                var syncId = int.Parse(profile["user"]!["sync_id"]!.GetValue<string>());
                // Each play once: every level listed, and one sync step per play stored.
                if (levels.Count != saves || levels.Distinct().Count() != saves || syncId != saves) wrongAtEnd++;
            }
            Console.WriteLine($"  {store,-12} {kills} kills, {clients} clients, {total:N0} saves acknowledged, {resent:N0} resent after no answer, " +
                $"{lostAfterKills} acknowledged saves lost, {wrongAtEnd} profiles not holding every play once");
            return lostAfterKills == 0 && wrongAtEnd == 0;
        }
        finally
        {
            service.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    static HashSet<int> Levels(HttpClient http, Dictionary<string, string> session)
    {
        var profile = ServerBench.Post(http, "load_player_profile", session).GetAwaiter().GetResult();
        var levels = profile["data"]?["levels"]?.AsArray() ?? throw new InvalidOperationException("no profile: " + profile.ToJsonString());
        return levels.Select(l => int.Parse(l!["level_id"]!.GetValue<string>())).ToHashSet();
    }

    /// <summary>Starts the service and waits for it; the killed process's port may still be held for a moment.</summary>
    static ServiceProgram Start(List<string> args, string? server)
    {
        for (int attempt = 0; ; attempt++)
        {
            var service = ServiceProgram.Start(args, path: server);
            if (service.WaitUntilReady(TimeSpan.FromSeconds(30))) return service;
            var output = service.Output;
            service.Dispose();
            if (attempt >= 5) throw new InvalidOperationException("the service did not start:\n" + output);
            Thread.Sleep(500);
        }
    }
}
