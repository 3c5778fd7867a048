/*
 * Keeps trainers, classes and learners' activity records. Changes go through dialect.WriteAsync,
 * which hands each delegate a connection and transaction to pass on; reads open a connection of
 * their own and dispose it. Activity lands in one of two tables, and only statements take part in
 * forwarding: rows with forward_state 0 are read in id order, then marked by SetForwardStateAsync.
 * Both statement queries end in ReadStatementsAsync, so they must select the same four columns.
 */
namespace Tessel.Server.Storage;

public sealed partial class SqlStore
{
    /// <summary>
    /// The count is of rows matched, not values changed, so repeating this for a trainer still
    /// gives true; false means the id is unknown.
    /// </summary>
    public Task<bool> SetTrainerAsync(long userId) => dialect.WriteAsync(async (connection, transaction) =>
        await NonQueryAsync(connection, transaction, "UPDATE users SET trainer = 1 WHERE id = @id", ("id", userId)) > 0);

    public async Task<bool> IsTrainerAsync(long userId)
    {
        await using var connection = await dialect.OpenAsync();
        return Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM users WHERE id = @id AND trainer = 1", ("id", userId)) ?? 0) > 0;
    }

    /// <summary>
    /// ON CONFLICT names no column, so a clash on any unique constraint inserts nothing and returns
    /// no row. The caller gets null and cannot tell from it which value was taken.
    /// </summary>
    public Task<long?> CreateClassAsync(string name, long trainerId, string joinCode) => dialect.WriteAsync(async (connection, transaction) =>
    {
        var id = await ScalarAsync(connection, transaction,
            "INSERT INTO classes (name, trainer_id, join_code) VALUES (@name, @trainer, @code) ON CONFLICT DO NOTHING RETURNING id",
            ("name", name), ("trainer", trainerId), ("code", joinCode));
        return id is null ? (long?)null : Convert.ToInt64(id);
    });

    public Task<ClassRecord?> FindClassAsync(string name) => FindClassWhereAsync("name = @key", name);

    /// <summary>
    /// True only when the pair is new; adding a member again changes nothing and gives false.
    /// </summary>
    public Task<bool> AddToClassAsync(long classId, long userId) => dialect.WriteAsync(async (connection, transaction) =>
        await NonQueryAsync(connection, transaction,
            "INSERT INTO class_members (class_id, user_id) VALUES (@class, @user) ON CONFLICT (class_id, user_id) DO NOTHING",
            ("class", classId), ("user", userId)) > 0);

    public async Task<IReadOnlyList<long>> ListClassMembersAsync(long classId)
    {
        await using var connection = await dialect.OpenAsync();
        await using var command = Command(connection, null, "SELECT user_id FROM class_members WHERE class_id = @class ORDER BY user_id", ("class", classId));
        await using var reader = await command.ExecuteReaderAsync();
        var members = new List<long>();
        while (await reader.ReadAsync()) members.Add(Convert.ToInt64(reader["user_id"]));
        return members;
    }

    /// <summary>
    /// The join gives one row per class the two share, so a learner in two of the trainer's classes
    /// counts 2. A learner known only to another trainer's class counts 0 and gives false.
    /// </summary>
    public async Task<bool> IsLearnerOfTrainerAsync(long trainerId, long learnerId)
    {
        await using var connection = await dialect.OpenAsync();
        return Convert.ToInt64(await ScalarAsync(connection, null,
            "SELECT COUNT(*) FROM class_members m JOIN classes c ON c.id = m.class_id WHERE c.trainer_id = @trainer AND m.user_id = @learner",
            ("trainer", trainerId), ("learner", learnerId)) ?? 0) > 0;
    }

