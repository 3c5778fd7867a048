using System.Globalization;
using System.Text.Json.Nodes;
using Tessel.Server.Accounts;
using Tessel.Server.Plays;
using Tessel.Server.Storage;

namespace Tessel.Server.Api;

/// <summary>The nine methods the client calls.</summary>
public sealed class TrainingApi
{
    public const int LeaderboardRows = 10;
    /// <summary>Mails one account may be sent per kind (verification, reset) in the throttle's window.</summary>
    const int MailsPerAccount = 5;
    /// <summary>Longest password text a login hashes; longer ones cannot be ours, so they are refused unhashed.</summary>
    public const int MaxLoginPasswordLength = 1024;
    /// <summary>Characters of another learner's name that leave the service, as the client shows them.</summary>
    public const int PublicNameLength = 6;
    /// <summary>The "v_api" this service speaks.</summary>
    public const string ApiVersion = "1";

    readonly IStore store;
    readonly ServerOptions options;
    readonly PasswordHasher hasher;
    readonly LoginThrottle throttle;
    readonly Outbox outbox;
    readonly PlayCheck plays;
    readonly MailQueue mails;
    readonly ILogger log;

    public TrainingApi(IStore store, ServerOptions options, PasswordHasher hasher, LoginThrottle throttle, Outbox outbox, PlayCheck plays,
        MailQueue mails, ILogger log)
    {
        this.plays = plays;
        this.mails = mails;
        this.store = store;
        this.options = options;
        this.hasher = hasher;
        this.throttle = throttle;
        this.outbox = outbox;
        this.log = log;
    }

    DateTimeOffset Now => options.Clock.GetUtcNow();

    public async Task<JsonNode> LoginAsync(ApiFields fields, string address)
    {
        CheckApiVersion(fields);
        var (user, token, sessionId) = await SignInAsync(fields.Required("email"), fields.Required("password"), address);
        var version = typeof(TrainingApi).Assembly.GetName().Version ?? new Version(1, 0, 0);
        return new JsonObject
        {
            ["user_id"] = ApiFields.Number(user.Id),
            ["token"] = token,
            ["session_id"] = ApiFields.Number(sessionId),
            ["version"] = new JsonObject
            {
                ["ver_major"] = ApiFields.Number(version.Major),
                ["ver_minor"] = ApiFields.Number(version.Minor),
                ["ver_patch"] = ApiFields.Number(Math.Max(0, version.Build)),
            },
        };
    }

    /// <summary>Checks the password under the sign-in limits and opens a session: the game's login and the web pages' sign-in alike.</summary>
    /// <exception cref="ApiError">The sign-in is refused, with the code the game or the page shows.</exception>
    public async Task<(UserRecord User, string Token, long SessionId)> SignInAsync(string emailText, string password, string address)
    {
        var email = AccountRules.NormaliseEmail(emailText);
        if (email.Length > AccountRules.MAX_USERNAME_LENGTH || password.Length > MaxLoginPasswordLength) throw new ApiError(ErrorCode.LoginFailed);
        using var attempt = throttle.TryBegin(email, address) ?? throw new ApiError(ErrorCode.TooManyAttempts);
        var user = await store.FindUserByEmailAsync(email);
        // An unknown address takes as long as a check, so timing does not tell which addresses exist.
        var matches = user is not null ? await Hashing(hasher.VerifyAsync(password, user.PasswordHash)) : await Hashing(hasher.VerifyNothingAsync());
        if (!matches || user is null)
        {
            attempt.Failed();
            log.LogInformation("Login refused");
            throw new ApiError(ErrorCode.LoginFailed);
        }
        attempt.Succeeded();
        if (!user.Verified) throw new ApiError(ErrorCode.LoginEmailNotVerified);
        if (options.RequireApproval && !user.Approved) throw new ApiError(ErrorCode.LoginEmailNotApproved);
        var token = SecretToken.Create();
        var sessionId = await store.CreateSessionAsync(user.Id, SecretToken.HashOf(token), Now + options.SessionLifetime);
        log.LogInformation("User {UserId} signed in", user.Id);
        return (user, token, sessionId);
    }

