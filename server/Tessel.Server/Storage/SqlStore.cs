using System.Data.Common;
using Tessel.Server.Plays;

namespace Tessel.Server.Storage;

/// <summary>The store on SQLite or PostgreSQL; every value reaches the database as a parameter.</summary>
public sealed class SqlStore : IStore
{
    readonly SqlDialect dialect;

    public SqlStore(SqlDialect dialect) => this.dialect = dialect;

    public string DatabaseName => dialect.Name;

    /// <summary>The store the options ask for: PostgreSQL with a connection string, else SQLite in the data folder.</summary>
    public static SqlStore Open(ServerOptions options)
    {
        if (options.ConnectionString.Length > 0) return new SqlStore(new PostgresDialect(options.ConnectionString));
        Directory.CreateDirectory(options.DataDir);
        return new SqlStore(new SqliteDialect(Path.Combine(options.DataDir, "tessel.db")));
    }

    public Task MigrateAsync() => Schema.MigrateAsync(dialect);

    public async Task<long?> CreateUserAsync(string username, string email, string passwordHash, int gender, string country, bool approved, DateTimeOffset now)
    {
        await using var connection = await dialect.OpenAsync();
        var id = await ScalarAsync(connection, null,
            "INSERT INTO users (username, email, password_hash, gender, country, verified, approved, sync_id, created_at) " +
            "VALUES (@username, @email, @hash, @gender, @country, 0, @approved, 0, @now) ON CONFLICT (email) DO NOTHING RETURNING id",
            ("username", username), ("email", email), ("hash", passwordHash), ("gender", gender), ("country", country),
            ("approved", approved ? 1 : 0), ("now", now.ToUnixTimeSeconds()));
        return id is null ? null : Convert.ToInt64(id);
    }

    public Task<UserRecord?> FindUserByEmailAsync(string email) => FindUserAsync("email = @key", email);

    public Task<UserRecord?> FindUserByIdAsync(long id) => FindUserAsync("id = @key", id);

    async Task<UserRecord?> FindUserAsync(string where, object key)
    {
        await using var connection = await dialect.OpenAsync();
        var users = await ReadUsersAsync(connection, "WHERE " + where, ("key", key));
        return users.Count > 0 ? users[0] : null;
    }

    public async Task<IReadOnlyList<UserRecord>> ListUsersAwaitingApprovalAsync()
    {
        await using var connection = await dialect.OpenAsync();
        return await ReadUsersAsync(connection, "WHERE approved = 0 ORDER BY id");
    }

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

    public async Task SetPasswordAsync(long userId, string passwordHash)
    {
        await using var connection = await dialect.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await NonQueryAsync(connection, transaction, "UPDATE users SET password_hash = @hash WHERE id = @id", ("hash", passwordHash), ("id", userId));
        await NonQueryAsync(connection, transaction, "DELETE FROM sessions WHERE user_id = @id", ("id", userId));
        await transaction.CommitAsync();
    }

    public async Task<long> CreateSessionAsync(long userId, byte[] tokenHash, DateTimeOffset expiresAt)
    {
        await using var connection = await dialect.OpenAsync();
        var id = await ScalarAsync(connection, null,
            "INSERT INTO sessions (user_id, token_hash, expires_at) VALUES (@user, @hash, @expires) RETURNING id",
            ("user", userId), ("hash", Convert.ToHexString(tokenHash)), ("expires", expiresAt.ToUnixTimeSeconds()));
        return Convert.ToInt64(id);
    }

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

    public async Task CreateEmailTokenAsync(long userId, string kind, byte[] tokenHash, DateTimeOffset expiresAt)
    {
        await using var connection = await dialect.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await NonQueryAsync(connection, transaction, "DELETE FROM email_tokens WHERE user_id = @user AND kind = @kind", ("user", userId), ("kind", kind));
        await NonQueryAsync(connection, transaction,
            "INSERT INTO email_tokens (user_id, kind, token_hash, expires_at) VALUES (@user, @kind, @hash, @expires)",
            ("user", userId), ("kind", kind), ("hash", Convert.ToHexString(tokenHash)), ("expires", expiresAt.ToUnixTimeSeconds()));
        await transaction.CommitAsync();
    }

    public async Task<long?> ConsumeEmailTokenAsync(string kind, byte[] tokenHash, DateTimeOffset now)
    {
        await using var connection = await dialect.OpenAsync();
        // The row goes whatever its age, so a token is used at most once; an expired one is refused.
        await using var command = Command(connection, null,
            "DELETE FROM email_tokens WHERE kind = @kind AND token_hash = @hash RETURNING user_id, expires_at",
            ("kind", kind), ("hash", Convert.ToHexString(tokenHash)));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        var user = Convert.ToInt64(reader["user_id"]);
        return Convert.ToInt64(reader["expires_at"]) > now.ToUnixTimeSeconds() ? user : null;
    }

