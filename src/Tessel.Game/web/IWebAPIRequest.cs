namespace Framework.Web;

/// <summary>One call to the training web service, whatever its answer type.</summary>
public interface IWebAPIRequest
{
    /// <summary>The method name appended to the service's base address.</summary>
    string APIMethod { get; }

    /// <summary>Whether the session details ("v_api", "user_id", "token", "session_id") are added to the data.</summary>
    bool AppendSessionDetails { get; }

    /// <summary>Builds the data to send; a new object on every call.</summary>
    WebAPIRequestData GetRequestData();

    /// <summary>The type the answer is parsed into.</summary>
    Type ResponseType { get; }

    /// <summary>What the processing dialog shows while the call runs.</summary>
    string ProcessingDialogText { get; }

    /// <summary>Sends the call through <paramref name="service"/>; exactly one callback runs when it ends. Either may be null.</summary>
    void Invoke(WebAPIService service, Action<WebAPIResponse>? success, Action<WebAPIErrorType, string>? error);

    /// <summary>The message for a server error code; empty lets the framework choose.</summary>
    string ParseError(string error);
}
