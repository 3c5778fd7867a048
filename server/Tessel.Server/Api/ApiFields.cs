using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;

namespace Tessel.Server.Api;

/// <summary>The named values of one request, from an HTML form or from the members of a JSON object.</summary>
public sealed class ApiFields
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public JsonObject? Json { get; private set; }

    public string? this[string name] => values.TryGetValue(name, out var value) ? value : null;

    public string Required(string name) => this[name] ?? throw new ApiError("ERR_MISSING_FIELD");

    public static readonly FormOptions FormLimits = new()
    {
        ValueCountLimit = 64,
        KeyLengthLimit = 64,
        ValueLengthLimit = 4096,
        MultipartBodyLengthLimit = 64 * 1024,
        MultipartHeadersLengthLimit = 8 * 1024,
    };

    public static async Task<ApiFields> ReadAsync(HttpRequest request)
    {
        var fields = new ApiFields();
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync(FormLimits);
            foreach (var (key, value) in form)
                fields.values[key] = value.Count > 0 ? value[^1] ?? "" : "";
        }
        else if (request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) == true)
        {
            JsonNode? root;
            try
            {
                root = await JsonNode.ParseAsync(request.Body, documentOptions: new JsonDocumentOptions { MaxDepth = 8 });
            }
            catch (JsonException)
            {
                throw new ApiError("ERR_BAD_REQUEST");
            }
            if (root is not JsonObject obj) throw new ApiError("ERR_BAD_REQUEST");
            fields.Json = obj;
            foreach (var (key, node) in obj)
                if (Text(node) is { } text) fields.values[key] = text;
        }
        else if (request.ContentLength is > 0 || request.Headers.TransferEncoding.Count > 0)
        {
            throw new ApiError("ERR_BAD_REQUEST");
        }
        return fields;
    }

    /// <summary>A JSON scalar as the text the form would carry; objects and arrays give null.</summary>
    public static string? Text(JsonNode? node) => node is JsonValue value ? value.GetValueKind() switch
    {
        JsonValueKind.String => value.GetValue<string>(),
        JsonValueKind.Number => value.ToJsonString(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => null,
    } : null;

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
