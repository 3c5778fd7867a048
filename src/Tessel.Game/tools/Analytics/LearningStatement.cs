using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Tessel.Game.Tools.Analytics;

/// <summary>Where a learning record happened: the play it belongs to, its scenario and tier.</summary>
/// <param name="Registration">One id per play of a level, shared by every record of that play.</param>
public sealed record LearningContext(Guid Registration, int ScenarioId, string ScenarioName, string Tier, int Session);

/// <summary>How a level ended, as a record's result carries it.</summary>
public sealed record LearningResult(int Points, int MaxPoints, bool Passed, TimeSpan Duration, int Stars = 0,
    float InvestigationPercent = 0, float DiagnosisPercent = 0);

/// <summary>Writes learning records as statements in the xAPI 1.0.3 form.</summary>
public static class LearningStatement
{
    /// <summary>One statement: who (an account on the training service), did what, to which activity, in which play, with what result.</summary>
    public static JsonObject Build(Guid id, int learnerId, string verb, string activityType, string activityId, string activityName,
        LearningContext? context, DateTime timestampUtc, JsonObject? result = null, JsonObject? extensions = null)
    {
        var statement = new JsonObject
        {
            ["id"] = id.ToString("D"),
            ["actor"] = new JsonObject
            {
                ["objectType"] = "Agent",
                ["account"] = new JsonObject
                {
                    ["homePage"] = LearningVocabulary.ACCOUNT_HOME_PAGE,
                    ["name"] = learnerId.ToString(CultureInfo.InvariantCulture),
                },
            },
            ["verb"] = new JsonObject
            {
                ["id"] = LearningVocabulary.Verb(verb),
                ["display"] = new JsonObject { ["en-US"] = verb.Replace('-', ' ') },
            },
            ["object"] = new JsonObject
            {
                ["objectType"] = "Activity",
                ["id"] = activityId,
                ["definition"] = new JsonObject
                {
                    ["type"] = LearningVocabulary.ActivityType(activityType),
                    ["name"] = new JsonObject { ["en-US"] = activityName },
                },
            },
            ["timestamp"] = Timestamp(timestampUtc),
            ["version"] = LearningVocabulary.XAPI_VERSION,
        };
        if (context is not null) statement["context"] = Context(context, extensions);
        if (result is not null) statement["result"] = result;
        return statement;
    }

    static JsonObject Context(LearningContext context, JsonObject? extensions)
    {
        var all = new JsonObject
        {
            [LearningVocabulary.Extension(LearningVocabulary.EXTENSION_SESSION)] = context.Session,
            [LearningVocabulary.Extension(LearningVocabulary.EXTENSION_TIER)] = context.Tier,
        };
        if (extensions is not null)
            foreach (var (key, value) in extensions) all[LearningVocabulary.Extension(key)] = value?.DeepClone();
        return new JsonObject
        {
            ["registration"] = context.Registration.ToString("D"),
            ["platform"] = "Tessel",
            ["contextActivities"] = new JsonObject
            {
                ["parent"] = new JsonArray(new JsonObject { ["objectType"] = "Activity", ["id"] = ScenarioActivity(context.ScenarioId) }),
                ["grouping"] = new JsonArray(new JsonObject
                {
                    ["objectType"] = "Activity",
                    ["id"] = LearningVocabulary.Activity(LearningVocabulary.TYPE_TIER, context.Tier),
                }),
            },
            ["extensions"] = all,
        };
    }

    public static string ScenarioActivity(int scenarioId) =>
        LearningVocabulary.Activity(LearningVocabulary.TYPE_SCENARIO, scenarioId.ToString(CultureInfo.InvariantCulture));

    /// <summary>The result of a finished level: the score scaled to 0–1 with its points, success, completion and the time taken.</summary>
    public static JsonObject Result(LearningResult result)
    {
        int max = Math.Max(1, result.MaxPoints);
        int raw = Math.Clamp(result.Points, 0, max);
        return new JsonObject
        {
            ["score"] = new JsonObject
            {
                ["scaled"] = Math.Round((double)raw / max, 4),
                ["raw"] = raw,
                ["min"] = 0,
                ["max"] = max,
            },
            ["success"] = result.Passed,
            ["completion"] = true,
            ["duration"] = Duration(result.Duration),
            ["extensions"] = new JsonObject
            {
                [LearningVocabulary.Extension(LearningVocabulary.EXTENSION_STARS)] = result.Stars,
                [LearningVocabulary.Extension(LearningVocabulary.EXTENSION_INVESTIGATION_SCORE)] = Math.Round(result.InvestigationPercent, 4),
                [LearningVocabulary.Extension(LearningVocabulary.EXTENSION_DIAGNOSIS_SCORE)] = Math.Round(result.DiagnosisPercent, 4),
            },
        };
    }

    /// <summary>UTC to the millisecond with a "Z", as statement timestamps are written.</summary>
    public static string Timestamp(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>An ISO 8601 duration in hours, minutes and seconds to the hundredth ("PT1H2M3.5S", "PT0S"); negative counts as none.</summary>
    public static string Duration(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        long hundredths = (long)Math.Round(span.TotalMilliseconds / 10);
        long hours = hundredths / 360000, minutes = hundredths / 6000 % 60;
        double seconds = hundredths % 6000 / 100.0;
        var text = new StringBuilder("PT");
        if (hours > 0) text.Append(hours.ToString(CultureInfo.InvariantCulture)).Append('H');
        if (minutes > 0) text.Append(minutes.ToString(CultureInfo.InvariantCulture)).Append('M');
        if (seconds > 0 || text.Length == 2) text.Append(seconds.ToString("0.##", CultureInfo.InvariantCulture)).Append('S');
        return text.ToString();
    }
}
