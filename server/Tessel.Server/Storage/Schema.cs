/*
 * Brings a database of either dialect up to the table layout the store's queries rely on.
 * MigrateAsync reads the highest version recorded in schema_version, runs the SQL of each later
 * migration in order, records each number, and commits the whole batch at once. It then compares
 * the plays table with PlayRecord.Fields, since reads such as GetPlaysAsync build their column
 * list from those fields. The store's other queries name these tables and columns as plain text,
 * so a rename here has to be matched there.
 */
namespace Tessel.Server.Storage;

/// <summary>The schema as numbered migrations; the database records the last one applied.</summary>
static class Schema
{
    /// <summary>
    /// An entry's version is its index plus one, so new migrations go at the end: inserting or
    /// reordering would shift numbers that databases have already recorded, and an edit to an
    /// applied entry never reaches them. MigrateAsync cuts the text at every ";", so none may stand
    /// inside a literal, a comment or a trigger body. A NOT NULL column added to a filled table
    /// needs a default, as trainer has. join_code is nullable instead, because a unique index
    /// accepts many NULLs but only one empty string.
    /// </summary>
    static string[] Migrations(SqlDialect d) => new[]
    {
        $@"CREATE TABLE users (
            id {d.IdColumn},
            username TEXT NOT NULL,
            email TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            gender INTEGER NOT NULL,
            country TEXT NOT NULL,
            verified INTEGER NOT NULL,
            approved INTEGER NOT NULL,
            sync_id INTEGER NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX users_country ON users (country);
        CREATE TABLE sessions (
            id {d.IdColumn},
            user_id BIGINT NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            token_hash TEXT NOT NULL UNIQUE,
            expires_at BIGINT NOT NULL);
        CREATE INDEX sessions_user ON sessions (user_id);
        CREATE TABLE email_tokens (
            id {d.IdColumn},
            user_id BIGINT NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            kind TEXT NOT NULL,
            token_hash TEXT NOT NULL UNIQUE,
            expires_at BIGINT NOT NULL);
        CREATE INDEX email_tokens_user ON email_tokens (user_id, kind);
        CREATE TABLE plays (
            id {d.IdColumn},
            user_id BIGINT NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            play_key TEXT NOT NULL,
            offline INTEGER NOT NULL,
            level_id INTEGER NOT NULL,
            session_id INTEGER NOT NULL,
            inv_symptom_ident_acc DOUBLE PRECISION NOT NULL,
            inv_symptom_desc_abil DOUBLE PRECISION NOT NULL,
            inv_time INTEGER NOT NULL,
            diag_cause_acc DOUBLE PRECISION NOT NULL,
            diag_cause_conf DOUBLE PRECISION NOT NULL,
            diag_symptom_assoc DOUBLE PRECISION NOT NULL,
            diag_time INTEGER NOT NULL,
            stars INTEGER NOT NULL,
            start_time TEXT NOT NULL,
            end_time TEXT NOT NULL,
            diag_score DOUBLE PRECISION NOT NULL,
            inv_score DOUBLE PRECISION NOT NULL,
            score INTEGER NOT NULL,
            plant TEXT NOT NULL,
            major_cause TEXT NOT NULL,
            selected_major_cause TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            UNIQUE (user_id, play_key));
        CREATE TABLE kept (
            user_id BIGINT NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            level_id INTEGER NOT NULL,
            play_id BIGINT NOT NULL REFERENCES plays (id),
            score INTEGER NOT NULL,
            PRIMARY KEY (user_id, level_id));",
        // Trainers, their classes, and the learning records and analytics events the game sends.
        $@"ALTER TABLE users ADD COLUMN trainer INTEGER NOT NULL DEFAULT 0;
        CREATE TABLE classes (
            id {d.IdColumn},
            name TEXT NOT NULL UNIQUE,
            trainer_id BIGINT NOT NULL REFERENCES users (id) ON DELETE CASCADE);
        CREATE TABLE class_members (
            class_id BIGINT NOT NULL REFERENCES classes (id) ON DELETE CASCADE,
            user_id BIGINT NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            PRIMARY KEY (class_id, user_id));
        CREATE INDEX class_members_user ON class_members (user_id);
        CREATE TABLE statements (
            id {d.IdColumn},
            statement_id TEXT NOT NULL UNIQUE,
            user_id BIGINT NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            body TEXT NOT NULL,
            stored_at BIGINT NOT NULL,
            forward_state INTEGER NOT NULL DEFAULT 0,
            forward_note TEXT NOT NULL DEFAULT '');
        CREATE INDEX statements_user ON statements (user_id, id);
        CREATE INDEX statements_forward ON statements (forward_state, id);
        CREATE TABLE analytics_events (
            id {d.IdColumn},
            event_id TEXT NOT NULL UNIQUE,
            user_id BIGINT NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            name TEXT NOT NULL,
            body TEXT NOT NULL,
            received_at BIGINT NOT NULL);",
        // Classes get the code a learner joins with; classes made before keep none until their trainer's page gives them one.
        @"ALTER TABLE classes ADD COLUMN join_code TEXT;
        CREATE UNIQUE INDEX classes_join_code ON classes (join_code);",
    };

