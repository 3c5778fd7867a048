using System.Text;
using System.Text.Json.Nodes;

namespace Tessel.Server.Api;

/// <summary>An answer refused with a code; the code is a localization key the client shows.</summary>
public sealed class ApiError : Exception
{
    public string Code { get; }
    public bool Fatal { get; }
    /// <summary>Why, in words for a trainer or a log; the client shows the code's text.</summary>
    public string? Reason { get; }

    public ApiError(string code, bool fatal = false, string? reason = null) : base(code)
    {
        Code = code;
        Fatal = fatal;
        Reason = reason;
    }
}

/// <summary>The answer envelope: {"data": ...} on success, {"error": code, "fatal": "true"/"false"} on failure, with a "reason" where one helps.</summary>
public static class Envelope
{
    public static IResult Data(JsonNode? data) => Json(new JsonObject { ["data"] = data ?? new JsonObject() });

    public static IResult Error(string code, bool fatal, string? reason = null)
    {
        var body = new JsonObject { ["error"] = code, ["fatal"] = fatal ? "true" : "false" };
        if (reason is not null) body["reason"] = reason;
        return Json(body);
    }

    // Always status 200 so that the client reads the code instead of a transfer failure.
    static IResult Json(JsonObject body) => Results.Text(body.ToJsonString(), "application/json; charset=utf-8", Encoding.UTF8);
}
