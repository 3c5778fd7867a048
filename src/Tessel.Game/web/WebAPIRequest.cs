using Tessel.Game.Localization;

namespace Framework.Web;

/// <summary>A call whose answer is parsed into <typeparamref name="T"/>.</summary>
public abstract class WebAPIRequest<T> : IWebAPIRequest where T : WebAPIResponse, new()
{
    /// <summary>Sends the call; exactly one of the callbacks runs when it ends. Either may be null.</summary>
    public virtual void Invoke(WebAPIService service, Action<T>? success, Action<WebAPIErrorType, string>? error)
    {
        ArgumentNullException.ThrowIfNull(service);
        service.InvokeAPIRequest(this, success, error);
    }

    void IWebAPIRequest.Invoke(WebAPIService service, Action<WebAPIResponse>? success, Action<WebAPIErrorType, string>? error) =>
        Invoke(service, success is null ? null : response => success(response), error);

    public abstract string APIMethod { get; }

    public abstract bool AppendSessionDetails { get; }

    public abstract WebAPIRequestData GetRequestData();

    public virtual Type ResponseType => typeof(T);

    public virtual string ProcessingDialogText => "Loading...";

    /// <summary>The localized text of the code when the table has it, else the code itself.</summary>
    public virtual string ParseError(string error) => WebAPIService.LocalizedOr(error, error);
}
