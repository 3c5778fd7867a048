/*
 * Turns stored statements into one text, either an indented JSON document or a CSV table. Write
 * picks the form, and both forms read each stored body through Parse, which drops a body that is
 * not a JSON object. For CSV, Value and FirstName flatten JSON nodes into text or null, and Cell
 * then quotes and escapes that text. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessel.Server.Storage;

namespace Tessel.Server.Records;

/// <summary>Stored statements as a trainer takes them away: an xAPI statement result (JSON), or a table (CSV) with a row per statement.</summary>
public static class StatementExport
{
    public const string Json = "json", Csv = "csv";

    /// <summary>
    /// The order must match the cells array in WriteCsv, which is filled by position: a column
    /// added or moved here needs the same change there.
    /// </summary>
    public static readonly string[] CsvColumns =
        ["statement_id", "timestamp", "learner", "verb", "object", "object_name", "scenario", "registration", "session", "tier",
         "score_scaled", "score_raw", "success", "duration"];

    /// <summary>
    /// Anything but "csv" gives JSON; RecordsApi has already lowercased the format and refused
    /// other names.
    /// </summary>
    public static string Write(IReadOnlyList<StoredStatement> statements, string format) =>
        format == Csv ? WriteCsv(statements) : WriteJson(statements);

    /// <summary>{"statements": [...], "more": ""}, the form a record store answers a query with.</summary>
    public static string WriteJson(IReadOnlyList<StoredStatement> statements)
    {
        var list = new JsonArray();
        foreach (var statement in statements)
            if (Parse(statement) is { } node) list.Add(node);
        return new JsonObject { ["statements"] = list, ["more"] = "" }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    public static string WriteCsv(IReadOnlyList<StoredStatement> statements)
    {
        var text = new StringBuilder();
        text.Append(string.Join(",", CsvColumns)).Append("\r\n");
        foreach (var stored in statements)
        {
            if (Parse(stored) is not { } s) continue;
            var context = s["context"] as JsonObject;
            var extensions = context?["extensions"] as JsonObject;
            var result = s["result"] as JsonObject;
            // Extension keys are full IRIs, so "tier" is looked up as the vocabulary prefix
            // followed by "extensions/tier".
            string? Ext(string name) => Value(extensions?[Vocabulary + "extensions/" + name]);
            var cells = new[]
            {
                stored.StatementId,
                Value(s["timestamp"]),
                Value(s["actor"]?["account"]?["name"]),
                Value(s["verb"]?["id"]),
                Value(s["object"]?["id"]),
                FirstName(s["object"]?["definition"]?["name"]),
                Value(context?["contextActivities"]?["parent"]?[0]?["id"]),
                Value(context?["registration"]),
                Ext("session"),
                Ext("tier"),
                Value(result?["score"]?["scaled"]),
                Value(result?["score"]?["raw"]),
                Value(result?["success"]),
                Value(result?["duration"]),
            };
            text.Append(string.Join(",", cells.Select(Cell))).Append("\r\n");
        }
        return text.ToString();
    }

    const string Vocabulary = "https://tessel.training/xapi/";

    static JsonObject? Parse(StoredStatement statement)
    {
        try { return JsonNode.Parse(statement.Body) as JsonObject; }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Numbers keep their JSON form, so the decimal point does not follow the server's culture. A
    /// missing node, an object or an array gives null, which Cell writes as an empty cell.
    /// </summary>
    static string? Value(JsonNode? node) => node switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => v.ToJsonString(),
        JsonValue v when v.GetValueKind() == JsonValueKind.True => "true",
        JsonValue v when v.GetValueKind() == JsonValueKind.False => "false",
        _ => null,
    };

    /// <summary>
    /// Takes the first language in document order: {"en":"Pump","de":"Pumpe"} gives Pump.
    /// </summary>
    static string? FirstName(JsonNode? map) => map is JsonObject names && names.Count > 0 ? Value(names.First().Value) : null;

    /// <summary>Quoted where needed; a text a spreadsheet would run as a formula gets a leading apostrophe.</summary>
    public static string Cell(string? value)
    {
        var text = value ?? "";
        // Numbers are exempt, so a score of -0.5 stays numeric while "-a" becomes "'-a".
        if (text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r' && !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            text = "'" + text;
        // Quoting comes after the apostrophe, so both end up inside the quotes; a"b is written as
        // "a""b".
        return text.IndexOfAny([',', '"', '\r', '\n']) >= 0 ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;
    }
}
