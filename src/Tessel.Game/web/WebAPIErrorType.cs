namespace Framework.Web;

/// <summary>Why a web call failed: no way to the server, the server failed, or the server refused what was asked.</summary>
public enum WebAPIErrorType
{
    NetworkError = 0,
    ServerError = 1,
    UserError = 2,
}

/// <summary>How a request's data travels: an HTML form, a JSON object, or text (which no request can carry).</summary>
public enum WebDataFormat
{
    Form = 0,
    Json = 1,
    Text = 2,
}