    /// <summary>
    /// Returns the ids this user holds after the write, in the order sent. If user 7 sends a and b,
    /// and b already belongs to user 9, the answer is just a. An id sent twice in one call is
    /// stored once but listed twice.
    /// </summary>
    public Task<IReadOnlyList<string>> SaveActivityAsync(long userId, IReadOnlyList<ActivityRecord> records, DateTimeOffset now) =>
        dialect.WriteAsync<IReadOnlyList<string>>(async (connection, transaction) =>
    {
        var stored = new List<string>(records.Count);
        foreach (var record in records)
        {
            // The match is exact, and a record of any other kind goes to analytics_events.
            bool statement = record.Kind == "statement";
            await NonQueryAsync(connection, transaction, statement
                    ? "INSERT INTO statements (statement_id, user_id, body, stored_at) VALUES (@id, @user, @body, @now) ON CONFLICT (statement_id) DO NOTHING"
                    : "INSERT INTO analytics_events (event_id, user_id, name, body, received_at) VALUES (@id, @user, @name, @body, @now) ON CONFLICT (event_id) DO NOTHING",
                ("id", record.Id), ("user", userId), ("name", record.Name), ("body", record.Body), ("now", now.ToUnixTimeSeconds()));
            // A record sent again after a lost answer is acknowledged again; an id another account holds is not this learner's.
            var owner = await ScalarAsync(connection, transaction, statement
                    ? "SELECT user_id FROM statements WHERE statement_id = @id"
                    : "SELECT user_id FROM analytics_events WHERE event_id = @id", ("id", record.Id));
            if (owner is not null && Convert.ToInt64(owner) == userId) stored.Add(record.Id);
        }
        return stored;
    });

    public async Task<IReadOnlyList<StoredStatement>> GetStatementsAsync(IReadOnlyList<long> userIds)
    {
        // PostgreSQL rejects an empty IN (), so an empty list is answered without a query.
        if (userIds.Count == 0) return [];
        await using var connection = await dialect.OpenAsync();
        // Parameter names are made here, one per id; the ids themselves are values.
        var names = userIds.Select((_, i) => "@u" + i).ToArray();
        await using var command = Command(connection, null,
            "SELECT id, statement_id, user_id, body FROM statements WHERE user_id IN (" + string.Join(", ", names) + ") ORDER BY id",
            userIds.Select((id, i) => ("u" + i, (object)id)).ToArray());
        return await ReadStatementsAsync(command);
    }

    public async Task<int> CountEventsAsync(long userId)
    {
        await using var connection = await dialect.OpenAsync();
        return Convert.ToInt32(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM analytics_events WHERE user_id = @id", ("id", userId)) ?? 0);
    }

    /// <summary>
    /// Reading does not claim the rows: the same ones come back until SetForwardStateAsync moves
    /// them off state 0.
    /// </summary>
    public async Task<IReadOnlyList<StoredStatement>> GetStatementsToForwardAsync(int limit)
    {
        await using var connection = await dialect.OpenAsync();
        await using var command = Command(connection, null,
            "SELECT id, statement_id, user_id, body FROM statements WHERE forward_state = 0 ORDER BY id LIMIT @limit", ("limit", limit));
        return await ReadStatementsAsync(command);
    }

    /// <summary>
    /// The rows are values of the id column, not statement_id. The enum is stored as its number, so
    /// renumbering ForwardState would change the meaning of rows already saved. The returned count
    /// only gives WriteAsync a result; callers see a plain Task.
    /// </summary>
    public Task SetForwardStateAsync(IReadOnlyList<long> rows, ForwardState state, string note) => dialect.WriteAsync(async (connection, transaction) =>
    {
        foreach (var row in rows)
            await NonQueryAsync(connection, transaction, "UPDATE statements SET forward_state = @state, forward_note = @note WHERE id = @id",
                ("state", (int)state), ("note", note), ("id", row));
        return rows.Count;
    });

    /// <summary>
    /// Columns are read by name, and the string casts throw on NULL. The reader is closed here,
    /// while the command stays the caller's to dispose.
    /// </summary>
    static async Task<IReadOnlyList<StoredStatement>> ReadStatementsAsync(System.Data.Common.DbCommand command)
    {
        await using var reader = await command.ExecuteReaderAsync();
        var statements = new List<StoredStatement>();
        while (await reader.ReadAsync())
            statements.Add(new StoredStatement(Convert.ToInt64(reader["id"]), (string)reader["statement_id"], Convert.ToInt64(reader["user_id"]), (string)reader["body"]));
        return statements;
    }
}