    public async Task<JsonNode> CreateUserAsync(ApiFields fields, string address)
    {
        CheckApiVersion(fields);
        var emailText = fields.Required("email").Trim();
        var username = (fields["username"] ?? emailText).Trim();
        var password = fields.Required("password");
        if (!AccountRules.IsValidEmail(emailText)) throw new ApiError(ErrorCode.EmailInvalid);
        if (username.Length < AccountRules.MIN_USERNAME_LENGTH) throw new ApiError(ErrorCode.UsernameTooShort);
        if (username.Length > AccountRules.MAX_USERNAME_LENGTH) throw new ApiError(ErrorCode.UsernameTooLong);
        if (username.Any(char.IsControl)) throw new ApiError(ErrorCode.UsernameInvalid);
        var email = AccountRules.NormaliseEmail(emailText);
        if (AccountRules.CheckPassword(password, email) is { } passwordError) throw new ApiError(passwordError);
        if (!int.TryParse(fields.Required("gender"), NumberStyles.None, CultureInfo.InvariantCulture, out var gender) || gender is not (0 or 1))
            throw new ApiError(ErrorCode.GenderInvalid);
        var country = fields.Required("country");
        if (!AccountRules.Countries.Contains(country)) throw new ApiError(ErrorCode.CountryInvalid);
        if (!throttle.TryUse("register:" + address, options.MailsPerAddress)) throw new ApiError(ErrorCode.TooManyAttempts);

        var id = await store.CreateUserAsync(username, email, await Hashing(hasher.HashAsync(password)), gender, country, !options.RequireApproval, Now)
            ?? throw new ApiError(ErrorCode.EmailInUse);
        await SendVerificationAsync(id, email);
        log.LogInformation("User {UserId} registered", id);
        return ApiFields.Number(id);
    }

    public async Task<JsonNode> ResendVerifyEmailAsync(string uidText, string address)
    {
        if (!long.TryParse(uidText, NumberStyles.None, CultureInfo.InvariantCulture, out var uid)) throw new ApiError(ErrorCode.BadRequest);
        if (!throttle.TryUse("resend-ip:" + address, options.MailsPerAddress) || !throttle.TryUse("resend:" + uid, MailsPerAccount))
            throw new ApiError(ErrorCode.TooManyAttempts);
        var user = await store.FindUserByIdAsync(uid);
        // The same answer whether or not the id exists or is verified already.
        if (user is { Verified: false }) await SendVerificationAsync(user.Id, user.Email);
        return new JsonObject { ["success"] = "true", ["message"] = "VERIFY_EMAIL_SENT", ["code"] = "0" };
    }

    public async Task<JsonNode> RequestResetPasswordAsync(ApiFields fields, string address)
    {
        var email = AccountRules.NormaliseEmail(fields.Required("email"));
        if (!throttle.TryUse("reset-ip:" + address, options.MailsPerAddress)) throw new ApiError(ErrorCode.TooManyAttempts);
        // The same answer, as fast, for every address: the account is looked up only after it has gone, and a mail goes out
        // only for a real account within its own limit.
        mails.Enqueue(async () =>
        {
            if (email.Length > AccountRules.MAX_USERNAME_LENGTH || await store.FindUserByEmailAsync(email) is not { } user
                || !throttle.TryUse("reset:" + user.Id, MailsPerAccount))
                return;
            var token = SecretToken.Create();
            await store.CreateEmailTokenAsync(user.Id, "reset", SecretToken.HashOf(token), Now + options.ResetTokenLifetime);
            outbox.Send(user.Email, "Reset your Tessel password",
                "Someone asked to reset the password of your Tessel account.\n\n" +
                $"To choose a new password, open this link within {options.ResetTokenLifetime.TotalMinutes:0} minutes:\n" +
                $"{options.LinkBase()}/account/reset?token={token}\n\n" +
                "If it was not you, ignore this message: your password stays as it is.\n");
        });
        return new JsonObject();
    }

    /// <summary>Ends the session of the token sent: the token works nowhere any more.</summary>
    public async Task<JsonNode> LogoutAsync(ApiFields fields)
    {
        await AuthenticateAsync(fields);
        await store.DeleteSessionAsync(SecretToken.HashOf(fields["token"]!));
        return new JsonObject();
    }