    // Parameters are named after their columns; every name comes from the field table, none from outside.
    static readonly string InsertPlay =
        "INSERT INTO plays (user_id, play_key, created_at, " + string.Join(", ", PlayRecord.SentFields.Select(f => f.Name)) + ") " +
        "VALUES (@user_id, @play_key, @created_at, " + string.Join(", ", PlayRecord.SentFields.Select(f => "@" + f.Name)) + ") " +
        "ON CONFLICT (user_id, play_key) DO NOTHING RETURNING id";

    public async Task<int> SavePlaysAsync(long userId, IReadOnlyList<PlayRecord> plays, DateTimeOffset now)
    {
        await using var connection = await dialect.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var current = await ScalarAsync(connection, transaction, "SELECT sync_id FROM users WHERE id = @id" + dialect.LockRowSuffix, ("id", userId))
            ?? throw new InvalidOperationException("unknown user");
        int stored = 0;
        foreach (var play in plays)
        {
            var parameters = new List<(string, object)>(PlayRecord.SentFields.Count + 3)
            {
                ("user_id", userId), ("play_key", play.PlayKey), ("created_at", now.ToUnixTimeSeconds()),
            };
            foreach (var field in PlayRecord.SentFields) parameters.Add((field.Name, field.Value(play)));
            var id = await ScalarAsync(connection, transaction, InsertPlay, parameters.ToArray());
            if (id is null) continue;
            stored++;
            // The client's rule: a new play replaces the kept one only with strictly more points, so ties keep the earlier play.
            var kept = await ScalarAsync(connection, transaction,
                "SELECT score FROM kept WHERE user_id = @user AND level_id = @level", ("user", userId), ("level", play.LevelId));
            if (kept is null)
                await NonQueryAsync(connection, transaction,
                    "INSERT INTO kept (user_id, level_id, play_id, score) VALUES (@user, @level, @play, @score)",
                    ("user", userId), ("level", play.LevelId), ("play", Convert.ToInt64(id)), ("score", play.Score));
            else if (Convert.ToInt64(kept) < play.Score)
                await NonQueryAsync(connection, transaction,
                    "UPDATE kept SET play_id = @play, score = @score WHERE user_id = @user AND level_id = @level",
                    ("user", userId), ("level", play.LevelId), ("play", Convert.ToInt64(id)), ("score", play.Score));
        }
        int syncId = Convert.ToInt32(current);
        if (stored > 0)
        {
            syncId++;
            await NonQueryAsync(connection, transaction, "UPDATE users SET sync_id = @sync WHERE id = @id", ("sync", syncId), ("id", userId));
        }
        await transaction.CommitAsync();
        return syncId;
    }

    public async Task<int> GetSyncIdAsync(long userId)
    {
        await using var connection = await dialect.OpenAsync();
        return Convert.ToInt32(await ScalarAsync(connection, null, "SELECT sync_id FROM users WHERE id = @id", ("id", userId)) ?? 0);
    }

    public async Task<int> CountPlaysAsync(long userId)
    {
        await using var connection = await dialect.OpenAsync();
        return Convert.ToInt32(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM plays WHERE user_id = @id", ("id", userId)));
    }

    public async Task<IReadOnlyList<PlayRecord>> GetKeptRecordsAsync(long userId)
    {
        await using var connection = await dialect.OpenAsync();
        await using var command = Command(connection, null,
            "SELECT " + string.Join(", ", PlayRecord.Fields.Select(f => "p." + f.Name)) +
            " FROM kept k JOIN plays p ON p.id = k.play_id WHERE k.user_id = @user ORDER BY k.level_id", ("user", userId));
        await using var reader = await command.ExecuteReaderAsync();
        var records = new List<PlayRecord>();
        while (await reader.ReadAsync()) records.Add(PlayRecord.FromRow(reader));
        return records;
    }

    public async Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAsync(string? country, int limit)
    {
        await using var connection = await dialect.OpenAsync();
        var filter = country is null ? "" : "WHERE u.country = @country ";
        var parameters = new List<(string, object)> { ("limit", limit) };
        if (country is not null) parameters.Add(("country", country));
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
        var total = await ScalarAsync(connection, null, "SELECT SUM(score) FROM kept WHERE user_id = @user", ("user", userId));
        return total is null ? 0 : Convert.ToInt64(total);
    }

    async Task ExecuteAsync(string sql, params (string, object)[] parameters)
    {
        await using var connection = await dialect.OpenAsync();
        await NonQueryAsync(connection, null, sql, parameters);
    }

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

    internal static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string, object)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        var value = await command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    internal static async Task NonQueryAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string, object)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync();
    }

    public void Dispose() => dialect.Dispose();
}
