/*
 * Decides whether a learner's statement may be stored. RecordsApi calls Check for each incoming
 * statement and sends the returned text back as the reason for refusal. Check walks the statement
 * from id to version and stops at the first broken rule, so one reason is reported even when
 * several apply. The small helpers below it test single JSON nodes and treat a missing node or a
 * wrong type as a failed test. Optional parts are tested when present, and a JSON null counts as
 * absent.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Tessel.Server.Records;

/// <summary>The xAPI 1.0.3 statement rules a stored statement must keep, and that it is the sending learner's own.</summary>
public static partial class StatementRules
{
    /// <summary>Where learner accounts live; a statement's actor is an account here named by the user id.</summary>
    public const string AccountHomePage = "https://tessel.training/";

    /// <summary>Why the statement cannot be stored, or null when it keeps the rules.</summary>
    public static string? Check(JsonObject statement, long userId)
    {
        if (!IsUuid(statement["id"])) return "id is not a UUID";
        if (statement["actor"] is not JsonObject actor) return "no actor";
        // Ties the statement to the authenticated user: for user 42 the account name must be the
        // string "42"; the JSON number 42 is refused.
        if (actor["account"] is not JsonObject account || Text(account["homePage"]) != AccountHomePage
            || Text(account["name"]) != userId.ToString(CultureInfo.InvariantCulture))
            return "the actor is not the signed-in learner's account";
        if (Text(actor["objectType"]) is { } actorType && actorType != "Agent") return "the actor is not an Agent";
        if (statement["verb"] is not JsonObject verb || !IsIri(verb["id"])) return "verb.id is not an IRI";
        if (verb["display"] is { } display && !IsLanguageMap(display)) return "verb.display is not a language map";
        if (statement["object"] is not JsonObject target || !IsIri(target["id"])) return "object.id is not an IRI";
        if (Text(target["objectType"]) is { } objectType && objectType != "Activity") return "the object is not an Activity";
        if (target["definition"] is JsonObject definition)
        {
            if (definition["type"] is { } type && !IsIri(type)) return "object.definition.type is not an IRI";
            if (definition["name"] is { } name && !IsLanguageMap(name)) return "object.definition.name is not a language map";
        }
        if (!IsTimestamp(statement["timestamp"])) return "timestamp is not an ISO 8601 date and time with a zone";
        if (statement["context"] is { } context)
        {
            if (context is not JsonObject contextObject) return "context is not an object";
            if (contextObject["registration"] is { } registration && !IsUuid(registration)) return "context.registration is not a UUID";
            if (contextObject["extensions"] is { } extensions && !HasIriKeys(extensions)) return "context.extensions has a key that is not an IRI";
            // Each kind of activity must be an array, even for a single activity; StatementExport
            // reads the first parent by index and relies on that form.
            if (contextObject["contextActivities"] is JsonObject activities)
                foreach (var (_, list) in activities)
                    if (list is not JsonArray items || items.Any(item => item is not JsonObject a || !IsIri(a["id"])))
                        return "a context activity has no IRI id";
        }
        if (statement["result"] is { } result)
        {
            if (result is not JsonObject resultObject) return "result is not an object";
            if (resultObject["duration"] is { } duration && !IsDuration(duration)) return "result.duration is not an ISO 8601 duration";
            // Both ends are allowed: -1 and 1 pass, 1.01 does not. A score without scaled skips
            // this test.
            if (resultObject["score"] is JsonObject score && score["scaled"] is { } scaled
                && (!TryNumber(scaled, out var value) || value < -1 || value > 1))
                return "result.score.scaled is not between -1 and 1";
            if (resultObject["extensions"] is { } extensions && !HasIriKeys(extensions)) return "result.extensions has a key that is not an IRI";
        }
        if (Text(statement["version"]) is { } version && !version.StartsWith("1.0", StringComparison.Ordinal)) return "version is not 1.0.x";
        return null;
    }

    /// <summary>
    /// Gives null for anything but a JSON string. A string with a lone surrogate throws
    /// InvalidOperationException here, which RecordsApi.Read turns into a refusal.
    /// </summary>
    static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue(out string? text) ? text : null;

    /// <summary>
    /// Format "D" accepts just the hyphenated 8-4-4-4-12 form, without braces.
    /// </summary>
    static bool IsUuid(JsonNode? node) => Text(node) is { } text && Guid.TryParseExact(text, "D", out _);

    public static bool IsIri(JsonNode? node) => Text(node) is { } text && IsIri(text);

    /// <summary>
    /// Uri parsing tolerates spaces by escaping them, so white space is looked for in the text
    /// itself.
    /// </summary>
    static bool IsIri(string text) => Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme.Length > 1 && !text.Any(char.IsWhiteSpace);

    /// <summary>
    /// The count test is needed because All is true for an empty map; HasIriKeys has no such test
    /// and accepts empty extensions.
    /// </summary>
    static bool IsLanguageMap(JsonNode node) =>
        node is JsonObject map && map.Count > 0 && map.All(pair => LanguageTag().IsMatch(pair.Key) && Text(pair.Value) is not null);

    static bool HasIriKeys(JsonNode node) => node is JsonObject map && map.All(pair => IsIri(pair.Key));

    /// <summary>
    /// The pattern demands the full form with a zone; parsing then refuses values that merely look
    /// right, such as month 13.
    /// </summary>
    static bool IsTimestamp(JsonNode? node) =>
        Text(node) is { } text && Timestamp().IsMatch(text)
        && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _);

    /// <summary>
    /// Every part of the pattern is optional, so it also matches a bare "P" and a dangling T as in
    /// "P1DT"; the extra tests refuse those.
    /// </summary>
    static bool IsDuration(JsonNode node) => Text(node) is { } text && Duration().IsMatch(text) && text != "P" && text != "PT" && !text.EndsWith('T');

    static bool TryNumber(JsonNode node, out double value)
    {
        // Assigned first because TryGetValue does not run when the node is not a JsonValue.
        value = 0;
        return node is JsonValue number && number.TryGetValue(out value);
    }

    [GeneratedRegex(@"^[A-Za-z]{1,8}(-[A-Za-z0-9]{1,8})*$")]
    private static partial Regex LanguageTag();

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}(\.\d+)?(Z|[+-]\d{2}:\d{2})$")]
    private static partial Regex Timestamp();

    /// <summary>
    /// Weeks, days, hours, minutes and seconds in that order, with a fraction on the seconds alone:
    /// "PT1M30.5S" matches, "P1Y" does not.
    /// </summary>
    [GeneratedRegex(@"^P(\d+W)?(\d+D)?(T(\d+H)?(\d+M)?(\d+(\.\d+)?S)?)?$")]
    private static partial Regex Duration();
}
