namespace Tessel.Server;

/// <summary>The codes the service refuses a call with; each is a key of the localization table, so the client shows its text.</summary>
public static class ErrorCode
{
    public const string BadRequest = "ERR_BAD_REQUEST";
    public const string MissingField = "ERR_MISSING_FIELD";
    public const string RequestTooLarge = "ERR_REQUEST_TOO_LARGE";
    public const string UnknownMethod = "ERR_UNKNOWN_METHOD";
    public const string ApiVersion = "ERR_API_VERSION";
    public const string Server = "ERR_SERVER";
    /// <summary>The service has more work than it takes at once (connections, password checks); the client may try again shortly.</summary>
    public const string ServerBusy = "ERR_SERVER_BUSY";

    public const string LoginFailed = "ERR_LOGIN_FAILED";
    public const string LoginEmailNotVerified = "ERR_LOGIN_EMAIL_NOT_VERIFIED";
    public const string LoginEmailNotApproved = "ERR_LOGIN_EMAIL_NOT_APPROVED";
    public const string TooManyAttempts = "ERR_TOO_MANY_ATTEMPTS";
    public const string InvalidSession = "ERR_INVALID_SESSION";
    public const string SessionExpired = "ERR_SESSION_EXPIRED";

    public const string EmailInvalid = "ERR_EMAIL_INVALID";
    public const string EmailInUse = "ERR_EMAIL_IN_USE";
    public const string UsernameTooShort = "ERR_USERNAME_TOO_SHORT";
    public const string UsernameTooLong = "ERR_USERNAME_TOO_LONG";
    public const string UsernameInvalid = "ERR_USERNAME_INVALID";
    public const string PasswordTooShort = "ERR_PASSWORD_TOO_SHORT";
    public const string PasswordTooLong = "ERR_PASSWORD_TOO_LONG";
    public const string PasswordTooWeak = "ERR_PASSWORD_TOO_WEAK";
    public const string GenderInvalid = "ERR_GENDER_INVALID";
    public const string CountryInvalid = "ERR_COUNTRY_INVALID";
    public const string ResetLinkInvalid = "ERR_RESET_LINK_INVALID";

    public const string InvalidResults = "ERR_INVALID_RESULTS";

    /// <summary>Only a trainer's account may read learners' records.</summary>
    public const string NotTrainer = "ERR_NOT_TRAINER";
    /// <summary>No learner in the trainer's classes, or no class of the trainer's, has that name; which of the two is not said.</summary>
    public const string NotTrainersLearner = "ERR_NOT_TRAINERS_LEARNER";

    /// <summary>No class has the code typed (or it cannot be a code).</summary>
    public const string ClassCodeUnknown = "ERR_CLASS_CODE_UNKNOWN";
    public const string ClassAlreadyJoined = "ERR_CLASS_ALREADY_JOINED";
    /// <summary>Too many codes tried from one account or address; the tries come back as the window passes.</summary>
    public const string TooManyJoinAttempts = "ERR_TOO_MANY_JOIN_ATTEMPTS";
}
