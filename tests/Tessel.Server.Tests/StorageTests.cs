/*
 * Runs the same storage checks against SQLite and, when TESSEL_TEST_POSTGRES is set, PostgreSQL.
 * Theories take a backend name from Backends and hand their body to Run, which creates a database
 * if needed, starts a service on it and cleans both up in the right order. Tests about reopening
 * and migrating skip the service and open SqlStore directly, because they must close a store and
 * open another on the same data. Postgres and SqliteFolder own that data and delete it when
 * disposed, so stores have to be closed first.
 */
using Npgsql;
using Tessel.Server.Plays;
using Tessel.Server.Storage;

namespace Tessel.Server.Tests;

/// <summary>Runs only when TESSEL_TEST_POSTGRES holds a connection string to a server where the tests may create databases.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is not null, so leaving it unset is what lets the test run.
    /// </summary>
    public PostgresFactAttribute()
    {
        if (string.IsNullOrEmpty(Postgres.AdminConnectionString))
            Skip = "PostgreSQL tests need TESSEL_TEST_POSTGRES (a connection string); ./test sets it when it can start a local cluster";
    }
}

/// <summary>A throw-away database on the test server.</summary>
public sealed class Postgres : IAsyncDisposable
{
    /// <summary>
    /// Null when the variable is not set; callers treat an empty value the same way.
    /// </summary>
    public static string? AdminConnectionString => Environment.GetEnvironmentVariable("TESSEL_TEST_POSTGRES");
    public string ConnectionString { get; }
    readonly string name;

    /// <summary>
    /// Private, so that an instance comes only from CreateAsync, after its database exists.
    /// </summary>
    Postgres(string name, string connectionString)
    {
        this.name = name;
        ConnectionString = connectionString;
    }

    public static async Task<Postgres> CreateAsync()
    {
        // The name is made here, never taken from outside, so it can be part of the statement.
        var name = "tessel_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(AdminConnectionString))
        {
            await admin.OpenAsync();
            // PostgreSQL takes no parameter for a database name, so it stands in the text.
            // Lower-case letters, digits and underscores need no quoting, and 12 + 32 = 44
            // characters stay below the limit of 63.
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await command.ExecuteNonQueryAsync();
        }
        // Keeps the server and login of the admin string and changes only the database.
        return new Postgres(name, new NpgsqlConnectionStringBuilder(AdminConnectionString) { Database = name }.ToString());
    }

