using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tessel.TestSupport;

/// <summary>Starts the built training service in its own process on a fresh SQLite folder (or a given PostgreSQL database)
/// and drives it from many concurrent clients: every acknowledged save must be there and sync ids must rise by one per save.</summary>
static class ServerBench
{
    public static int Run(Options options)
    {
        int clients = options.Int("clients", 50), saves = options.Int("saves", 200);
        var dataDir = Path.Combine(Path.GetTempPath(), "tessel-server-bench-" + Guid.NewGuid().ToString("N"));
        int port = Ports.Free();
        var args = new List<string> { "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir };
        if (options.Text("connection-string") is { } cs) args.AddRange(["--connection-string", cs]);
        // The service built with the bench, in its configuration, unless another is given.
        var service = ServiceProgram.Start(args, path: options.Text("server"));
        try
        {
            if (!service.WaitUntilReady(TimeSpan.FromSeconds(30)))
            {
                Console.Error.WriteLine("the service did not start:\n" + service.Output);
                return 1;
            }
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromMinutes(2) };
            var sessions = Enumerable.Range(0, clients).Select(i => SignUp(http, dataDir, $"bench{i}@example.org").GetAwaiter().GetResult()).ToList();

            var latencies = new List<double>[clients];
            var clock = Stopwatch.StartNew();
            var failures = Task.WhenAll(sessions.Select((session, c) => Task.Run(async () =>
            {
                latencies[c] = new List<double>(saves);
                int last = 0, bad = 0;
                for (int n = 1; n <= saves; n++)
                {
                    var t = Stopwatch.GetTimestamp();
                    var answer = await Post(http, "save_level_results", Record(session, n));
                    latencies[c].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    var sync = int.Parse(answer["data"]?["sync_id"]?.GetValue<string>() ?? "-1");
                    if (sync != last + 1) bad++;
                    last = sync;
                }
                var profile = await Post(http, "load_player_profile", session);
                var levels = profile["data"]?["levels"]?.AsArray().Count ?? 0;
                return bad + (saves - levels);
            }))).GetAwaiter().GetResult().Sum();
            var seconds = clock.Elapsed.TotalSeconds;

            var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
            Console.WriteLine($"server bench: {clients} clients x {saves} saves on {(options.Text("connection-string") is null ? "SQLite" : "PostgreSQL")}");
            Console.WriteLine($"  saves/s      {clients * saves / seconds,10:0}");
            Console.WriteLine($"  latency p50  {all[all.Length / 2],10:0.0} ms");
            Console.WriteLine($"  latency p95  {all[(int)(all.Length * 0.95)],10:0.0} ms");
            Console.WriteLine($"  latency max  {all[^1],10:0.0} ms");
            Console.WriteLine($"  check        {(failures == 0 ? "every save kept, sync ids rose by one per save" : failures + " missing saves or out-of-order sync ids")}");
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            service.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    static async Task<Dictionary<string, string>> SignUp(HttpClient http, string dataDir, string email)
    {
        const string password = "bench-leaf-42";
        await Post(http, "create_user", new() { ["v_api"] = "1", ["username"] = email, ["password"] = password, ["email"] = email, ["gender"] = "0", ["country"] = "Kenya" });
        var mail = Directory.GetFiles(Path.Combine(dataDir, "outbox"), "*.eml").Select(File.ReadAllText).First(m => m.Contains("To: " + email));
        var token = Regex.Match(mail, @"verify\?token=([A-Za-z0-9_-]+)").Groups[1].Value;
        (await http.GetAsync("/account/verify?token=" + token)).EnsureSuccessStatusCode();
        var login = await Post(http, "login", new() { ["email"] = email, ["password"] = password, ["v_api"] = "1" });
        var data = login["data"] ?? throw new InvalidOperationException("login failed: " + login["error"]);
        return new() { ["v_api"] = "1", ["user_id"] = data["user_id"]!.GetValue<string>(), ["token"] = data["token"]!.GetValue<string>(), ["session_id"] = "0" };
    }

    static Dictionary<string, string> Record(Dictionary<string, string> session, int level) => new(session)
    {
        ["offline"] = "0", ["level_id"] = level.ToString(), ["session_id"] = "1", ["inv_symptom_ident_acc"] = "1", ["inv_symptom_desc_abil"] = "0.5",
        ["inv_time"] = "100", ["diag_cause_acc"] = "1", ["diag_cause_conf"] = "0", ["diag_symptom_assoc"] = "0.5", ["diag_time"] = "60",
        ["stars"] = "1", ["start_time"] = "2026-03-01 10:00:00", ["end_time"] = "2026-03-01 10:03:00", ["diag_score"] = "0.575",
        ["inv_score"] = "0.2125", ["score"] = (level % 97).ToString(), ["plant"] = "Tomato", ["major_cause"] = "BacterialWilt",
        ["selected_major_cause"] = "BacterialWilt", ["highscore"] = "1",
    };

    static async Task<JsonObject> Post(HttpClient http, string method, Dictionary<string, string> fields)
    {
        using var response = await http.PostAsync("/api/" + method, new FormUrlEncodedContent(fields));
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }
}
