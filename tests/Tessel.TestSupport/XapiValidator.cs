/*
 * Walks a parsed JSON statement from the top and collects what it finds wrong as text, each entry
 * opening with the path of the member at fault. Problems makes the list, hands it to a checker for
 * each part of the statement and returns it; the checkers only append, so one call can report
 * several faults. Part checkers such as Actor, Context and Result lean on shared ones for
 * identifiers, language maps and extensions, which in turn rest on the text tests and patterns at
 * the end. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Tessel.TestSupport;

/// <summary>
/// Checks a statement against the xAPI 1.0.3 rules that record stores enforce: required members, one identifier of the actor,
/// IRIs for verbs, activities and extension keys, language maps, UUIDs, ISO 8601 timestamps and durations, score bounds.
/// Written from the rules, apart from the code that makes statements, so the two cannot share a mistake.
/// </summary>
public static partial class XapiValidator
{
    /// <summary>Every rule the statement breaks, by its path; empty when it keeps them all.</summary>
    public static List<string> Problems(JsonNode? statement)
    {
        var problems = new List<string>();
        // The other checks read members by name, so a null, an array or a plain value ends here
        // with a single problem.
        if (statement is not JsonObject s) { problems.Add("statement: not an object"); return problems; }
        Uuid(s["id"], "id", problems, required: true);
        Actor(s["actor"], problems);
        if (s["verb"] is not JsonObject verb) problems.Add("verb: missing");
        else
        {
            Iri(verb["id"], "verb.id", problems, required: true);
            LanguageMap(verb["display"], "verb.display", problems);
        }
        if (s["object"] is not JsonObject target) problems.Add("object: missing");
        else Activity(target, "object", problems);
        // The indexer gives null both for an absent member and for a JSON null, so either counts
        // as left out for this and the other optional members.
        if (s["timestamp"] is { } timestamp && !IsTimestamp(timestamp)) problems.Add("timestamp: not ISO 8601 with a time zone");
        if (s["context"] is { } context) Context(context, problems);
        if (s["result"] is { } result) Result(result, problems);
        // The prefix ends in a dot: "1.0.3" passes, while "1.0", "1.1.0" and the number 1.0 are
        // reported.
        if (s["version"] is { } version && (Text(version) is not { } v || !v.StartsWith("1.0.", StringComparison.Ordinal))) problems.Add("version: not 1.0.x");
        // Names are compared exactly, case included, and a member is looked at even when its value
        // is null.
        foreach (var (key, _) in s)
            if (key is not ("id" or "actor" or "verb" or "object" or "result" or "context" or "timestamp" or "stored" or "authority" or "version" or "attachments"))
                problems.Add(key + ": not a statement member");
        return problems;
    }

    static void Actor(JsonNode? node, List<string> problems)
    {
        if (node is not JsonObject actor) { problems.Add("actor: missing"); return; }
        if (Text(actor["objectType"]) is { } type && type is not ("Agent" or "Group")) problems.Add("actor.objectType: neither Agent nor Group");
        // An actor with both mbox and account counts 2 and one with neither counts 0; both are
        // reported with their count.
        int identifiers = new[] { "mbox", "mbox_sha1sum", "openid", "account" }.Count(k => actor[k] is not null);
        if (identifiers != 1) problems.Add("actor: must have exactly one identifier, has " + identifiers);
        if (actor["account"] is { } accountNode)
        {
            if (accountNode is not JsonObject account) problems.Add("actor.account: not an object");
            else
            {
                Iri(account["homePage"], "actor.account.homePage", problems, required: true);
                if (Text(account["name"]) is not { Length: > 0 }) problems.Add("actor.account.name: missing");
            }
        }
    }

    /// <summary>
    /// Serves the statement's object and the activities listed in its context; the path tells their
    /// problems apart.
    /// </summary>
    static void Activity(JsonObject activity, string path, List<string> problems)
    {
        if (Text(activity["objectType"]) is { } type && type != "Activity") problems.Add(path + ".objectType: not Activity");
        Iri(activity["id"], path + ".id", problems, required: true);
        if (activity["definition"] is { } definitionNode)
        {
            if (definitionNode is not JsonObject definition) { problems.Add(path + ".definition: not an object"); return; }
            LanguageMap(definition["name"], path + ".definition.name", problems);
            LanguageMap(definition["description"], path + ".definition.description", problems);
            Iri(definition["type"], path + ".definition.type", problems, required: false);
        }
    }

    static void Context(JsonNode node, List<string> problems)
    {
        if (node is not JsonObject context) { problems.Add("context: not an object"); return; }
        Uuid(context["registration"], "context.registration", problems, required: false);
        if (context["language"] is { } language && (Text(language) is not { } tag || !LanguageTag().IsMatch(tag))) problems.Add("context.language: not a language tag");
        if (context["contextActivities"] is { } activitiesNode)
        {
            if (activitiesNode is not JsonObject activities) problems.Add("context.contextActivities: not an object");
            else
                foreach (var (key, value) in activities)
                {
                    if (key is not ("parent" or "grouping" or "category" or "other")) problems.Add("context.contextActivities." + key + ": unknown");
                    // A lone activity is wrapped in a list so that it and an array go through the
                    // same loop. An empty array adds no problem, and a null value becomes one item
                    // that is reported as not an activity.
                    var list = value is JsonArray array ? array.ToList() : [value];
                    foreach (var item in list)
                        if (item is JsonObject activity) Activity(activity, "context.contextActivities." + key, problems);
                        else problems.Add("context.contextActivities." + key + ": not an activity");
                }
        }
        Extensions(context["extensions"], "context.extensions", problems);
    }

    static void Result(JsonNode node, List<string> problems)
    {
        if (node is not JsonObject result) { problems.Add("result: not an object"); return; }
        if (result["duration"] is { } duration && (Text(duration) is not { } text || !IsDuration(text))) problems.Add("result.duration: not an ISO 8601 duration");
        // Only JSON true and false pass; the string "true" is reported.
        foreach (var flag in new[] { "success", "completion" })
            if (result[flag] is { } value && value.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False)) problems.Add("result." + flag + ": not a boolean");
        if (result["score"] is { } scoreNode)
        {
            if (scoreNode is not JsonObject score) problems.Add("result.score: not an object");
            else
            {
                // An absent number becomes null, and each rule below applies only when the numbers
                // it compares are there.
                double? scaled = Number(score["scaled"]), raw = Number(score["raw"]), min = Number(score["min"]), max = Number(score["max"]);
                if (scaled is < -1 or > 1) problems.Add("result.score.scaled: outside -1..1");
                // Equal bounds are reported too.
                if (min is not null && max is not null && min >= max) problems.Add("result.score: min not below max");
                // Each bound is tested by itself, so raw is held to max even without a min. With
                // min 0 and max 10, raw 10 passes and raw 12 is reported.
                if (raw is not null && ((min is not null && raw < min) || (max is not null && raw > max))) problems.Add("result.score.raw: outside min..max");
            }
        }
        Extensions(result["extensions"], "result.extensions", problems);
    }

    /// <summary>
    /// Only the keys are held to a rule; an extension's value may be any JSON.
    /// </summary>
    static void Extensions(JsonNode? node, string path, List<string> problems)
    {
        if (node is null) return;
        if (node is not JsonObject map) { problems.Add(path + ": not an object"); return; }
        foreach (var (key, _) in map)
            if (!IsIri(key)) problems.Add(path + ": key '" + key + "' is not an IRI");
    }

    static void LanguageMap(JsonNode? node, string path, List<string> problems)
    {
        if (node is null) return;
        if (node is not JsonObject map) { problems.Add(path + ": not a language map"); return; }
        foreach (var (key, value) in map)
            if (!LanguageTag().IsMatch(key) || Text(value) is null) problems.Add(path + ": '" + key + "' is not a language tag with a text");
    }

    /// <summary>
    /// The required flag matters only for a null node; a value that is present must match the
    /// pattern either way.
    /// </summary>
    static void Uuid(JsonNode? node, string path, List<string> problems, bool required)
    {
        if (node is null) { if (required) problems.Add(path + ": missing"); return; }
        if (Text(node) is not { } text || !UuidPattern().IsMatch(text)) problems.Add(path + ": not a UUID");
    }

    static void Iri(JsonNode? node, string path, List<string> problems, bool required)
    {
        if (node is null) { if (required) problems.Add(path + ": missing"); return; }
        if (Text(node) is not { } text || !IsIri(text)) problems.Add(path + ": not an IRI");
    }

    static bool IsIri(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && SchemePattern().IsMatch(uri.Scheme) && !text.Any(c => char.IsWhiteSpace(c) || c is '<' or '>' or '"');

    /// <summary>
    /// The pattern fixes the shape and demands a zone, and the parse then refuses values such as
    /// month 13 that have the right shape. The offset -00:00 is turned away although the pattern
    /// matches it; Z and +00:00 pass.
    /// </summary>
    static bool IsTimestamp(JsonNode node) =>
        Text(node) is { } text && TimestampPattern().IsMatch(text) && !text.EndsWith("-00:00", StringComparison.Ordinal)
        && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _);

    /// <summary>
    /// Every part in the pattern is optional, so it also matches "P", "PT" and "P1DT". The length
    /// test drops the first two and the ending test the last.
    /// </summary>
    static bool IsDuration(string text) => DurationPattern().IsMatch(text) && text.Length > 2 && !text.EndsWith('T');

    static string? Text(JsonNode? node) => node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    /// <summary>
    /// Going through the JSON text works for whatever numeric type the node was built from, where
    /// GetValue&lt;double&gt; would throw on a node holding an int. JSON writes a decimal point,
    /// hence the invariant culture.
    /// </summary>
    static double? Number(JsonNode? node) => node is JsonValue value && value.GetValueKind() == JsonValueKind.Number
        ? double.Parse(value.ToJsonString(), CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// The third group must start with a version digit from 1 to 5 and the fourth with 8, 9, a or
    /// b, so 32 hex digits in the right grouping are not enough.
    /// </summary>
    [GeneratedRegex("^[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[1-5][0-9a-fA-F]{3}-[89abAB][0-9a-fA-F]{3}-[0-9a-fA-F]{12}$")]
    private static partial Regex UuidPattern();

    [GeneratedRegex("^[a-zA-Z][a-zA-Z0-9+.-]*$")]
    private static partial Regex SchemePattern();

    /// <summary>
    /// Hyphens separate the subtags: "en" and "en-US" match, "en_US" does not.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z]{2,8}(-[A-Za-z0-9]{1,8})*$")]
    private static partial Regex LanguageTag();

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}(\.\d+)?(Z|[+-]\d{2}:\d{2})$")]
    private static partial Regex TimestampPattern();

    /// <summary>
    /// Units must come in this order, and only seconds may have a fraction: "PT1.5S" matches,
    /// "PT1.5M" does not. Weeks stand alone, so "P1W2D" fails.
    /// </summary>
    [GeneratedRegex(@"^P(?:\d+Y)?(?:\d+M)?(?:\d+D)?(?:T(?:\d+H)?(?:\d+M)?(?:\d+(?:\.\d+)?S)?)?$|^P\d+W$")]
    private static partial Regex DurationPattern();
}
