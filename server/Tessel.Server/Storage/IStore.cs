using Tessel.Server.Plays;

namespace Tessel.Server.Storage;

public sealed record UserRecord(long Id, string Username, string Email, string PasswordHash, int Gender, string Country,
    bool Verified, bool Approved, int SyncId);

public sealed record SessionRecord(long Id, long UserId, DateTimeOffset ExpiresAt);

public sealed record LeaderboardRow(long UserId, string Username, string Country, long Score);

/// <summary>Everything the service keeps. Each operation is atomic on its own.</summary>
public partial interface IStore : IDisposable
{
    /// <summary>Creates the schema or migrates it to the current version.</summary>
    Task MigrateAsync();
    /// <summary>The new user's id, or null when the e-mail address is taken.</summary>
    Task<long?> CreateUserAsync(string username, string email, string passwordHash, int gender, string country, bool approved, DateTimeOffset now);
    Task<UserRecord?> FindUserByEmailAsync(string email);
    Task<UserRecord?> FindUserByIdAsync(long id);
    Task SetVerifiedAsync(long userId);
    Task SetApprovedAsync(long userId);
    /// <summary>Replaces the password and ends every session of the user.</summary>
    Task SetPasswordAsync(long userId, string passwordHash);
    Task<IReadOnlyList<UserRecord>> ListUsersAwaitingApprovalAsync();

    Task<long> CreateSessionAsync(long userId, byte[] tokenHash, DateTimeOffset expiresAt);
    Task<SessionRecord?> FindSessionAsync(byte[] tokenHash);

    /// <summary>Stores a one-use e-mail token ("verify" or "reset"), replacing earlier ones of that kind for the user.</summary>
    Task CreateEmailTokenAsync(long userId, string kind, byte[] tokenHash, DateTimeOffset expiresAt);
    /// <summary>Deletes a valid token and returns its user, or null when it is unknown, used or expired.</summary>
    Task<long?> ConsumeEmailTokenAsync(string kind, byte[] tokenHash, DateTimeOffset now);
    /// <summary>The user of a valid token, which stays as it is; null when it is unknown, used or expired.</summary>
    Task<long?> FindEmailTokenAsync(string kind, byte[] tokenHash, DateTimeOffset now);
    /// <summary>Ends one session; false when there was none with that token.</summary>
    Task<bool> DeleteSessionAsync(byte[] tokenHash);
    /// <summary>Deletes every play of the user and raises the sync id, so the user's devices load the emptied profile.</summary>
    Task DeletePlaysAsync(long userId);
    /// <summary>Deletes the user with everything kept of them: plays, sessions, e-mail tokens.</summary>
    Task DeleteUserAsync(long userId);

    /// <summary>Stores the plays not stored before (by <see cref="PlayRecord.PlayKey"/>), updates the kept record per level
    /// and, when anything new was stored, increments the user's sync id. Returns the sync id after the write.</summary>
    Task<int> SavePlaysAsync(long userId, IReadOnlyList<PlayRecord> plays, DateTimeOffset now);
    Task<int> GetSyncIdAsync(long userId);
    /// <summary>The kept (best) record of every level the user played, by level id.</summary>
    Task<IReadOnlyList<PlayRecord>> GetKeptRecordsAsync(long userId);
    Task<int> CountPlaysAsync(long userId);
    /// <summary>Users ranked by the sum of their kept records' points, best first; only those of <paramref name="country"/> when given.</summary>
    Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAsync(string? country, int limit);
    /// <summary>The user's own total (0 when nothing is kept).</summary>
    Task<long> GetTotalScoreAsync(long userId);
}
