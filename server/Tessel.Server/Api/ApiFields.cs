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

    public string Required(string name) => this[name] ?? throw new ApiError(ErrorCode.MissingField);

    /// <summary>Most fields a form may carry: a save has 23.</summary>
    public const int MaxFormFields = 64;
    public const int MaxFieldNameLength = 64;
    public const int MaxFieldValueLength = 4096;
    public const int MaxMultipartBytes = 64 * 1024;
    public const int MaxMultipartHeaderBytes = 8 * 1024;
    /// <summary>Deepest JSON nesting read: an upload is an object holding an array of flat objects.</summary>
    public const int MaxJsonDepth = 8;

    public static readonly FormOptions FormLimits = new()
    {
        ValueCountLimit = MaxFormFields,
        KeyLengthLimit = MaxFieldNameLength,
        ValueLengthLimit = MaxFieldValueLength,
        MultipartBodyLengthLimit = MaxMultipartBytes,
        MultipartHeadersLengthLimit = MaxMultipartHeaderBytes,
    };

    public static async Task<ApiFields> ReadAsync(HttpRequest request)
    {
        var fields = new ApiFields();
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync(FormLimits);
            foreach (var (key, value) in form)
            {
                var text = value.Count > 0 ? value[^1] ?? "" : "";
                if (!IsText(key) || !IsText(text)) throw new ApiError(ErrorCode.BadRequest);
                fields.values[key] = text;
            }
        }
        else if (request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) == true)
        {
            JsonNode? root;
            try
            {
                root = await JsonNode.ParseAsync(request.Body, documentOptions: new JsonDocumentOptions { MaxDepth = MaxJsonDepth, AllowDuplicateProperties = false });
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // Comparing member names for repeats reads them, so a lone surrogate in a name is found here.
                throw new ApiError(ErrorCode.BadRequest);
            }
            if (root is not JsonObject obj) throw new ApiError(ErrorCode.BadRequest);
            try
            {
                if (!IsText(obj)) throw new ApiError(ErrorCode.BadRequest);
                foreach (var (key, node) in obj)
                    if (Text(node) is { } text) fields.values[key] = text;
            }
            catch (InvalidOperationException)
            {
                // A string escape that is no UTF-16 text (a lone surrogate) is found only when the string is read.
                throw new ApiError(ErrorCode.BadRequest);
            }
            fields.Json = obj;
        }
        else if (request.ContentLength is > 0 || request.Headers.TransferEncoding.Count > 0)
        {
            throw new ApiError(ErrorCode.BadRequest);
        }
        return fields;
    }

    /// <summary>Text that can be stored and sent on: no NUL (PostgreSQL refuses it) and no half of a surrogate pair (UTF-8 cannot carry it).</summary>
    public static bool IsText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\0') return false;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    static bool IsText(JsonNode? node) => node switch
    {
        JsonObject obj => obj.All(member => IsText(member.Key) && IsText(member.Value)),
        JsonArray array => array.All(IsText),
        JsonValue value when value.GetValueKind() == JsonValueKind.String => IsText(value.GetValue<string>()),
        _ => true,
    };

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
