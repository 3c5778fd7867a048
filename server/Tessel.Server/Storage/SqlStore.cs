/*
 * Stores accounts, sessions, e-mail tokens, plays and best scores through a dialect that supplies
 * the connections and transactions. Reads open a connection and dispose it; changes are delegates
 * given to dialect.WriteAsync, and the statements inside one share its transaction. ScalarAsync
 * and NonQueryAsync take their command from Reusable, which reuses commands on a connection
 * registered with KeepPrepared. A new play is inserted once per user and key, then competes for
 * the single kept row of its level; profile, total and leaderboard are read from those kept rows.
 * The server runs MigrateAsync straight after Open, before the store is used.
 */
using System.Data.Common;
using System.Runtime.CompilerServices;
using Tessel.Server.Plays;

namespace Tessel.Server.Storage;

/// <summary>The store on SQLite or PostgreSQL; every value reaches the database as a parameter.</summary>
public sealed partial class SqlStore : IStore
{
    /// <summary>
    /// Owned by the store: Dispose passes on to it, so a dialect must not be shared between stores.
    /// </summary>
    readonly SqlDialect dialect;

    public SqlStore(SqlDialect dialect) => this.dialect = dialect;

    public string DatabaseName => dialect.Name;

    /// <summary>The store the options ask for: PostgreSQL with a connection string, else SQLite in the data folder.</summary>
    public static SqlStore Open(ServerOptions options)
    {
        // A connection string wins outright, and the data folder is then not touched here.
        if (options.ConnectionString.Length > 0) return new SqlStore(new PostgresDialect(options.ConnectionString));
        PrivateFiles.CreateFolder(options.DataDir);
        // The main file is touched even when it does not exist yet, the two side files only when
        // an earlier run left them behind.
        var path = Path.Combine(options.DataDir, "tessel.db");
        // SQLite gives its -wal and -shm files the mode of the database, so the three stay private.
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            if (file == path || File.Exists(file)) PrivateFiles.Touch(file);
        return new SqlStore(new SqliteDialect(path));
    }

    public Task MigrateAsync() => Schema.MigrateAsync(dialect);

    /// <summary>
    /// Gives the new id, or null when the e-mail is taken. The conflict clause names only email, so
    /// a clash on any other constraint would throw instead. Accounts start unverified with sync id
    /// 0.
    /// </summary>
    public Task<long?> CreateUserAsync(string username, string email, string passwordHash, int gender, string country, bool approved, DateTimeOffset now) =>
        dialect.WriteAsync(async (connection, transaction) =>
    {
        var id = await ScalarAsync(connection, transaction,
            "INSERT INTO users (username, email, password_hash, gender, country, verified, approved, sync_id, created_at) " +
            "VALUES (@username, @email, @hash, @gender, @country, 0, @approved, 0, @now) ON CONFLICT (email) DO NOTHING RETURNING id",
            ("username", username), ("email", email), ("hash", passwordHash), ("gender", gender), ("country", country),
            ("approved", approved ? 1 : 0), ("now", now.ToUnixTimeSeconds()));
        return id is null ? (long?)null : Convert.ToInt64(id);
    });

    public Task<UserRecord?> FindUserByEmailAsync(string email) => FindUserAsync("email = @key", email);

    public Task<UserRecord?> FindUserByIdAsync(long id) => FindUserAsync("id = @key", id);

    /// <summary>
    /// The condition becomes part of the SQL text, so it must be a constant, as it is in both
    /// callers; only the key is bound as a value.
    /// </summary>
    async Task<UserRecord?> FindUserAsync(string where, object key)
    {
        await using var connection = await dialect.OpenAsync();
        var users = await ReadUsersAsync(connection, "WHERE " + where, ("key", key));
        return users.Count > 0 ? users[0] : null;
    }

    /// <summary>
    /// Oldest id first. Accounts that have not verified their e-mail are listed too, since only
    /// approved is tested.
    /// </summary>
    public async Task<IReadOnlyList<UserRecord>> ListUsersAwaitingApprovalAsync()
    {
        await using var connection = await dialect.OpenAsync();
        return await ReadUsersAsync(connection, "WHERE approved = 0 ORDER BY id");
    }