    public async Task<JsonNode> GetSyncIdAsync(ApiFields fields)
    {
        var user = await AuthenticateAsync(fields);
        return new JsonObject { ["sync_id"] = ApiFields.Number(await store.GetSyncIdAsync(user)) };
    }

    public async Task<JsonNode> LoadPlayerProfileAsync(ApiFields fields)
    {
        var userId = await AuthenticateAsync(fields);
        var user = await store.FindUserByIdAsync(userId) ?? throw new ApiError(ErrorCode.InvalidSession);
        var levels = new JsonArray();
        foreach (var record in await store.GetKeptRecordsAsync(userId)) levels.Add(record.ToJson());
        return new JsonObject
        {
            ["levels"] = levels,
            ["user"] = new JsonObject
            {
                ["id"] = ApiFields.Number(user.Id),
                ["username"] = user.Username,
                ["sync_id"] = ApiFields.Number(user.SyncId),
                ["country"] = user.Country,
            },
        };
    }

    public async Task<JsonNode> SaveLevelResultsAsync(ApiFields fields)
    {
        var userId = await AuthenticateAsync(fields);
        var (record, refusal) = Check(PlayRecord.TryRead(name => fields[name], out var problem), problem);
        if (record is null)
        {
            log.LogWarning("User {UserId}: a record refused: {Reason}", userId, refusal);
            throw new ApiError(ErrorCode.InvalidResults, reason: refusal);
        }
        var syncId = await store.SavePlaysAsync(userId, new[] { record }, Now);
        return new JsonObject { ["sync_id"] = ApiFields.Number(syncId) };
    }

    public async Task<JsonNode> SyncUploadAsync(ApiFields fields)
    {
        if (fields.Json is null) throw new ApiError(ErrorCode.BadRequest);
        var userId = await AuthenticateAsync(fields);
        if (fields.Json["levels"] is not JsonArray levels) throw new ApiError(ErrorCode.BadRequest);
        if (levels.Count > options.MaxUploadRecords) throw new ApiError(ErrorCode.RequestTooLarge);
        var records = new List<PlayRecord>(levels.Count);
        var refused = new JsonArray();
        for (int i = 0; i < levels.Count; i++)
        {
            // A refused record is left out rather than failing the upload: the client keeps a failed queue and would retry it forever.
            var (record, refusal) = levels[i] is JsonObject obj
                ? Check(PlayRecord.TryRead(name => ApiFields.Text(obj[name]), out var problem), problem)
                : (null, "not a record");
            if (record is not null) records.Add(record);
            else refused.Add(new JsonObject { ["index"] = ApiFields.Number(i), ["reason"] = refusal });
        }
        if (refused.Count > 0)
            log.LogWarning("User {UserId}: {Count} records left out of an upload, the first because {Reason}", userId, refused.Count, refused[0]!["reason"]!.GetValue<string>());
        var syncId = await store.SavePlaysAsync(userId, records, Now);
        var answer = new JsonObject { ["sync_id"] = ApiFields.Number(syncId) };
        if (refused.Count > 0) answer["refused"] = refused;
        return answer;
    }

    public async Task<JsonNode> GetLeaderboardAsync(ApiFields fields)
    {
        var userId = await AuthenticateAsync(fields);
        var user = await store.FindUserByIdAsync(userId) ?? throw new ApiError(ErrorCode.InvalidSession);
        var filter = fields["filter"] ?? "global";
        if (filter is not ("global" or "region")) throw new ApiError(ErrorCode.BadRequest);
        var rows = await store.GetLeaderboardAsync(filter == "region" ? user.Country : null, LeaderboardRows);
        var items = new JsonArray();
        foreach (var row in rows)
            items.Add(new JsonObject
            {
                ["user_id"] = ApiFields.Number(row.UserId),
                ["username"] = PublicName(row.Username),
                ["score"] = Total(row.Score),
                ["country"] = row.Country,
            });
        return new JsonObject
        {
            ["items"] = items,
            ["user"] = new JsonObject
            {
                ["user_id"] = ApiFields.Number(user.Id),
                ["username"] = user.Username,
                ["score"] = Total(await store.GetTotalScoreAsync(user.Id)),
                ["country"] = user.Country,
            },
        };
    }

