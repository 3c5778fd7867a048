using System.Text;
using System.Text.Json.Nodes;

namespace Tessel.Server.Api;

/// <summary>An answer refused with a code; the code is a localization key the client shows.</summary>
public sealed class ApiError : Exception
{
    public string Code { get; }
    public bool Fatal { get; }

    public ApiError(string code, bool fatal = false) : base(code)
    {
        Code = code;
        Fatal = fatal;
    }
}

/// <summary>The answer envelope: {"data": ...} on success, {"error": code, "fatal": "true"/"false"} on failure.</summary>
public static class Envelope
{
    public static IResult Data(JsonNode? data) => Json(new JsonObject { ["data"] = data ?? new JsonObject() });

    public static IResult Error(string code, bool fatal) =>
        Json(new JsonObject { ["error"] = code, ["fatal"] = fatal ? "true" : "false" });

    // Always status 200 so that the client reads the code instead of a transfer failure.
    static IResult Json(JsonObject body) => Results.Text(body.ToJsonString(), "application/json; charset=utf-8", Encoding.UTF8);
}
