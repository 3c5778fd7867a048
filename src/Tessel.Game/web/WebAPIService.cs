using System.Collections;
using Engine;
using Engine.Platform;
using Tessel.Game.Localization;

namespace Framework.Web;

/// <summary>
/// Sends calls to the training web service and hands each answer to exactly one of its two callbacks.
/// Every call runs as its own step routine on the service; several may be in flight at once.
/// </summary>
public abstract class WebAPIService : GameService
{
    public const string NO_CONNECTION = "No connection";
    public const string NETWORK_ERROR = "Network error";
    public const string AN_ERROR_OCCURED = "An error occured";
    public const string A_SERVER_ERROR_OCCURED = "A server error occured";
    public const string ERR_LOGIN_EMAIL_NOT_VERIFIED = "ERR_LOGIN_EMAIL_NOT_VERIFIED";

    // Transfer errors that mean the server could not be reached at all, whatever the device's reachability:
    // a host name that cannot be looked up, or a host that refuses the connection (nothing was sent).
    static readonly string[] UnreachableHostErrors =
        ["Could not resolve host", "java.net.UnknownHostException", HttpRequest.CannotResolveHost, HttpRequest.CannotConnect];

    bool emulateNoConnection;

    /// <summary>While set, every call fails at once as if there were no network, and nothing is sent.</summary>
    /// <remarks>The switch of the web client in the service container, made on first use like any service.</remarks>
    public static bool EmulateNoConnection
    {
        get => Client.emulateNoConnection;
        set => Client.emulateNoConnection = value;
    }

    // The web client is the one service of this kind in the container.
    static WebAPIService Client => WebAPI.Get();

    /// <summary>Raised when a call starts; the menus show the processing dialog.</summary>
    public event Action<IWebAPIRequest>? WebRequestStarted;

    /// <summary>Raised when a call ends, before its callback: the error message and no response, or no message and the response.</summary>
    public event Action<string?, WebAPIResponse?>? WebRequestComplete;

    /// <summary>Adds the session details to a request's data; the base adds nothing.</summary>
    public virtual void AppendSessionInfo(WebAPIRequestData data) { }

    /// <summary>Called when a call found the service unreachable or unanswering, before its callbacks run.</summary>
    protected virtual void ServiceUnreachable() { }

    /// <summary>The address of an API method.</summary>
    public abstract string CreateAPIPath(string method);

    /// <summary>Raises <see cref="WebRequestStarted"/> and starts the call's step routine.</summary>
    public Routine InvokeAPIRequest<T>(WebAPIRequest<T> request, Action<T>? success, Action<WebAPIErrorType, string>? error)
        where T : WebAPIResponse, new()
    {
        ArgumentNullException.ThrowIfNull(request);
        WebRequestStarted?.Invoke(request);
        return StartRoutine(CallAPI(request, success, error));
    }

    /// <summary>The step routine of one call: build, send, wait, parse, then one callback.</summary>
    protected IEnumerator CallAPI<T>(WebAPIRequest<T> request, Action<T>? success, Action<WebAPIErrorType, string>? error)
        where T : WebAPIResponse, new()
    {
        if (emulateNoConnection)
        {
            Fail(WebAPIErrorType.NetworkError, NO_CONNECTION, error);
            yield break;
        }

        var data = request.GetRequestData();
        if (request.AppendSessionDetails) AppendSessionInfo(data);
        var method = request.APIMethod;
        Logger.LogWeb("REQUEST: " + method + "\n");

        var www = WebAPIRequestData.CreateWWW(CreateAPIPath(method), data);
        if (www is null)
        {
            Debug.LogError("WWW Is null!");
            Fail(WebAPIErrorType.ServerError, AN_ERROR_OCCURED, error);
            yield break;
        }

        www.Timeout = Config.WebRequestTimeoutSeconds;
        yield return www.Send();

        if (www.IsError)
        {
            var transferError = www.Error ?? "";
            Logger.LogWeb(transferError);
            bool unreachable = IsUnreachableHost(transferError) || Application.InternetReachability == NetworkReachability.NotReachable;
            // A service that cannot be reached or does not answer in time is not there for the next call either:
            // the learner goes on offline, and results wait on the device until a later sign-in or sync.
            if (unreachable || transferError.StartsWith(HttpRequest.RequestTimeout, StringComparison.Ordinal)) ServiceUnreachable();
            if (unreachable)
                Fail(WebAPIErrorType.NetworkError, NETWORK_ERROR, error);
            else
                Fail(WebAPIErrorType.ServerError, AN_ERROR_OCCURED, error);
            yield break;
        }

        var text = www.Text;
        if (string.IsNullOrEmpty(text))
        {
            Logger.LogWeb("Response text is null!");
            Fail(WebAPIErrorType.ServerError, A_SERVER_ERROR_OCCURED, error);
            yield break;
        }

        var response = WebAPIResponse.ParseResponse<T>(request, text);
        if (response is null)
        {
            Logger.LogWeb("Response is null!");
            Fail(WebAPIErrorType.ServerError, A_SERVER_ERROR_OCCURED, error);
            yield break;
        }

        if (response.Error == ERR_LOGIN_EMAIL_NOT_VERIFIED)
        {
            // The raw code, so the login dialog can offer to resend the verification e-mail.
            Fail(WebAPIErrorType.UserError, ERR_LOGIN_EMAIL_NOT_VERIFIED, error);
            yield break;
        }

        if (string.IsNullOrEmpty(response.Error))
        {
            WebRequestComplete?.Invoke(null, response);
            success?.Invoke(response);
            yield break;
        }

        var message = request.ParseError(response.Error);
        if (string.IsNullOrEmpty(message)) message = LocalizedOr(response.Error, "");
        if (string.IsNullOrEmpty(message)) message = response.Error;
        Fail(response.FatalError ? WebAPIErrorType.ServerError : WebAPIErrorType.UserError, message, error);
    }

    void Fail(WebAPIErrorType type, string message, Action<WebAPIErrorType, string>? error)
    {
        WebRequestComplete?.Invoke(message, null);
        error?.Invoke(type, message);
    }

    static bool IsUnreachableHost(string transferError)
    {
        foreach (var prefix in UnreachableHostErrors)
            if (transferError.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The localized text of the key when the table has it, else <paramref name="fallback"/>.</summary>
    internal static string LocalizedOr(string key, string fallback)
    {
        if (string.IsNullOrEmpty(key) || !ServicesContainer.HasInstance) return fallback;
        var localization = LocalizationManager.Get();
        return localization.HasString(key) ? localization.GetString(key) : fallback;
    }
}