    public async ValueTask DisposeAsync()
    {
        // Disposed connections stay open in Npgsql's pool and would still be attached to the
        // database. This empties the pools of the whole process, not just this database's.
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(AdminConnectionString);
        await admin.OpenAsync();
        // PostgreSQL refuses to drop a database in use; FORCE ends any session that is left. The
        // statement runs over the admin connection because a session cannot drop the database it
        // is connected to.
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>A throw-away data folder for the SQLite store.</summary>
public sealed class SqliteFolder : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder. The property hides System.IO.Path inside this
    /// class, hence the full names.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessel-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>Runs one statement on the store's file behind its back, as a newer or damaged file would have it.</summary>
    public async Task ExecuteAsync(string sql)
    {
        // The file name must be the one the store uses. SQLite creates a missing file by default,
        // so with another name the statement would run on an empty database. Callers run it after
        // a store has migrated and closed.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + System.IO.Path.Combine(Path, "tessel.db"));
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    public void Dispose()
    {
        // Pooled connections keep the file open, and on Windows an open file cannot be deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The folder is missing if no store was ever opened on it.
        if (Directory.Exists(Path)) Directory.Delete(Path, true);
    }
}

/// <summary>The same storage behaviour on both databases.</summary>
public class StorageTests
{
    /// <summary>
    /// Without a PostgreSQL server the theories simply have one row fewer, where PostgresFact
    /// reports a skipped test.
    /// </summary>
    public static TheoryData<string> Backends()
    {
        var data = new TheoryData<string> { "sqlite" };
        if (!string.IsNullOrEmpty(Postgres.AdminConnectionString)) data.Add("postgres");
        return data;
    }

    internal static async Task Run(string backend, Func<TestService, Task> body)
    {
        // Created before the try block and dropped in finally, so a failing body leaves no
        // database behind. The service ends with the try block and has let go of the database by
        // then.
        Postgres? database = backend == "postgres" ? await Postgres.CreateAsync() : null;
        try
        {
            await using var service = await TestService.StartAsync(connectionString: database?.ConnectionString);
            await body(service);
        }
        finally
        {
            if (database is not null) await database.DisposeAsync();
        }
    }

    /// <summary>
    /// Builds a record through the same reader that takes named fields. For a name the record
    /// lacks, FirstOrDefault gives an empty tuple, so the reader gets null.
    /// </summary>
    static PlayRecord Play(int level, int score, string start) =>
        PlayRecord.TryRead(name => Api.Record(level, score, start).FirstOrDefault(f => f.Key == name).Value)!;

    [Theory]
    [MemberData(nameof(Backends))]
    public Task AccountsAndTokens_Persist(string backend) => Run(backend, async service =>
    {
        var store = service.Store;
        var now = service.Clock.GetUtcNow();
        // The apostrophe would break a statement that was put together from text.
        var id = await store.CreateUserAsync("o'neil", "o'neil@example.org", "hash", 0, "Kenya", true, now);
        Assert.NotNull(id);
        // A different username with the same email gives null instead of an id: the email alone
        // makes it a duplicate.
        Assert.Null(await store.CreateUserAsync("again", "o'neil@example.org", "hash", 0, "Kenya", true, now));
        Assert.Equal("o'neil", (await store.FindUserByIdAsync(id!.Value))!.Username);

        var hash = new byte[32];
        hash[0] = 7;
        await store.CreateEmailTokenAsync(id.Value, "verify", hash, now.AddHours(1));
        // Asking with the wrong purpose must not use the token up, since the next call still has
        // to succeed. That call returns the user's id once, and a repeat gives null.
        Assert.Null(await store.ConsumeEmailTokenAsync("reset", hash, now));
        Assert.Equal(id, await store.ConsumeEmailTokenAsync("verify", hash, now));
        Assert.Null(await store.ConsumeEmailTokenAsync("verify", hash, now));
        await store.CreateEmailTokenAsync(id.Value, "verify", hash, now.AddHours(1));
        // The token lives one hour and is asked for after two, so it is refused although it was
        // never used.
        Assert.Null(await store.ConsumeEmailTokenAsync("verify", hash, now.AddHours(2)));

        var sessionId = await store.CreateSessionAsync(id.Value, hash, now.AddDays(1));
        // The expiry is stored in whole seconds, so the expected value is cut the same way; a
        // clock with a fraction of a second would otherwise not compare equal.
        Assert.Equal(new SessionRecord(sessionId, id.Value, DateTimeOffset.FromUnixTimeSeconds(now.AddDays(1).ToUnixTimeSeconds())),
            await store.FindSessionAsync(hash));
        await store.SetPasswordAsync(id.Value, "other");
        // Setting a password also ends the user's sessions: this one had a day left.
        Assert.Null(await store.FindSessionAsync(hash));
    });

    [Theory]
    [MemberData(nameof(Backends))]
    public Task Plays_AreStoredOnceWithTheBestKeptAndTheSyncIdRaisedPerWrite(string backend) => Run(backend, async service =>
    {
        var store = service.Store;
        var now = service.Clock.GetUtcNow();
        var user = (await store.CreateUserAsync("u", "u@example.org", "h", 0, "Rwanda", true, now))!.Value;

        // The id rises once per write that stores something, not once per play: two new plays give
        // 1, the repeat adds nothing and leaves 1, and the next two give 2.
        Assert.Equal(1, await store.SavePlaysAsync(user, new[] { Play(1, 40, "2026-01-01 10:00:00"), Play(1, 40, "2026-01-01 11:00:00") }, now));
        Assert.Equal(1, await store.SavePlaysAsync(user, new[] { Play(1, 40, "2026-01-01 10:00:00") }, now));
        Assert.Equal(2, await store.SavePlaysAsync(user, new[] { Play(1, 55, "2026-01-02 10:00:00"), Play(4, 9, "2026-01-02 11:00:00") }, now));

        // Three writes carried five plays, one of them a repeat, which leaves four.
        Assert.Equal(3 + 1, await store.CountPlaysAsync(user));
        var kept = await store.GetKeptRecordsAsync(user);
        // One record is kept per level, the one with the best score: 55 replaces 40 on level 1.
        // The total counts kept records only, so it is 55 + 9 = 64.
        Assert.Equal(new[] { (1, 55, "2026-01-02 10:00:00"), (4, 9, "2026-01-02 11:00:00") }, kept.Select(k => (k.LevelId, k.Score, k.StartTime)));
        Assert.Equal(64, await store.GetTotalScoreAsync(user));
        Assert.Equal(2, await store.GetSyncIdAsync(user));
    });

    [Theory]
    [MemberData(nameof(Backends))]
    public Task ConcurrentWrites_OneFailingLeavesTheOthersStored(string backend) => Run(backend, async service =>
    {
        var store = service.Store;
        var now = service.Clock.GetUtcNow();
        var users = new List<long>();
        for (int i = 0; i < 8; i++) users.Add((await store.CreateUserAsync($"w{i}", $"w{i}@example.org", "h", 0, "Kenya", true, now))!.Value);

        // Sent together, so on SQLite they share the writer's transactions; the write for no user fails alone.
        var writes = users.SelectMany(user => Enumerable.Range(0, 5).Select(n =>
            store.SavePlaysAsync(user, new[] { Play(n, 10 + n, $"2026-01-01 10:0{n}:00") }, now))).ToList();
        // ToList has already started all 40 writes, so this one joins them while they are under
        // way. No user has this id in a database with eight accounts.
        var failing = store.SavePlaysAsync(999_999, new[] { Play(1, 10, "2026-01-01 10:00:00") }, now);

        await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        await Task.WhenAll(writes);
        foreach (var user in users)
        {
            Assert.Equal(5, await store.CountPlaysAsync(user));
            // Writes that share a transaction still count one by one: five writes per user give
            // sync id 5.
            Assert.Equal(5, await store.GetSyncIdAsync(user));
        }
    });

    [Theory]
    [MemberData(nameof(Backends))]
    public Task Leaderboard_SumsKeptRecordsPerUserAndFiltersByCountry(string backend) => Run(backend, async service =>
    {
        var store = service.Store;
        var now = service.Clock.GetUtcNow();
        var a = (await store.CreateUserAsync("a", "a@example.org", "h", 0, "Kenya", true, now))!.Value;
        var b = (await store.CreateUserAsync("b", "b@example.org", "h", 0, "Jamaica", true, now))!.Value;
        var c = (await store.CreateUserAsync("c", "c@example.org", "h", 0, "Kenya", true, now))!.Value;
        // Two levels add up to 25, more than either score alone but still behind the 30 of the
        // next user.
        await store.SavePlaysAsync(a, new[] { Play(1, 10, "2026-01-01 10:00:00"), Play(2, 15, "2026-01-01 11:00:00") }, now);
        await store.SavePlaysAsync(b, new[] { Play(1, 30, "2026-01-01 10:00:00") }, now);
        await store.SavePlaysAsync(c, new[] { Play(1, 5, "2026-01-01 10:00:00") }, now);

        // A null country means all countries, and the second argument limits the number of rows.
        Assert.Equal(new[] { ("b", 30L), ("a", 25L), ("c", 5L) }, (await store.GetLeaderboardAsync(null, 10)).Select(r => (r.Username, r.Score)));
        Assert.Equal(new[] { "a", "c" }, (await store.GetLeaderboardAsync("Kenya", 10)).Select(r => r.Username));
        Assert.Single(await store.GetLeaderboardAsync(null, 1));
    });

    [Fact]
    public async Task Leaderboard_TotalsAboveWhatTheClientReads_AreAnsweredAtItsLargestNumber()
    {
        // Results kept from before the service checked them can add up past 32 bits.
        await using var service = await TestService.StartAsync();
        var session = await service.SignUpAsync("legacy@example.org");
        // Only the score is replaced; the other fields come from a normal record. Every play has
        // its own level, so all 2200 are kept and add up to 2,200,000,000, above the int maximum
        // of 2,147,483,647.
        var plays = Enumerable.Range(0, 2200).Select(level => PlayRecord.TryRead(name =>
            name == "score" ? "1000000" : Api.Record(level, 10).FirstOrDefault(f => f.Key == name).Value)!).ToArray();
        await service.Store.SavePlaysAsync(session.UserId, plays, service.Clock.GetUtcNow());
        // The store returns the full sum as a long. The cut to int.MaxValue appears only in the
        // API's answer.
        Assert.Equal(2_200_000_000L, await service.Store.GetTotalScoreAsync(session.UserId));

        var board = Api.Data(await service.PostFormAsync("get_leaderboard", session.Fields(("filter", "global"))));

        Assert.Equal(int.MaxValue.ToString(), board["user"]!["score"]!.GetValue<string>());
        Assert.Equal(int.MaxValue.ToString(), board["items"]![0]!["score"]!.GetValue<string>());
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public Task FullFlow_ThroughTheApi(string backend) => Run(backend, async service =>
    {
        var session = await service.SignUpAsync("flow@example.org");
        var upload = session.AddTo(new System.Text.Json.Nodes.JsonObject
        {
            ["sync_id"] = "0", ["levels"] = new System.Text.Json.Nodes.JsonArray(Api.RecordJson(1, 20), Api.RecordJson(2, 30)),
        });
        Assert.Equal("1", Api.Data(await service.PostJsonAsync("sync_upload", upload))["sync_id"]!.GetValue<string>());
        // The same upload, still with sync_id 0, stores nothing new, so the id stays at 1 and the
        // total below is 20 + 30 = 50, not double.
        Assert.Equal("1", Api.Data(await service.PostJsonAsync("sync_upload", (System.Text.Json.Nodes.JsonObject)upload.DeepClone()))["sync_id"]!.GetValue<string>());
        var board = Api.Data(await service.PostFormAsync("get_leaderboard", session.Fields(("filter", "region"))));
        Assert.Equal("50", board["user"]!["score"]!.GetValue<string>());
    });

    [Fact]
    public async Task Sqlite_ReopensWithItsDataAndRefusesANewerSchema()
    {
        using var folder = new SqliteFolder();
        var options = new ServerOptions { DataDir = folder.Path };
        // The store is closed before the next one opens, so the data must come from the file and
        // not from memory.
        using (var store = SqlStore.Open(options))
        {
            await store.MigrateAsync();
            await store.CreateUserAsync("k", "k@example.org", "h", 1, "Other", true, DateTimeOffset.UnixEpoch);
        }
        using (var store = SqlStore.Open(options))
        {
            // Migrating a database that is already current must leave its rows alone.
            await store.MigrateAsync();
            Assert.NotNull(await store.FindUserByEmailAsync("k@example.org"));
        }
        // A version above the ones this code knows stands for a newer program's data, and
        // migrating must stop instead of working on it.
        await folder.ExecuteAsync("INSERT INTO schema_version (version) VALUES (99)");
        using (var store = SqlStore.Open(options))
            await Assert.ThrowsAsync<InvalidOperationException>(store.MigrateAsync);
    }

    [Fact]
    public async Task Migrate_RefusesAPlaysTableWithoutAColumnForEveryPlayField()
    {
        using var folder = new SqliteFolder();
        var options = new ServerOptions { DataDir = folder.Path };
        using (var store = SqlStore.Open(options)) await store.MigrateAsync();
        // The recorded schema version stays as it was, so only a look at the table's actual
        // columns can notice the loss. The message has to name the missing column.
        await folder.ExecuteAsync("ALTER TABLE plays DROP COLUMN selected_major_cause");
        using (var store = SqlStore.Open(options))
            Assert.Contains("selected_major_cause", (await Assert.ThrowsAsync<InvalidOperationException>(store.MigrateAsync)).Message);
    }

    [PostgresFact]
    public async Task Postgres_MigratesTwiceWithoutLosingData()
    {
        // Declared first and so disposed last, after both stores have closed.
        await using var database = await Postgres.CreateAsync();
        var options = new ServerOptions { ConnectionString = database.ConnectionString };
        using (var store = SqlStore.Open(options))
        {
            await store.MigrateAsync();
            await store.CreateUserAsync("p", "p@example.org", "h", 1, "Other", true, DateTimeOffset.UnixEpoch);
        }
        using (var store = SqlStore.Open(options))
        {
            await store.MigrateAsync();
            // Proves that the connection string really chose PostgreSQL; the other checks would
            // pass on SQLite as well.
            Assert.Equal("PostgreSQL", store.DatabaseName);
            Assert.NotNull(await store.FindUserByEmailAsync("p@example.org"));
        }
    }
}