    /// <summary>
    /// The tail is joined onto the SQL and must be fixed text, with outside values in the
    /// parameters. Flags are stored as 0 or 1 and any non-zero number reads as true. The connection
    /// stays with the caller.
    /// </summary>
    static async Task<List<UserRecord>> ReadUsersAsync(DbConnection connection, string tail, params (string, object)[] parameters)
    {
        await using var command = Command(connection, null,
            "SELECT id, username, email, password_hash, gender, country, verified, approved, sync_id FROM users " + tail, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var users = new List<UserRecord>();
        while (await reader.ReadAsync())
            users.Add(new UserRecord(Convert.ToInt64(reader["id"]), (string)reader["username"], (string)reader["email"],
                (string)reader["password_hash"], Convert.ToInt32(reader["gender"]), (string)reader["country"],
                Convert.ToInt64(reader["verified"]) != 0, Convert.ToInt64(reader["approved"]) != 0, Convert.ToInt32(reader["sync_id"])));
        return users;
    }

    public Task SetVerifiedAsync(long userId) => ExecuteAsync("UPDATE users SET verified = 1 WHERE id = @id", ("id", userId));

    public Task SetApprovedAsync(long userId) => ExecuteAsync("UPDATE users SET approved = 1 WHERE id = @id", ("id", userId));

    /// <summary>
    /// The password change and the removal of the user's sessions share one transaction, so a new
    /// password never takes effect while old sessions live on.
    /// </summary>
    public Task SetPasswordAsync(long userId, string passwordHash) => dialect.WriteAsync(async (connection, transaction) =>
    {
        await NonQueryAsync(connection, transaction, "UPDATE users SET password_hash = @hash WHERE id = @id", ("hash", passwordHash), ("id", userId));
        return await NonQueryAsync(connection, transaction, "DELETE FROM sessions WHERE user_id = @id", ("id", userId));
    });

    /// <summary>
    /// The hash is stored as upper-case hex text, so bytes 0A FF become "0AFF". Lookups and deletes
    /// convert the same way; a change of format here would leave stored sessions unfindable. Expiry
    /// is kept in whole seconds, dropping any fraction.
    /// </summary>
    public Task<long> CreateSessionAsync(long userId, byte[] tokenHash, DateTimeOffset expiresAt) => dialect.WriteAsync(async (connection, transaction) =>
        Convert.ToInt64(await ScalarAsync(connection, transaction,
            "INSERT INTO sessions (user_id, token_hash, expires_at) VALUES (@user, @hash, @expires) RETURNING id",
            ("user", userId), ("hash", Convert.ToHexString(tokenHash)), ("expires", expiresAt.ToUnixTimeSeconds()))));

    /// <summary>
    /// Null means no such token. An expired session is still returned, with its expiry for the
    /// caller to compare.
    /// </summary>
    public async Task<SessionRecord?> FindSessionAsync(byte[] tokenHash)
    {
        await using var connection = await dialect.OpenAsync();
        await using var command = Command(connection, null,
            "SELECT id, user_id, expires_at FROM sessions WHERE token_hash = @hash", ("hash", Convert.ToHexString(tokenHash)));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        return new SessionRecord(Convert.ToInt64(reader["id"]), Convert.ToInt64(reader["user_id"]),
            DateTimeOffset.FromUnixTimeSeconds(Convert.ToInt64(reader["expires_at"])));
    }

    /// <summary>
    /// Earlier tokens of the same kind are deleted first, so a user's newest link replaces the one
    /// before it. Tokens of other kinds stay valid.
    /// </summary>
    public Task CreateEmailTokenAsync(long userId, string kind, byte[] tokenHash, DateTimeOffset expiresAt) => dialect.WriteAsync(async (connection, transaction) =>
    {
        await NonQueryAsync(connection, transaction, "DELETE FROM email_tokens WHERE user_id = @user AND kind = @kind", ("user", userId), ("kind", kind));
        return await NonQueryAsync(connection, transaction,
            "INSERT INTO email_tokens (user_id, kind, token_hash, expires_at) VALUES (@user, @kind, @hash, @expires)",
            ("user", userId), ("kind", kind), ("hash", Convert.ToHexString(tokenHash)), ("expires", expiresAt.ToUnixTimeSeconds()));
    });

    /// <summary>
    /// Finding and deleting are one statement, so two calls with the same token cannot both get the
    /// user. Null covers an unknown token, one of another kind and an expired one.
    /// </summary>
    public Task<long?> ConsumeEmailTokenAsync(string kind, byte[] tokenHash, DateTimeOffset now) => dialect.WriteAsync(async (connection, transaction) =>
    {
        // The row goes whatever its age, so a token is used at most once; an expired one is refused.
        await using var command = Command(connection, transaction,
            "DELETE FROM email_tokens WHERE kind = @kind AND token_hash = @hash RETURNING user_id, expires_at",
            ("kind", kind), ("hash", Convert.ToHexString(tokenHash)));
        // The reader closes as the delegate returns, so it is no longer open when the transaction
        // commits.
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        var user = Convert.ToInt64(reader["user_id"]);
        // An expiry of 1000 is accepted at 999 and refused at 1000. Refusal returns null rather
        // than throwing, because an exception would undo the delete.
        return Convert.ToInt64(reader["expires_at"]) > now.ToUnixTimeSeconds() ? user : (long?)null;
    });

    // Parameters are named after their columns; every name comes from the field table, none from outside.
    static readonly string InsertPlay =
        "INSERT INTO plays (user_id, play_key, created_at, " + string.Join(", ", PlayRecord.SentFields.Select(f => f.Name)) + ") " +
        "VALUES (@user_id, @play_key, @created_at, " + string.Join(", ", PlayRecord.SentFields.Select(f => "@" + f.Name)) + ") " +
        "ON CONFLICT (user_id, play_key) DO NOTHING RETURNING id";

    /// <summary>
    /// Checks a token without using it up, with the same strict expiry test as
    /// ConsumeEmailTokenAsync. A later consume can still return null if the token expires or is
    /// used in between.
    /// </summary>
    public async Task<long?> FindEmailTokenAsync(string kind, byte[] tokenHash, DateTimeOffset now)
    {
        await using var connection = await dialect.OpenAsync();
        var user = await ScalarAsync(connection, null,
            "SELECT user_id FROM email_tokens WHERE kind = @kind AND token_hash = @hash AND expires_at > @now",
            ("kind", kind), ("hash", Convert.ToHexString(tokenHash)), ("now", now.ToUnixTimeSeconds()));
        return user is null ? null : Convert.ToInt64(user);
    }

    /// <summary>
    /// False when no session has this hash, so a second logout with the same token changes nothing.
    /// </summary>
    public Task<bool> DeleteSessionAsync(byte[] tokenHash) => dialect.WriteAsync(async (connection, transaction) =>
        await NonQueryAsync(connection, transaction, "DELETE FROM sessions WHERE token_hash = @hash", ("hash", Convert.ToHexString(tokenHash))) > 0);

    /// <summary>
    /// Kept rows go first because they point at plays. The sync id goes up even when there was
    /// nothing to delete, so a client comparing ids sees that the stored profile changed.
    /// </summary>
    public Task DeletePlaysAsync(long userId) => dialect.WriteAsync(async (connection, transaction) =>
    {
        await NonQueryAsync(connection, transaction, "DELETE FROM kept WHERE user_id = @id", ("id", userId));
        await NonQueryAsync(connection, transaction, "DELETE FROM plays WHERE user_id = @id", ("id", userId));
        return await NonQueryAsync(connection, transaction, "UPDATE users SET sync_id = sync_id + 1 WHERE id = @id", ("id", userId));
    });

    // Row by row rather than by cascade: kept rows name plays, which must go after them.
    public Task DeleteUserAsync(long userId) => dialect.WriteAsync(async (connection, transaction) =>
    {
        // Table names cannot be parameters, so they come from this fixed list. A new table with a
        // user_id column has to be added here, before any table its rows point to.
        foreach (var table in new[] { "kept", "plays", "sessions", "email_tokens", "statements", "analytics_events", "class_members" })
            await NonQueryAsync(connection, transaction, $"DELETE FROM {table} WHERE user_id = @id", ("id", userId));
        // The loop removed the user's own memberships; this removes other learners from classes
        // the user trains. It must run before the next delete, since the subquery finds those
        // classes by their rows.
        await NonQueryAsync(connection, transaction, "DELETE FROM class_members WHERE class_id IN (SELECT id FROM classes WHERE trainer_id = @id)", ("id", userId));
        await NonQueryAsync(connection, transaction, "DELETE FROM classes WHERE trainer_id = @id", ("id", userId));
        return await NonQueryAsync(connection, transaction, "DELETE FROM users WHERE id = @id", ("id", userId));
    });

    /// <summary>
    /// Returns the user's sync id after the save, whether or not it moved. ToArray matters: a lazy
    /// Select would run its work inside the write after all.
    /// </summary>
    public Task<int> SavePlaysAsync(long userId, IReadOnlyList<PlayRecord> plays, DateTimeOffset now)
    {
        // Worked out before the write is queued, so the one writer spends its time on the database only.
        var rows = plays.Select(play =>
        {
            // Three fixed values come first, then the sent fields: with 10 fields the array has 13
            // slots, field 0 at index 3 and field 9 at index 12. The names must match the
            // placeholders in InsertPlay.
            var parameters = new (string, object)[PlayRecord.SentFields.Count + 3];
            parameters[0] = ("user_id", userId);
            parameters[1] = ("play_key", play.PlayKey);
            parameters[2] = ("created_at", now.ToUnixTimeSeconds());
            for (int i = 0; i < PlayRecord.SentFields.Count; i++) parameters[i + 3] = (PlayRecord.SentFields[i].Name, PlayRecord.SentFields[i].Value(play));
            return (play.LevelId, play.Score, Parameters: parameters);
        }).ToArray();
        return dialect.WriteAsync((connection, transaction) => SavePlayRowsAsync(connection, transaction, userId, rows));
    }

    async Task<int> SavePlayRowsAsync(DbConnection connection, DbTransaction transaction, long userId,
        (int LevelId, int Score, (string, object)[] Parameters)[] plays)
    {
        // The new sync id is worked out here and written back as a plain number, so two saves for
        // one user must not read the same value; the dialect's suffix is there to lock the row. An
        // unknown user throws before any play is inserted.
        var current = await ScalarAsync(connection, transaction, "SELECT sync_id FROM users WHERE id = @id" + dialect.LockRowSuffix, ("id", userId))
            ?? throw new InvalidOperationException("unknown user");
        int stored = 0;
        // List order decides between equal scores. With 500 kept and two new plays of 700 on that
        // level, the first takes the kept row and the second is only stored.
        foreach (var play in plays)
        {
            var id = await ScalarAsync(connection, transaction, InsertPlay, play.Parameters);
            // No id means this user already has a play with this key. A play sent again is skipped
            // entirely: it neither competes for the kept row nor counts as stored.
            if (id is null) continue;
            stored++;
            // The client's rule: a new play replaces the kept one only with strictly more points, so ties keep the earlier play.
            await NonQueryAsync(connection, transaction,
                "INSERT INTO kept (user_id, level_id, play_id, score) VALUES (@user, @level, @play, @score) " +
                "ON CONFLICT (user_id, level_id) DO UPDATE SET play_id = excluded.play_id, score = excluded.score WHERE kept.score < excluded.score",
                ("user", userId), ("level", play.LevelId), ("play", Convert.ToInt64(id)), ("score", play.Score));
        }
        int syncId = Convert.ToInt32(current);
        // One step per save, not per play: at sync id 4, three new plays give 5, while three
        // already stored leave 4 and write nothing. Plays that did not beat the kept score count
        // as well.
        if (stored > 0)
        {
            syncId++;
            await NonQueryAsync(connection, transaction, "UPDATE users SET sync_id = @sync WHERE id = @id", ("sync", syncId), ("id", userId));
        }
        return syncId;
    }

    /// <summary>
    /// Zero stands both for an account with no changes yet and for an unknown user.
    /// </summary>
    public async Task<int> GetSyncIdAsync(long userId)
    {
        await using var connection = await dialect.OpenAsync();
        return Convert.ToInt32(await ScalarAsync(connection, null, "SELECT sync_id FROM users WHERE id = @id", ("id", userId)) ?? 0);
    }

    /// <summary>
    /// Counts every stored play, including those that lost their level's kept row.
    /// </summary>
    public async Task<int> CountPlaysAsync(long userId)
    {
        await using var connection = await dialect.OpenAsync();
        return Convert.ToInt32(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM plays WHERE user_id = @id", ("id", userId)));
    }

    public async Task<IReadOnlyList<PlayRecord>> GetKeptRecordsAsync(long userId)
    {
        await using var connection = await dialect.OpenAsync();
        // The column list is built from PlayRecord.Fields, which FromRow then reads back. The p.
        // prefix takes each value from plays, as kept has columns of its own such as score.
        await using var command = Command(connection, null,
            "SELECT " + string.Join(", ", PlayRecord.Fields.Select(f => "p." + f.Name)) +
            " FROM kept k JOIN plays p ON p.id = k.play_id WHERE k.user_id = @user ORDER BY k.level_id", ("user", userId));
        await using var reader = await command.ExecuteReaderAsync();
        var records = new List<PlayRecord>();
        while (await reader.ReadAsync()) records.Add(PlayRecord.FromRow(reader));
        return records;
    }

    /// <summary>
    /// A null country ranks everyone, while an empty string matches only users whose country is
    /// empty. The inner join leaves out users with no kept play.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAsync(string? country, int limit)
    {
        await using var connection = await dialect.OpenAsync();
        // Only fixed text is added to the SQL; the trailing space keeps it apart from GROUP BY.
        var filter = country is null ? "" : "WHERE u.country = @country ";
        var parameters = new List<(string, object)> { ("limit", limit) };
        // Bound only when the filter is present, so the parameters match the placeholders in the
        // text.
        if (country is not null) parameters.Add(("country", country));
        // Equal totals are ordered by id, so users 4 and 9 with 1200 each always come out as 4,
        // then 9, and LIMIT cuts at a predictable place.
        await using var command = Command(connection, null,
            "SELECT u.id, u.username, u.country, SUM(k.score) AS total FROM kept k JOIN users u ON u.id = k.user_id " + filter +
            "GROUP BY u.id, u.username, u.country ORDER BY total DESC, u.id ASC LIMIT @limit", parameters.ToArray());
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<LeaderboardRow>();
        while (await reader.ReadAsync())
            rows.Add(new LeaderboardRow(Convert.ToInt64(reader["id"]), (string)reader["username"], (string)reader["country"],
                Convert.ToInt64(reader["total"])));
        return rows;
    }

    public async Task<long> GetTotalScoreAsync(long userId)
    {
        await using var connection = await dialect.OpenAsync();
        // SUM over no rows is NULL, not 0; ScalarAsync turns that into null and the next line into
        // 0.
        var total = await ScalarAsync(connection, null, "SELECT SUM(score) FROM kept WHERE user_id = @user", ("user", userId));
        return total is null ? 0 : Convert.ToInt64(total);
    }

    /// <summary>
    /// For changes that need a single statement and so no delegate of their own. The result is the
    /// number of rows affected.
    /// </summary>
    Task<int> ExecuteAsync(string sql, params (string, object)[] parameters) =>
        dialect.WriteAsync((connection, transaction) => NonQueryAsync(connection, transaction, sql, parameters));

    /// <summary>
    /// Names are given without the @, which is added here. The caller disposes the command, except
    /// where Reusable keeps it.
    /// </summary>
    internal static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// Gives the first column of the first row. No row (null) and a NULL value (DBNull) both come
    /// back as null, so callers need one test but cannot tell the two apart.
    /// </summary>
    internal static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string, object)[] parameters)
    {
        var command = Reusable(connection, transaction, sql, parameters, out bool owned);
        try
        {
            var value = await command.ExecuteScalarAsync();
            return value is DBNull ? null : value;
        }
        finally
        {
            // A kept command stays in the connection's dictionary for the next call, so disposing
            // it here would break that call. The finally also covers a statement that throws.
            if (owned) await command.DisposeAsync();
        }
    }

