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
            users.Add(new UserRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                Convert.ToInt32(reader.GetValue(4)), reader.GetString(5), Convert.ToInt64(reader.GetValue(6)) != 0,
                Convert.ToInt64(reader.GetValue(7)) != 0, Convert.ToInt32(reader.GetValue(8))));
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
        return new SessionRecord(reader.GetInt64(0), reader.GetInt64(1), DateTimeOffset.FromUnixTimeSeconds(reader.GetInt64(2)));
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
        var user = reader.GetInt64(0);
        return reader.GetInt64(1) > now.ToUnixTimeSeconds() ? user : null;
    }

    public async Task<int> SavePlaysAsync(long userId, IReadOnlyList<PlayRecord> plays, DateTimeOffset now)
    {
        await using var connection = await dialect.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var current = await ScalarAsync(connection, transaction, "SELECT sync_id FROM users WHERE id = @id" + dialect.LockRowSuffix, ("id", userId))
            ?? throw new InvalidOperationException("unknown user");
        int stored = 0;
        foreach (var play in plays)
        {
            var id = await ScalarAsync(connection, transaction,
                "INSERT INTO plays (user_id, play_key, offline, level_id, session_id, inv_symptom_ident_acc, inv_symptom_desc_abil, inv_time, " +
                "diag_cause_acc, diag_cause_conf, diag_symptom_assoc, diag_time, stars, start_time, end_time, diag_score, inv_score, score, " +
                "plant, major_cause, selected_major_cause, created_at) VALUES (@user, @key, @offline, @level, @session, @ident, @desc, @invtime, " +
                "@causeacc, @causeconf, @assoc, @diagtime, @stars, @start, @end, @diagscore, @invscore, @score, @plant, @major, @selected, @now) " +
                "ON CONFLICT (user_id, play_key) DO NOTHING RETURNING id",
                ("user", userId), ("key", play.PlayKey), ("offline", play.Offline ? 1 : 0), ("level", play.LevelId), ("session", play.SessionId),
                ("ident", play.InvSymptomIdentAcc), ("desc", play.InvSymptomDescAbil), ("invtime", play.InvTime),
                ("causeacc", play.DiagCauseAcc), ("causeconf", play.DiagCauseConf), ("assoc", play.DiagSymptomAssoc),
                ("diagtime", play.DiagTime), ("stars", play.Stars), ("start", play.StartTime), ("end", play.EndTime),
                ("diagscore", play.DiagScore), ("invscore", play.InvScore), ("score", play.Score), ("plant", play.Plant),
                ("major", play.MajorCause), ("selected", play.SelectedMajorCause), ("now", now.ToUnixTimeSeconds()));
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
            "SELECT p.id, p.offline, p.level_id, p.session_id, p.inv_symptom_ident_acc, p.inv_symptom_desc_abil, p.inv_time, p.diag_cause_acc, " +
            "p.diag_cause_conf, p.diag_symptom_assoc, p.diag_time, p.stars, p.start_time, p.end_time, p.diag_score, p.inv_score, p.score, " +
            "p.plant, p.major_cause, p.selected_major_cause FROM kept k JOIN plays p ON p.id = k.play_id WHERE k.user_id = @user ORDER BY k.level_id",
            ("user", userId));
        await using var reader = await command.ExecuteReaderAsync();
        var records = new List<PlayRecord>();
        while (await reader.ReadAsync())
            records.Add(new PlayRecord
            {
                Id = reader.GetInt64(0), UserId = userId, Offline = Convert.ToInt64(reader.GetValue(1)) != 0,
                LevelId = Convert.ToInt32(reader.GetValue(2)), SessionId = Convert.ToInt32(reader.GetValue(3)),
                InvSymptomIdentAcc = reader.GetDouble(4), InvSymptomDescAbil = reader.GetDouble(5), InvTime = Convert.ToInt32(reader.GetValue(6)),
                DiagCauseAcc = reader.GetDouble(7), DiagCauseConf = reader.GetDouble(8), DiagSymptomAssoc = reader.GetDouble(9),
                DiagTime = Convert.ToInt32(reader.GetValue(10)), Stars = Convert.ToInt32(reader.GetValue(11)),
                StartTime = reader.GetString(12), EndTime = reader.GetString(13), DiagScore = reader.GetDouble(14), InvScore = reader.GetDouble(15),
                Score = Convert.ToInt32(reader.GetValue(16)), Plant = reader.GetString(17), MajorCause = reader.GetString(18),
                SelectedMajorCause = reader.GetString(19),
            });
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
            rows.Add(new LeaderboardRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), Convert.ToInt64(reader.GetValue(3))));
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
