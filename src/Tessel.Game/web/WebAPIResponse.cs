using System.Text.Json;
using System.Text.Json.Nodes;

namespace Framework.Web;

/// <summary>
/// The answer to a call. The service wraps every answer in an envelope: an object with "error" (a code) and
/// "fatal", or with "data", whose members the subclass reads in <see cref="Parse"/>.
/// </summary>
public class WebAPIResponse
{
    IWebAPIRequest? request;

    /// <summary>The call that produced the answer.</summary>
    public IWebAPIRequest? Request
    {
        get => request;
        set => request = value;
    }

    /// <summary>The server's error code; empty when the call succeeded.</summary>
    public string Error { get; set; } = "";

    /// <summary>The server says the failure is its own, not the request's.</summary>
    public bool FatalError { get; set; }

    /// <summary>Reads the members of the answer's "data" object; the base reads nothing.</summary>
    public virtual void Parse(JsonNode? data) { }

    /// <summary>A new <typeparamref name="T"/> filled from the answer text; null when the text is not a JSON object.</summary>
    public static T? ParseResponse<T>(IWebAPIRequest request, string text) where T : WebAPIResponse, new()
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(text) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
        if (root is null) return null;

        var response = new T { Request = request };
        try
        {
            response.ParseInternal(root);
        }
        // Duplicate members and values of an unexpected kind surface only when read.
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
        return response;
    }

    /// <summary>Reads the envelope: an "error" member wins over "data".</summary>
    protected void ParseInternal(JsonObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root["error"] is JsonValue error)
        {
            Error = ValueText(error);
            FatalError = ReadFatal(root["fatal"]);
            return;
        }
        if (root.TryGetPropertyValue("data", out var data)) Parse(data);
    }

    /// <summary>"true"/"false" in any case; any other non-empty text counts as true; missing or empty is false.</summary>
    static bool ReadFatal(JsonNode? node)
    {
        if (node is not JsonValue value) return false;
        var text = ValueText(value);
        if (text.Length == 0 || text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    internal static string ValueText(JsonValue value) => value.GetValueKind() switch
    {
        JsonValueKind.String => value.GetValue<string>(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Number => value.ToJsonString(),
        _ => "",
    };
}
