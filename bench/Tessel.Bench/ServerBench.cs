/*
 * Measures how fast the training service stores play results, and checks that none it acknowledged
 * went missing. Run goes through the chosen stores and client counts, and each RunService call
 * starts a new service process on its own data directory, registers accounts, lets the clients
 * post saves in parallel and compares the answers and stored profiles with what was sent.
 * PlainSqliteLoop then times bare inserts as a yardstick. BenchPostgres supplies a new database
 * per run and, where it started the cluster itself, stops and deletes it once Run ends. Within a
 * run the order matters: content is written before the service starts, and accounts are verified
 * before they log in.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tessel.Scoring;
using Tessel.TestSupport;

/// <summary>
/// The training service under a class's saves: the built service in its own process, 1 and N clients at once on SQLite and on
/// PostgreSQL, every acknowledged save checked; and a plain SQLite insert loop on the same disk as the comparator.
/// </summary>
static class ServerBench
{
    /// <summary>
    /// Returns 1 as soon as one run has shown a missing or misnumbered save, otherwise 0; the
    /// speeds never affect the result.
    /// </summary>
    public static int Run(Options options)
    {
        int clients = options.Int("clients", 50), saves = options.Int("saves", 200);
        // The service built with the bench, in its configuration, unless another is given.
        var server = options.Text("server");

        // Names are trimmed, so "sqlite, postgres" works, but compared case-sensitively; a name
        // that matches neither store is ignored.
        var wanted = (options.Text("stores") ?? "sqlite,postgres").Split(',', StringSplitOptions.TrimEntries);
        // Null when PostgreSQL is not wanted or TryStart finds nothing to start; a using on null
        // does nothing. Disposal happens when Run returns, so the server outlives all the runs
        // below.
        using var postgres = !wanted.Contains("postgres") ? null
            : options.Text("connection-string") is { } given ? new BenchPostgres(given) : BenchPostgres.TryStart();
        // Each store carries a function rather than a connection string, so a database is made per
        // run and not once per store. Null means that RunService passes no --connection-string.
        var stores = new List<(string Name, Func<string?> Database)>();
        if (wanted.Contains("sqlite")) stores.Add(("SQLite", () => null));
        if (postgres is not null) stores.Add(("PostgreSQL", postgres.CreateDatabase));
        else if (wanted.Contains("postgres")) Console.WriteLine("(no PostgreSQL: give --connection-string, or install the postgresql package for a throw-away cluster)");

        Console.WriteLine($"server bench: {saves} saves per client, each acknowledged save checked in the client's profile");
        Console.WriteLine($"{"store",-12}{"clients",8}{"saves/s",10}{"p50 ms",9}{"p99 ms",9}{"max ms",9}  check");
        int status = 0;
        // Distinct keeps a bench with --clients 1 from running the same case twice.
        foreach (var (name, database) in stores)
            foreach (var count in new[] { 1, clients }.Distinct())
            {
                // database() is called here, inside both loops, so the run with many clients does
                // not start on the rows left by the run with one.
                var run = RunService(server, database(), count, saves);
                Console.WriteLine($"{name,-12}{count,8}{run.SavesPerSecond,10:0}{run.P50,9:0.0}{run.P99,9:0.0}{run.Max,9:0.0}  " +
                    (run.Failures == 0 ? "ok" : run.Failures + " missing saves or out-of-order sync ids"));
                if (run.Failures != 0) status = 1;
            }

        foreach (var batch in options.Flag("no-comparator") ? [] : new[] { 1, clients })
        {
            // The row count follows the service runs but is capped, lower where every row costs a
            // commit. With the defaults, 50 * 200 = 10000 rows: batch 1 is cut to 2000 rows and
            // 2000 commits, batch 50 keeps all 10000 in 200 commits.
            var (perSecond, p50, p99) = PlainSqliteLoop(Math.Min(clients * saves, batch == 1 ? 2000 : 20000), batch);
            Console.WriteLine($"plain SQLite insert loop, one commit per {batch} insert{(batch == 1 ? "" : "s")} (WAL, synchronous=FULL): " +
                $"{perSecond:0} inserts/s, commit p50 {p50:0.00} ms, p99 {p99:0.00} ms");
        }
        return status;
    }

    // The password SignUp gives every account.
    const string SignInPassword = "bench-leaf-42";

    /// <summary>A run's saves; and with sign-ins alongside, how many sign-ins a second were answered, their p99, and those refused.</summary>
    internal sealed record Figures(double SavesPerSecond, double P50, double P99, double Max, int Failures,
        double SignInsPerSecond = 0, double SignInP99 = 0, int SignInFailures = 0);

    /// <param name="signIns">Clients of their own that sign in again and again while the saves run (a class signing in at once).</param>
    internal static Figures RunService(string? server, string? connectionString, int clients, int saves, int signIns = 0)
    {
        // The directory is not created here: WriteContent makes it along with its content
        // subdirectories.
        var dataDir = Path.Combine(Path.GetTempPath(), "tessel-server-bench-" + Guid.NewGuid().ToString("N"));
        int port = Ports.Free();
        // WriteContent runs while this list is being built, so the levels exist before the service
        // starts. It is given the number of saves because client save n is posted for level n.
        var args = new List<string> { "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--pbkdf2-iterations", "100000",
            "--content", WriteContent(Path.Combine(dataDir, "content"), saves) };
        if (connectionString is not null) args.AddRange(["--connection-string", connectionString]);
        var service = ServiceProgram.Start(args, path: server);
        try
        {
            // The service's output goes into the exception, since the finally block removes the
            // data directory.
            if (!service.WaitUntilReady(TimeSpan.FromSeconds(30)))
                throw new InvalidOperationException("the service did not start:\n" + service.Output);
            // One connection for each concurrent loop. A loop awaits its answer before it sends
            // again, so measured times do not include waiting for a free connection.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients + signIns })
            {
                BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromMinutes(2),
            };
            // Accounts are registered one after another and before the clock starts, so sign-up is
            // not part of the figures.
            var sessions = Enumerable.Range(0, clients).Select(i => SignUp(http, dataDir, $"bench{i}@example.org").GetAwaiter().GetResult()).ToList();
            var signers = Enumerable.Range(0, signIns).Select(i => $"signin{i}@example.org").ToList();
            foreach (var email in signers) SignUp(http, dataDir, email).GetAwaiter().GetResult();
            using var savesDone = new CancellationTokenSource();
            // Each task writes only its own slot, here and in latencies, so no lock is needed; the
            // slots are read after the tasks have been awaited.
            var signInLatencies = new List<double>[signIns];
            // ToArray starts the tasks now. Left lazy, the Select would not run until WhenAll
            // below, after the saves had finished.
            var signInRuns = signers.Select((email, c) => Task.Run(async () =>
            {
                signInLatencies[c] = new List<double>();
                int refused = 0;
                // The token is looked at only between requests, so a sign-in under way when the
                // saves end is still completed and counted.
                while (!savesDone.IsCancellationRequested)
                {
                    var t = Stopwatch.GetTimestamp();
                    var login = await Post(http, "login", new() { ["email"] = email, ["password"] = SignInPassword, ["v_api"] = "1" });
                    signInLatencies[c].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    // A refused sign-in also stays in the latencies and the sign-in rate; it is
                    // counted here in addition.
                    if (login["data"] is null) refused++;
                }
                return refused;
            })).ToArray();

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
                    // An answer without a sync id becomes -1, which can never be the expected next
                    // number.
                    var sync = int.Parse(answer["data"]?["sync_id"]?.GetValue<string>() ?? "-1");
                    // Ids must run 1, 2, 3 and so on for each account. A gap counts once: 1, 2, 4,
                    // 5 gives one. An answer without an id usually counts twice: after 1, 2, none,
                    // 3, both the -1 and the 3 differ from what was expected.
                    if (sync != last + 1) bad++;
                    last = sync;
                }
                var profile = await Post(http, "load_player_profile", session);
                // A profile without levels counts as 0, which makes all the client's saves
                // missing.
                var levels = profile["data"]?["levels"]?.AsArray().Count ?? 0;
                // Adds numbering errors to levels absent from the profile: 2 bad ids and 197
                // levels out of 200 saves give 5.
                return bad + (saves - levels);
            }))).GetAwaiter().GetResult().Sum();
            // Read after all clients are done, so the time covers each client's profile load as
            // well as its saves.
            var seconds = clock.Elapsed.TotalSeconds;
            savesDone.Cancel();
            int signInFailures = Task.WhenAll(signInRuns).GetAwaiter().GetResult().Sum();
            var signedIn = signInLatencies.SelectMany(l => l).Order().ToArray();

            var all = latencies.SelectMany(l => l).Order().ToArray();
            // The latencies are sorted, so the last one is the maximum; there must be at least one
            // save. Sign-ins may be absent, hence the test for an empty array before Percentile.
            return new Figures(clients * saves / seconds, Percentile(all, 0.50), Percentile(all, 0.99), all[^1], failures,
                signedIn.Length / seconds, signedIn.Length == 0 ? 0 : Percentile(signedIn, 0.99), signInFailures);
        }
        finally
        {
            // The service is disposed before its data directory is deleted. An IOException from
            // the deletion is dropped so that it does not replace the run's result or an earlier
            // exception.
            service.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>Rows of a play's size into a WAL database with full sync, <paramref name="batch"/> per transaction: what the disk allows.</summary>
    internal static (double PerSecond, double P50, double P99) PlainSqliteLoop(int rows, int batch)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessel-sqlite-loop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Without pooling, disposing the connection closes the database file, which happens
            // before the finally block deletes the directory.
            using var connection = new SqliteConnection("Data Source=" + Path.Combine(dir, "loop.db") + ";Pooling=False");
            connection.Open();
            using (var setup = connection.CreateCommand())
            {
                // synchronous applies to the connection it is set on, so the inserts have to use
                // this same connection. The UNIQUE key makes each insert maintain an index besides
                // the table.
                setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; " +
                    "CREATE TABLE plays (id INTEGER PRIMARY KEY, user_id INTEGER, play_key TEXT UNIQUE, level_id INTEGER, score INTEGER, body TEXT)";
                setup.ExecuteNonQuery();
            }
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO plays (user_id, play_key, level_id, score, body) VALUES (@u, @k, @l, @s, @b)";
            var body = new string('x', 200);
            var commits = new List<double>();
            var clock = Stopwatch.StartNew();
            // The inner loop advances done, and the last batch may be short: 10 rows in batches of
            // 4 commit as 4, 4 and 2.
            for (int done = 0; done < rows;)
            {
                // Timing starts before the transaction is opened, so a commit figure includes the
                // batch's inserts.
                var t = Stopwatch.GetTimestamp();
                using var transaction = connection.BeginTransaction();
                // Microsoft.Data.Sqlite refuses to execute a command whose transaction is not the
                // connection's current one, so the reused command needs this for each batch.
                insert.Transaction = transaction;
                for (int i = 0; i < batch && done < rows; i++, done++)
                {
                    // The command is reused, so the previous row's parameters must go before the
                    // same names are added again.
                    insert.Parameters.Clear();
                    insert.Parameters.AddWithValue("@u", done % 50);
                    insert.Parameters.AddWithValue("@k", Guid.NewGuid().ToString("N"));
                    insert.Parameters.AddWithValue("@l", done);
                    insert.Parameters.AddWithValue("@s", done % 97);
                    insert.Parameters.AddWithValue("@b", body);
                    insert.ExecuteNonQuery();
                }
                transaction.Commit();
                commits.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            var seconds = clock.Elapsed.TotalSeconds;
            var sorted = commits.Order().ToArray();
            return (rows / seconds, Percentile(sorted, 0.50), Percentile(sorted, 0.99));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Expects a non-empty array in ascending order. Takes an element without interpolating: of 10
    /// values, p50 is index 5 and p99 is index 9 (9.9 cut down). The Min keeps p = 1 inside the
    /// array.
    /// </summary>
    static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    /// <summary>
    /// Registers, verifies and logs in one account, and returns the form fields that identify its
    /// session, which Record and the profile load then send.
    /// </summary>
    internal static async Task<Dictionary<string, string>> SignUp(HttpClient http, string dataDir, string email)
    {
        // Must equal SignInPassword, with which the sign-in loop in RunService logs in to these
        // accounts.
        const string password = "bench-leaf-42";
        var created = await Post(http, "create_user", new() { ["v_api"] = "1", ["username"] = email, ["password"] = password, ["email"] = email, ["gender"] = "0", ["country"] = "Kenya" });
        if (created["error"] is { } refused) throw new InvalidOperationException($"registering {email} failed: {refused}");
        // The outbox is read once, without waiting, so the mail has to be there when create_user
        // answers. Matching from "To: " up to the end of the address keeps bench1@ from finding
        // the mail of bench11@.
        var mail = Directory.GetFiles(Path.Combine(dataDir, "outbox"), "*.eml").Select(File.ReadAllText).FirstOrDefault(m => m.Contains("To: " + email))
            ?? throw new InvalidOperationException("no verification mail for " + email);
        var token = Regex.Match(mail, @"verify\?token=([A-Za-z0-9_-]+)").Groups[1].Value;
        (await http.GetAsync("/account/verify?token=" + token)).EnsureSuccessStatusCode();
        var login = await Post(http, "login", new() { ["email"] = email, ["password"] = password, ["v_api"] = "1" });
        var data = login["data"] ?? throw new InvalidOperationException("login failed: " + login["error"]);
        return new() { ["v_api"] = "1", ["user_id"] = data["user_id"]!.GetValue<string>(), ["token"] = data["token"]!.GetValue<string>(), ["session_id"] = "0" };
    }

    // Each save is of its own level, so the profile lists every stored play; the levels are those of the shipped scenario.
    static readonly ScenarioFacts BenchLevel = new(0, 1, ScenarioFacts.DEFAULT_SCORE, 120, 90);

    /// <summary>
    /// Writes one group with levels 1 to the given count, for example "scenarios: [1, 2, 3]" for 3.
    /// The tutorial entry names level 1, so the count must be at least 1. Returns the root so that
    /// the call can stand in the argument list.
    /// </summary>
    internal static string WriteContent(string root, int levels)
    {
        Directory.CreateDirectory(Path.Combine(root, "groups"));
        Directory.CreateDirectory(Path.Combine(root, "scenarios"));
        var ids = Enumerable.Range(1, levels).ToArray();
        File.WriteAllText(Path.Combine(root, "game.yaml"), "tutorialScenario: 1\nscenarioGroups: [1]\n");
        File.WriteAllText(Path.Combine(root, "groups", "bench.yaml"), $"id: 1\nscenarios: [{string.Join(", ", ids)}]\n");
        // Score and par times come from BenchLevel, which Record also scores against, so the
        // posted scores fit the content the service has loaded.
        File.WriteAllText(Path.Combine(root, "scenarios", "bench.yaml"), string.Concat(ids.Select(id =>
            $"- id: {id}\n  score: {BenchLevel.Score}\n  investigationTimePar: {BenchLevel.InvestigationTimePar}\n  diagnosisTimePar: {BenchLevel.DiagnosisTimePar}\n")));
        return root;
    }

    internal static Dictionary<string, string> Record(Dictionary<string, string> session, int level)
    {
        // The same play is used for every save; only the level differs between records.
        var play = new PlayFigures(1f, 0.5f, 100, 1f, 0.5f, 60);
        var score = ScoreRules.Score(play, BenchLevel);
        // Invariant culture keeps the decimal point, so 0.5 is not sent as "0,5" on a machine with
        // another locale.
        static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Works on a copy, so the caller's session stays as it was for the next save and the
        // profile load. The indexers overwrite, which is how session_id changes from "0" to "1".
        return new(session)
        {
            ["offline"] = "0", ["level_id"] = level.ToString(), ["session_id"] = "1", ["inv_symptom_ident_acc"] = Text(play.InvSymptomIdentAcc),
            ["inv_symptom_desc_abil"] = Text(play.InvSymptomDescAbility), ["inv_time"] = play.InvTime.ToString(), ["diag_cause_acc"] = Text(play.DiagCauseAcc),
            ["diag_cause_conf"] = "0", ["diag_symptom_assoc"] = Text(play.DiagSymptomAssocAcc), ["diag_time"] = play.DiagTime.ToString(),
            ["stars"] = score.Stars.ToString(), ["start_time"] = "2026-03-01 10:00:00", ["end_time"] = "2026-03-01 10:03:00",
            ["diag_score"] = Text(score.DiagnosisPercent), ["inv_score"] = Text(score.InvestigativePercent), ["score"] = score.TotalScore.ToString(),
            ["plant"] = "Tomato", ["major_cause"] = "BacterialWilt", ["selected_major_cause"] = "BacterialWilt", ["highscore"] = "1",
        };
    }

    /// <summary>
    /// The HTTP status is not examined: callers look for "data" or "error" in the answer. A body
    /// that is not a JSON object throws.
    /// </summary>
    internal static async Task<JsonObject> Post(HttpClient http, string method, Dictionary<string, string> fields)
    {
        using var response = await http.PostAsync("/api/" + method, new FormUrlEncodedContent(fields));
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }
}

/// <summary>The PostgreSQL the bench runs against: a given server, or a throw-away cluster of the installed binaries on loopback.</summary>
sealed class BenchPostgres : IDisposable
{
    readonly string adminConnectionString;
    /// <summary>
    /// Set only for a cluster started here; null marks a given server, which Dispose leaves
    /// running.
    /// </summary>
    readonly string? clusterDir;
    /// <summary>
    /// Command prefix that switches to another user; empty means programs are started directly.
    /// </summary>
    readonly string[] runAs;
    readonly string? binDir;

    /// <summary>
    /// The connection string must belong to a user who may create databases.
    /// </summary>
    public BenchPostgres(string adminConnectionString, string? clusterDir = null, string[]? runAs = null, string? binDir = null)
    {
        this.adminConnectionString = adminConnectionString;
        this.clusterDir = clusterDir;
        this.runAs = runAs ?? [];
        this.binDir = binDir;
    }

    /// <summary>A fresh cluster with the defaults a deployment keeps (fsync and synchronous commit on); null without the binaries.</summary>
    public static BenchPostgres? TryStart()
    {
        // Takes the last directory in ordinal order that contains initdb, so 16 is preferred to
        // 15; a version without the server tools is passed over.
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderBy(d => d, StringComparer.Ordinal).LastOrDefault()
            : null;
        if (bin is null) return null;
        var dir = Path.Combine(Path.GetTempPath(), "tessel-bench-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string[] runAs = [];
        if (Environment.UserName == "root")
        {
            // initdb refuses to run as root.
            if (Run("id", ["postgres"], []) != 0) return null;
            // The postgres user must own the directory, because the data, the log and the socket
            // are all created in it under that account.
            Run("chown", ["postgres", dir], []);
            runAs = ["runuser", "-u", "postgres", "--"];
        }
        int port = Ports.Free();
        // The server is started only if initdb succeeded. -w waits until it accepts connections,
        // so the caller can connect at once. -l sends the server's output to a file; otherwise it
        // would hold the pipes that Run reads to their end. -k puts the socket in this directory
        // instead of the system default.
        if (Run(Path.Combine(bin, "initdb"), ["-D", Path.Combine(dir, "data"), "-A", "trust", "-U", "tessel"], runAs) != 0
            || Run(Path.Combine(bin, "pg_ctl"), ["-D", Path.Combine(dir, "data"), "-l", Path.Combine(dir, "server.log"), "-w", "-t", "30",
                "-o", $"-c listen_addresses=127.0.0.1 -p {port} -k {dir} -c max_connections=200", "start"], runAs) != 0)
        {
            Directory.Delete(dir, true);
            return null;
        }
        return new BenchPostgres($"Host=127.0.0.1;Port={port};Username=tessel;Database=postgres", dir, runAs, bin);
    }

    /// <summary>A new empty database for one run; its name is made here, so it may be part of the statement.</summary>
    public string CreateDatabase()
    {
        // A fixed prefix and 32 hex digits make 45 lower-case characters, valid without quotes and
        // below PostgreSQL's limit of 63 bytes.
        var name = "tessel_bench_" + Guid.NewGuid().ToString("N");
        using (var admin = new NpgsqlConnection(adminConnectionString))
        {
            admin.Open();
            // An identifier cannot be passed as a parameter, so the name is written into the
            // statement.
            using var command = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            command.ExecuteNonQuery();
        }
        // Host, user and other settings are kept; only the database is replaced.
        return new NpgsqlConnectionStringBuilder(adminConnectionString) { Database = name }.ToString();
    }

    public void Dispose()
    {
        // Closes idle pooled connections before the server goes down.
        NpgsqlConnection.ClearAllPools();
        if (clusterDir is null || binDir is null) return;
        // -m fast ends remaining sessions instead of waiting for them, and -w returns once the
        // server has stopped, so its files can then be deleted. It runs as the cluster's owner,
        // since pg_ctl also refuses root.
        Run(Path.Combine(binDir, "pg_ctl"), ["-D", Path.Combine(clusterDir, "data"), "-m", "fast", "-w", "stop"], runAs);
        try { Directory.Delete(clusterDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs a program to its end and returns the exit code. With a prefix, the prefix's first word
    /// is the program started and the real one becomes an argument: runuser -u postgres -- initdb
    /// -D and so on. ArgumentList passes each item whole, so paths need no quoting.
    /// </summary>
    static int Run(string program, string[] args, string[] runAs)
    {
        var start = new ProcessStartInfo(runAs.Length > 0 ? runAs[0] : program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in runAs.Skip(1)) start.ArgumentList.Add(a);
        if (runAs.Length > 0) start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // The output is read only to empty the pipes, as a full pipe would block the program.
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