    /// <summary>
    /// Returns the rows affected, which several callers compare with 0 to learn whether anything
    /// matched.
    /// </summary>
    internal static async Task<int> NonQueryAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string, object)[] parameters)
    {
        var command = Reusable(connection, transaction, sql, parameters, out bool owned);
        try
        {
            return await command.ExecuteNonQueryAsync();
        }
        finally
        {
            if (owned) await command.DisposeAsync();
        }
    }

    // Commands kept prepared on a connection that lives long (the SQLite writer's): preparing a statement costs more than running it.
    static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> prepared = new();

    /// <summary>Keeps the commands run on <paramref name="connection"/> prepared for its lifetime.</summary>
    internal static void KeepPrepared(DbConnection connection) => prepared.AddOrUpdate(connection, new Dictionary<string, DbCommand>(StringComparer.Ordinal));

    /// <summary>The connection's kept command for the text with these values, or a new one the caller owns.</summary>
    static DbCommand Reusable(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object Value)[] parameters, out bool owned)
    {
        // A connection that was never passed to KeepPrepared gets a new command each time, and the
        // caller must dispose it.
        if (!prepared.TryGetValue(connection, out var commands))
        {
            owned = true;
            return Command(connection, transaction, sql, parameters);
        }
        owned = false;
        // The exact SQL text is the key and entries are not removed, so varying values belong in
        // parameters: text with values built in would add a command per value.
        if (!commands.TryGetValue(sql, out var command))
        {
            command = Command(connection, transaction, sql, parameters);
            commands[sql] = command;
            return command;
        }
        // The command still holds the transaction of its last run, which may have ended, so it
        // must be given the current one.
        command.Transaction = transaction;
        // With three parameters kept and two passed, the third would silently keep its value from
        // the previous run, so a differing count throws.
        if (command.Parameters.Count != parameters.Length) throw new InvalidOperationException("the statement's parameters changed: " + sql);
        // Values are matched by name, so their order may differ between calls; an unknown name
        // fails at the lookup. As the command is shared, calls on one connection must run one
        // after another.
        for (int i = 0; i < parameters.Length; i++) command.Parameters["@" + parameters[i].Name].Value = parameters[i].Value;
        return command;
    }

    public void Dispose() => dialect.Dispose();
}
