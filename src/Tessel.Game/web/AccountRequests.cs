using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using static Framework.Web.JsonFields;

namespace Framework.Web;

/// <summary>Signs in with the e-mail address and password; the device and app versions go along.</summary>
public sealed class LoginRequest(string username, string password) : WebAPIRequest<LoginResponse>
{
    public const int MAX_DEVICE_ID_LENGTH = 64;

    public string Username { get; } = username ?? throw new ArgumentNullException(nameof(username));
    public string Password { get; } = password ?? throw new ArgumentNullException(nameof(password));

    public override string APIMethod => "login";
    public override bool AppendSessionDetails => false;
    public override string ProcessingDialogText => "Logging in...";

    public override WebAPIRequestData GetRequestData()
    {
        var form = new WebAPIRequestDataForm();
        form.Add("email", Username);
        form.Add("password", Password);
        var device = WebAPI.Get().DeviceIdentifierSource() ?? "";
        form.Add("duid", device.Length > MAX_DEVICE_ID_LENGTH ? device[..MAX_DEVICE_ID_LENGTH] : device);
        form.Add("v_api", WebAPI.API_VERSION);
        form.Add("v_maj", BuildSettings.VersionMajor);
        form.Add("v_min", BuildSettings.VersionMinor);
        form.Add("v_pat", BuildSettings.VersionPatch);
        return form;
    }
}

/// <summary>The session the server opened: user, token, play session and the server's version.</summary>
public sealed class LoginResponse : WebAPIResponse
{
    public int UserID { get; private set; }
    public string Token { get; private set; } = "";
    public int SessionID { get; private set; }
    public int Server_VerMajor { get; private set; }
    public int Server_VerMinor { get; private set; }
    public int Server_VerPatch { get; private set; }

    public override void Parse(JsonNode? data)
    {
        var obj = data as JsonObject;
        UserID = GetInt(obj, "user_id");
        Token = GetString(obj, "token");
        SessionID = GetInt(obj, "session_id");
        var version = obj?["version"] as JsonObject;
        Server_VerMajor = GetInt(version, "ver_major");
        Server_VerMinor = GetInt(version, "ver_minor");
        Server_VerPatch = GetInt(version, "ver_patch");
    }
}

/// <summary>Creates an account; length errors are told with the limits below.</summary>
public sealed class RegisterRequest(string username, string password, string email, int gender, string country)
    : WebAPIRequest<RegisterResponse>
{
    /// <summary>The registration dialog's and the service's minimum.</summary>
    public static int MIN_PASSWORD_LENGTH = 8;
    public static int MAX_PASSWORD_LENGTH = 32;
    public static int MIN_USERNAME_LENGTH = 3;
    public static int MAX_USERNAME_LENGTH = 32;

    public string Username { get; } = username ?? throw new ArgumentNullException(nameof(username));
    public string Password { get; } = password ?? throw new ArgumentNullException(nameof(password));
    public string Email { get; } = email ?? throw new ArgumentNullException(nameof(email));
    public int Gender { get; } = gender;
    public string Country { get; } = country ?? throw new ArgumentNullException(nameof(country));

    public override string APIMethod => "create_user";
    public override bool AppendSessionDetails => false;
    public override string ProcessingDialogText => "Registering...";

    public override WebAPIRequestData GetRequestData()
    {
        var form = new WebAPIRequestDataForm();
        form.Add("v_api", WebAPI.API_VERSION);
        form.Add("username", Username);
        form.Add("password", Password);
        form.Add("email", Email);
        form.Add("gender", Gender);
        form.Add("country", Country);
        return form;
    }

    /// <summary>Length errors put their limit into the localized text; other codes take the default.</summary>
    public override string ParseError(string error) => error switch
    {
        "ERR_USERNAME_TOO_SHORT" => WithLimit(error, MIN_USERNAME_LENGTH - 1),
        "ERR_USERNAME_TOO_LONG" => WithLimit(error, MAX_USERNAME_LENGTH),
        "ERR_PASSWORD_TOO_SHORT" => WithLimit(error, MIN_PASSWORD_LENGTH - 1),
        "ERR_PASSWORD_TOO_LONG" => WithLimit(error, MAX_PASSWORD_LENGTH),
        "ERR_PASSWORD_TOO_WEAK" => "",
        _ => base.ParseError(error),
    };

    static string WithLimit(string code, int limit)
    {
        var format = WebAPIService.LocalizedOr(code, "");
        if (format.Length == 0) return "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, limit);
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder still reads better than the bare code.
            return format;
        }
    }
}

/// <summary>The server's answer to a registration.</summary>
public sealed class RegisterResponse : WebAPIResponse
{
    /// <summary>The text of the "data" member.</summary>
    public string Data { get; private set; } = "";

    /// <summary>Not filled by the answer; the caller decides.</summary>
    public bool Success { get; set; }

    public override void Parse(JsonNode? data) => Data = data switch
    {
        JsonValue value => ValueText(value),
        null => "",
        _ => JsonText.Write(data),
    };
}

/// <summary>Sends the verification e-mail of the last registration again; the id travels in the method name.</summary>
public sealed class ResendVerifyEmailRequest : WebAPIRequest<ResendVerifyEmailResponse>
{
    public ResendVerifyEmailRequest(int uid) => this.uid = uid;

    /// <summary>The user id of the last registration.</summary>
    public int uid { get; }

    public override string APIMethod => "resend_verify_email/" + uid.ToString(CultureInfo.InvariantCulture);
    public override bool AppendSessionDetails => false;
    public override string ProcessingDialogText => "Resend verify email...";

    public override WebAPIRequestData GetRequestData() => new WebAPIRequestDataJson();
}

/// <summary>Whether the e-mail went out, with the server's message and code.</summary>
public sealed class ResendVerifyEmailResponse : WebAPIResponse
{
    public bool Success { get; private set; }
    public string Message { get; private set; } = "";
    public string Code { get; private set; } = "";

    public override void Parse(JsonNode? data)
    {
        var obj = data as JsonObject;
        Success = obj?["success"] is JsonValue success && success.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.String => success.GetValue<string>().Trim() is var t && (t.Equals("true", StringComparison.OrdinalIgnoreCase) || t == "1"),
            JsonValueKind.Number => GetInt(obj, "success") != 0,
            _ => false,
        };
        Message = GetString(obj, "message");
        Code = GetString(obj, "code");
    }
}

/// <summary>Asks for a password-reset e-mail.</summary>
public sealed class ResetPasswordRequest(string email) : WebAPIRequest<ResetPasswordResponse>
{
    public string Email { get; } = email ?? throw new ArgumentNullException(nameof(email));

    public override string APIMethod => "request_reset_password";
    public override bool AppendSessionDetails => false;
    public override string ProcessingDialogText => WebAPIService.LocalizedOr("RESETTING_PASSWORD", "RESETTING_PASSWORD");

    public override WebAPIRequestData GetRequestData()
    {
        var form = new WebAPIRequestDataForm();
        form.Add("email", Email);
        return form;
    }
}

/// <summary>Success means the server accepted the request; the answer carries nothing.</summary>
public sealed class ResetPasswordResponse : WebAPIResponse { }
