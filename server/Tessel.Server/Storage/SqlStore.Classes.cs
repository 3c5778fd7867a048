/*
 * Answers the store's questions about classes: finding one, listing those of a trainer or learner,
 * giving one its join code, and reading the accounts and plays behind it. Each read opens its own
 * connection and closes it on return, while the join code is set through the dialect's WriteAsync,
 * which supplies the connection and transaction. The class queries select the same four columns
 * because ReadClassesAsync looks them up by name.
 */
using Tessel.Server.Plays;

namespace Tessel.Server.Storage;

public sealed partial class SqlStore
{
    public Task<ClassRecord?> FindClassByIdAsync(long id) => FindClassWhereAsync("id = @key", id);

    /// <summary>
    /// Compares with the code exactly as stored, so the caller normalises it first. A class without
    /// a code holds NULL, which equals nothing, and is not found here.
    /// </summary>
    public Task<ClassRecord?> FindClassByCodeAsync(string joinCode) => FindClassWhereAsync("join_code = @key", joinCode);

    async Task<ClassRecord?> FindClassWhereAsync(string where, object key)
    {
        await using var connection = await dialect.OpenAsync();
        await using var command = Command(connection, null, "SELECT id, name, trainer_id, join_code FROM classes WHERE " + where, ("key", key));
        var classes = await ReadClassesAsync(command);
        return classes.Count > 0 ? classes[0] : null;
    }

    public async Task<IReadOnlyList<ClassRecord>> ListClassesOfTrainerAsync(long trainerId)
    {
        await using var connection = await dialect.OpenAsync();
        await using var command = Command(connection, null,
            "SELECT id, name, trainer_id, join_code FROM classes WHERE trainer_id = @trainer ORDER BY name, id", ("trainer", trainerId));
        return await ReadClassesAsync(command);
    }

    public async Task<IReadOnlyList<ClassRecord>> ListClassesOfLearnerAsync(long userId)
    {
        await using var connection = await dialect.OpenAsync();
        await using var command = Command(connection, null,
            "SELECT id, name, trainer_id, join_code FROM classes WHERE id IN (SELECT class_id FROM class_members WHERE user_id = @user) ORDER BY name, id",
            ("user", userId));
        return await ReadClassesAsync(command);
    }

    /// <summary>
    /// False also when no class has that id, or when the class already holds this very code, as the
    /// count then includes it.
    /// </summary>
    public Task<bool> SetJoinCodeAsync(long classId, string joinCode) => dialect.WriteAsync(async (connection, transaction) =>
    {
        // Checked first so that a taken code gives false instead of an exception from the unique
        // index.
        if (await ScalarAsync(connection, transaction, "SELECT COUNT(*) FROM classes WHERE join_code = @code", ("code", joinCode)) is { } taken
            && Convert.ToInt64(taken) > 0)
            return false;
        // The IS NULL condition keeps an existing code from being replaced; zero updated rows then
        // means false.
        return await NonQueryAsync(connection, transaction, "UPDATE classes SET join_code = @code WHERE id = @id AND join_code IS NULL",
            ("code", joinCode), ("id", classId)) > 0;
    });

    public async Task<IReadOnlyList<UserRecord>> ListClassLearnersAsync(long classId)
    {
        await using var connection = await dialect.OpenAsync();
        return await ReadUsersAsync(connection, "WHERE id IN (SELECT user_id FROM class_members WHERE class_id = @class) ORDER BY id", ("class", classId));
    }

    public async Task<IReadOnlyList<PlayRecord>> GetPlaysAsync(IReadOnlyList<long> userIds)
    {
        // An empty list would produce "IN ()", which PostgreSQL rejects.
        if (userIds.Count == 0) return [];
        await using var connection = await dialect.OpenAsync();
        // Parameter names are made here, one per id; the ids themselves are values.
        var names = userIds.Select((_, i) => "@u" + i).ToArray();
        await using var command = Command(connection, null,
            "SELECT " + string.Join(", ", PlayRecord.Fields.Select(f => f.Name)) + " FROM plays WHERE user_id IN (" + string.Join(", ", names) +
            ") ORDER BY user_id, start_time, id",
            userIds.Select((id, i) => ("u" + i, (object)id)).ToArray());
        await using var reader = await command.ExecuteReaderAsync();
        var plays = new List<PlayRecord>();
        while (await reader.ReadAsync()) plays.Add(PlayRecord.FromRow(reader));
        return plays;
    }

    static async Task<List<ClassRecord>> ReadClassesAsync(System.Data.Common.DbCommand command)
    {
        await using var reader = await command.ExecuteReaderAsync();
        var classes = new List<ClassRecord>();
        // A NULL join_code arrives as DBNull, fails the string test and becomes "", the record's
        // mark for no code.
        while (await reader.ReadAsync())
            classes.Add(new ClassRecord(Convert.ToInt64(reader["id"]), (string)reader["name"], Convert.ToInt64(reader["trainer_id"]),
                reader["join_code"] is string code ? code : ""));
        return classes;
    }
}