    /// <summary>Password work, refused as busy when too much of it waits.</summary>
    static async Task<T> Hashing<T>(Task<T> work)
    {
        try { return await work; }
        catch (HashQueueFullException) { throw new ApiError(ErrorCode.ServerBusy); }
    }

    (PlayRecord? Record, string? Refusal) Check(PlayRecord? read, string? problem) =>
        read is null ? (null, problem) : plays.Check(read, Now);

    /// <summary>The client reads a total as a 32-bit number.</summary>
    static string Total(long score) => ApiFields.Number(Math.Clamp(score, 0, int.MaxValue));

    /// <summary>Other learners' names leave the service only as the client shows them: at most six characters before any "@".</summary>
    public static string PublicName(string username)
    {
        var at = username.IndexOf('@');
        var name = at >= 0 ? username[..at] : username;
        return name.Length > PublicNameLength ? name[..PublicNameLength] : name;
    }

    /// <summary>The user id of a valid session whose token and user id match; otherwise an error.</summary>
    public async Task<long> AuthenticateAsync(ApiFields fields)
    {
        CheckApiVersion(fields);
        var token = fields["token"];
        if (!SecretToken.LooksValid(token)
            || !long.TryParse(fields["user_id"], NumberStyles.None, CultureInfo.InvariantCulture, out var userId))
            throw new ApiError(ErrorCode.InvalidSession);
        var session = await store.FindSessionAsync(SecretToken.HashOf(token!));
        if (session is null || session.UserId != userId) throw new ApiError(ErrorCode.InvalidSession);
        if (session.ExpiresAt <= Now) throw new ApiError(ErrorCode.SessionExpired);
        return userId;
    }

    static void CheckApiVersion(ApiFields fields)
    {
        if (fields["v_api"] is { } version && version.Trim() != ApiVersion) throw new ApiError(ErrorCode.ApiVersion, fatal: true);
    }

    async Task SendVerificationAsync(long userId, string email)
    {
        var token = SecretToken.Create();
        await store.CreateEmailTokenAsync(userId, "verify", SecretToken.HashOf(token), Now + options.EmailTokenLifetime);
        outbox.Send(email, "Confirm your Tessel account",
            "Welcome to Tessel.\n\nTo confirm this e-mail address, open this link:\n" +
            $"{options.LinkBase()}/account/verify?token={token}\n\n" +
            "If you did not register, ignore this message.\n");
    }

    /// <summary>Follows a verification link; false when the token is unknown, used or expired.</summary>
    public async Task<bool> VerifyTokenAsync(string? token)
    {
        if (!SecretToken.LooksValid(token)) return false;
        var userId = await store.ConsumeEmailTokenAsync("verify", SecretToken.HashOf(token!), Now);
        if (userId is null) return false;
        await store.SetVerifiedAsync(userId.Value);
        return true;
    }

    /// <summary>Sets a new password from a reset link; null on success, else the error code.</summary>
    public async Task<string?> ResetPasswordAsync(string? token, string password)
    {
        if (!SecretToken.LooksValid(token)) return ErrorCode.ResetLinkInvalid;
        var hash = SecretToken.HashOf(token!);
        // The password is judged before the link is used, so a second try with a better one keeps the link's own deadline.
        var userId = await store.FindEmailTokenAsync("reset", hash, Now);
        if (userId is null || await store.FindUserByIdAsync(userId.Value) is not { } user) return ErrorCode.ResetLinkInvalid;
        if (AccountRules.CheckPassword(password, user.Email) is { } error) return error;
        var passwordHash = await Hashing(hasher.HashAsync(password));
        if (await store.ConsumeEmailTokenAsync("reset", hash, Now) != user.Id) return ErrorCode.ResetLinkInvalid;
        await store.SetPasswordAsync(user.Id, passwordHash);
        // Whoever could read the mail can also verify the address.
        await store.SetVerifiedAsync(user.Id);
        return null;
    }
}