    /// <summary>
    /// Can run at every start: on an up-to-date database the loop does nothing and only the column
    /// check remains. Throws InvalidOperationException when the database is newer than the code or
    /// plays lacks a field's column.
    /// </summary>
    public static async Task MigrateAsync(SqlDialect dialect)
    {
        await using var connection = await dialect.OpenAsync();
        // Must exist before the version can be read; IF NOT EXISTS makes repeated runs harmless.
        // It runs outside the transaction, so the empty table stays even if a migration fails
        // later.
        await SqlStore.NonQueryAsync(connection, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var migrations = Migrations(dialect);
        // One transaction spans all pending migrations: when a statement throws, it is disposed
        // without a commit, and both the schema changes and the version rows roll back together.
        await using var transaction = await connection.BeginTransactionAsync();
        // MAX over an empty table is NULL, which COALESCE turns into 0, so a new database starts
        // with migration 1. Convert accepts whichever integer width the provider returns.
        var current = Convert.ToInt32(await SqlStore.ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version") ?? 0);
        // Older code cannot know what later migrations changed, so it stops before touching
        // anything.
        if (current > migrations.Length)
            throw new InvalidOperationException($"The database has schema version {current}, newer than this service ({migrations.Length}).");
        // With three migrations, a database at version 1 runs entries 1 and 2 of the array and
        // records versions 2 and 3; one at version 3 skips the loop.
        for (int version = current + 1; version <= migrations.Length; version++)
        {
            // Statements are sent one by one; trimming and dropping empty pieces removes what is
            // left after the last ";".
            foreach (var statement in migrations[version - 1].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                await SqlStore.NonQueryAsync(connection, transaction, statement);
            // Adds a row rather than updating one, so the table keeps one row per applied version
            // and MAX finds the latest.
            await SqlStore.NonQueryAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ("v", version));
        }
        await transaction.CommitAsync();
        // Runs after the commit, so a failure here stops the caller but leaves the new migrations
        // applied.
        await CheckPlayColumnsAsync(connection);
    }

    // The migrations above are history and stay as written; a play field added without a migration is caught here.
    static async Task CheckPlayColumnsAsync(System.Data.Common.DbConnection connection)
    {
        // The condition is never true, so no rows are read, yet the reader still describes every
        // column of the table in both dialects.
        await using var command = SqlStore.Command(connection, null, "SELECT * FROM plays WHERE 1 = 0");
        await using var reader = await command.ExecuteReaderAsync();
        // Names are compared exactly, including case, so a field's name must be spelled as the
        // database reports its column.
        var columns = Enumerable.Range(0, reader.FieldCount).Select(reader.GetName).ToHashSet(StringComparer.Ordinal);
        // Looks one way only: a field without a column is an error, while extra columns such as
        // created_at are not reported.
        var missing = Plays.PlayRecord.Fields.Select(f => f.Name).Where(name => !columns.Contains(name)).ToArray();
        if (missing.Length > 0)
            throw new InvalidOperationException("The plays table has no column for " + string.Join(", ", missing) + "; a migration is missing.");
    }
}
