using System.Globalization;
using Engine.Platform;

namespace Framework.Web;

/// <summary>The training web service client: the base address, the session of the last login, and the login call.</summary>
public sealed class WebAPI : WebAPIService
{
    public const int API_VERSION = 1;

    /// <summary>The preferences a login stores its session under, from which a restarted app recovers it.</summary>
    public const string PREF_LAST_TOKEN = "LastToken";
    public const string PREF_LAST_USER_ID = "LastUserId";

    string sessionToken = "";
    int userID;
    int playSessionID;
    int serverVerMajor;
    int serverVerMinor;
    int serverVerPatch;
    bool isOnline = true;

    /// <summary>Whether the learner plays signed in to the service; set by login, logout and the menus.</summary>
    /// <remarks>State of the service in the container: the service is made on first use, which sets it to the device's reachability.</remarks>
    public static bool IsOnline
    {
        get => Get().isOnline;
        set => Get().SetOnline(value);
    }

    /// <summary>Raised when <see cref="IsOnline"/> changes, with the new value; the menu's online line follows it.</summary>
    public event Action<bool>? OnlineChanged;

    void SetOnline(bool online)
    {
        if (isOnline == online) return;
        isOnline = online;
        OnlineChanged?.Invoke(online);
    }

    protected override void ServiceUnreachable()
    {
        if (isOnline) Logger.LogWeb("The service cannot be reached; playing offline");
        SetOnline(false);
    }

    /// <summary>Where the login call's device id comes from; tests stand in other ids.</summary>
    internal Func<string> DeviceIdentifierSource { get; set; } = () => Application.DeviceIdentifier;

    /// <summary>The service, made on first request.</summary>
    public static WebAPI Get() => ServicesContainer.GetService<WebAPI>();

    /// <summary>The signed-in user's server id (0 before a login or a restored session).</summary>
    public int UserID => userID;
    /// <summary>The play session the server opened at login; 0 for a session restored from preferences.</summary>
    public int PlaySessionID => playSessionID;
    /// <summary>The server's version numbers from the last login.</summary>
    public int ServerVerMajor => serverVerMajor;
    public int ServerVerMinor => serverVerMinor;
    public int ServerVerPatch => serverVerPatch;

    /// <summary>True when a session token is held in memory; the token itself is never handed out.</summary>
    public bool HasSessionToken => sessionToken.Length > 0;

    protected override void Awake() => isOnline = IsNetworkReachable;

    internal static bool IsNetworkReachable => Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>The base address setting followed by the method name.</summary>
    public override string CreateAPIPath(string method)
    {
        ArgumentNullException.ThrowIfNull(method);
        return Config.WebApiUrl + method;
    }

    /// <summary>Adds "v_api", "user_id", "token" and "session_id", recovering a restarted app's session from the preferences.</summary>
    public override void AppendSessionInfo(WebAPIRequestData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (sessionToken.Length == 0) sessionToken = Preferences.GetString(PREF_LAST_TOKEN, "");
        if (userID == 0)
        {
            userID = Preferences.GetInt(PREF_LAST_USER_ID, 0);
            playSessionID = 0;
        }

        switch (data)
        {
            case WebAPIRequestDataForm form:
                form.Add("v_api", API_VERSION);
                form.Add("user_id", userID);
                form.Add("token", sessionToken);
                form.Add("session_id", playSessionID);
                break;
            case WebAPIRequestDataJson json:
                json.RootNode["v_api"] = Text(API_VERSION);
                json.RootNode["user_id"] = Text(userID);
                json.RootNode["token"] = sessionToken;
                json.RootNode["session_id"] = Text(playSessionID);
                break;
        }
    }

    /// <summary>Signs in; on success the session state is taken from the answer before <paramref name="success"/> sees it.</summary>
    public void Login(string username, string password, Action<LoginResponse>? success, Action<WebAPIErrorType, string>? error)
    {
        new LoginRequest(username, password).Invoke(this, response =>
        {
            userID = response.UserID;
            sessionToken = response.Token;
            playSessionID = response.SessionID;
            serverVerMajor = response.Server_VerMajor;
            serverVerMinor = response.Server_VerMinor;
            serverVerPatch = response.Server_VerPatch;
            SetOnline(true);
            Logger.LogWeb(" == LOGIN RESPONSE SESSION DATA == ");
            Logger.LogWeb("UserID: " + Text(userID));
            Logger.LogWeb("PlaySessionID: " + Text(playSessionID));
            Logger.LogWeb(string.Format(CultureInfo.InvariantCulture, "Version: {0}.{1}.{2}", serverVerMajor, serverVerMinor, serverVerPatch));
            success?.Invoke(response);
        }, error);
    }

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
