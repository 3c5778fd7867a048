using System.Text.Json;
using System.Text.Json.Nodes;
using Tessel.Scoring;
using Tessel.Server.Plays;
using Tessel.Server.Storage;

namespace Tessel.Server.Trainer;

/// <summary>The six measures of one play, each 0..1, in the order the feedback screen shows them.</summary>
public sealed record PlayMeasures(float Identification, float Description, float InvestigationOnTime, float Cause, float Association, float DiagnosisOnTime)
{
    public const int Count = 6;

    /// <summary>The localization keys of the measures' names, in order.</summary>
    public static readonly string[] NameKeys =
        ["TRAINER_METRIC_IDENT", "TRAINER_METRIC_DESC", "TRAINER_METRIC_INV_TIME", "TRAINER_METRIC_CAUSE", "TRAINER_METRIC_ASSOC", "TRAINER_METRIC_DIAG_TIME"];

    public float this[int index] => index switch
    {
        0 => Identification, 1 => Description, 2 => InvestigationOnTime, 3 => Cause, 4 => Association, 5 => DiagnosisOnTime,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>The times are judged against the level's pars (the defaults when the content no longer has the level).</summary>
    public static PlayMeasures Of(PlayRecord play, ScenarioFacts? level) => new(play.InvSymptomIdentAcc, play.InvSymptomDescAbil,
        ScoreRules.Efficiency(play.InvTime, level?.InvestigationTimePar ?? ScenarioFacts.DEFAULT_INVESTIGATION_TIME_PAR),
        play.DiagCauseAcc, play.DiagSymptomAssoc,
        ScoreRules.Efficiency(play.DiagTime, level?.DiagnosisTimePar ?? ScenarioFacts.DEFAULT_DIAGNOSIS_TIME_PAR));
}

public sealed record LearnerSummary(UserRecord Learner, int Plays, int LevelsPlayed, int LevelsPassed, int Stars, int Points, int Seconds);

/// <summary>A name and how many plays it concerns.</summary>
public sealed record Tally(string Name, int Count);

public sealed record LevelSummary(int LevelId, string Plant, string TrueCause, int Plays, int Learners, double[] AverageMeasures,
    double AverageInvestigationSeconds, double AverageDiagnosisSeconds, int InvestigationPar, int DiagnosisPar, int[] StarCounts, int Passed,
    IReadOnlyList<Tally> WrongCauses, IReadOnlyList<Tally> MissedSymptoms, int PlaysWithSymptomRecords);

/// <summary>A class's or a learner's figures, worked out from the stored plays and learning records.</summary>
public sealed class ClassReport
{
    const string Vocabulary = "https://tessel.training/xapi/";

    public IReadOnlyList<LearnerSummary> Learners { get; }
    public IReadOnlyList<LevelSummary> Levels { get; }

    ClassReport(IReadOnlyList<LearnerSummary> learners, IReadOnlyList<LevelSummary> levels)
    {
        Learners = learners;
        Levels = levels;
    }

    /// <summary>A play passes with the lowest total that earns a star; the service has checked that the stars match the figures.</summary>
    public static bool IsPassed(PlayRecord play) => play.Stars >= 1;

    public static ClassReport Build(IReadOnlyList<UserRecord> learners, IReadOnlyList<PlayRecord> plays, IReadOnlyList<StoredStatement> statements,
        ScenarioCatalogue catalogue, ScenarioContent content)
    {
        var byLearner = plays.ToLookup(p => p.UserId);
        var summaries = learners.Select(learner =>
        {
            var own = byLearner[learner.Id].ToList();
            // The best play of each level counts, as the profile keeps it: most points, the earlier play on a tie.
            var best = own.GroupBy(p => p.LevelId).Select(g => g.OrderByDescending(p => p.Score).First()).ToList();
            return new LearnerSummary(learner, own.Count, best.Count, best.Count(IsPassed), best.Sum(p => p.Stars), best.Sum(p => p.Score),
                own.Sum(p => p.InvTime + p.DiagTime));
        }).ToList();

        var found = FoundSymptoms(statements);
        var levels = plays.GroupBy(p => p.LevelId).OrderBy(g => g.Key).Select(group =>
        {
            var facts = catalogue.Find(group.Key);
            var level = content.Level(group.Key);
            var list = group.ToList();
            var measures = list.Select(p => PlayMeasures.Of(p, facts)).ToList();
            var averages = Enumerable.Range(0, PlayMeasures.Count).Select(i => measures.Average(m => (double)m[i])).ToArray();
            var stars = new int[4];
            foreach (var play in list) stars[Math.Clamp(play.Stars, 0, 3)]++;
            var wrong = list.Where(p => p.SelectedMajorCause != p.MajorCause)
                .GroupBy(p => p.SelectedMajorCause).Select(g => new Tally(g.Key, g.Count()))
                .OrderByDescending(t => t.Count).ThenBy(t => t.Name, StringComparer.Ordinal).ToList();
            var levelPlays = found.Where(f => f.Level == group.Key).ToList();
            var missed = (level?.Symptoms ?? []).Select(s => new Tally(s, levelPlays.Count(f => !f.Symptoms.Contains(s))))
                .Where(t => t.Count > 0).OrderByDescending(t => t.Count).ThenBy(t => t.Name, StringComparer.Ordinal).ToList();
            return new LevelSummary(group.Key, list[0].Plant, level?.PrimaryCause is { Length: > 0 } cause ? cause : list[0].MajorCause,
                list.Count, list.Select(p => p.UserId).Distinct().Count(), averages,
                list.Average(p => (double)p.InvTime), list.Average(p => (double)p.DiagTime),
                facts?.InvestigationTimePar ?? ScenarioFacts.DEFAULT_INVESTIGATION_TIME_PAR, facts?.DiagnosisTimePar ?? ScenarioFacts.DEFAULT_DIAGNOSIS_TIME_PAR,
                stars, list.Count(IsPassed), wrong, missed, levelPlays.Count);
        }).ToList();
        return new ClassReport(summaries, levels);
    }

    /// <summary>
    /// The symptoms still tagged at the end of each finished play, from its learning records: a tag cleared on the same hot spot
    /// no longer counts. A play is one registration of one learner.
    /// </summary>
    public static IReadOnlyList<(int Level, HashSet<string> Symptoms)> FoundSymptoms(IReadOnlyList<StoredStatement> statements)
    {
        var plays = new Dictionary<(long, string), (int Level, bool Finished, HashSet<(string Spot, string Symptom)> Tags)>();
        foreach (var stored in statements)
        {
            JsonObject? s;
            try { s = JsonNode.Parse(stored.Body) as JsonObject; }
            catch (JsonException) { continue; }
            var context = s?["context"] as JsonObject;
            if (Text(context?["registration"]) is not { } registration) continue;
            if (LastSegment(Text(context?["contextActivities"]?["parent"]?[0]?["id"]), "scenario") is not { } scenarioText
                || !int.TryParse(scenarioText, out var level))
                continue;
            var key = (stored.UserId, registration);
            if (!plays.TryGetValue(key, out var play)) play = (level, false, new HashSet<(string, string)>());
            var verb = Text(s?["verb"]?["id"]);
            var spot = Text(context?["extensions"]?[Vocabulary + "extensions/hot-spot"]) ?? "";
            var symptom = LastSegment(Text(s?["object"]?["id"]), "symptom");
            if (verb == Vocabulary + "verbs/finished") play.Finished = true;
            else if (verb == Vocabulary + "verbs/tagged" && symptom is not null) play.Tags.Add((spot, symptom));
            else if (verb == Vocabulary + "verbs/untagged" && symptom is not null) play.Tags.Remove((spot, symptom));
            plays[key] = play;
        }
        return plays.Values.Where(p => p.Finished).Select(p => (p.Level, p.Tags.Select(t => t.Symptom).ToHashSet(StringComparer.Ordinal))).ToList();
    }

    static string? Text(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>The key of an activity id ".../activities/&lt;type&gt;/&lt;key&gt;", unescaped; null for another type.</summary>
    static string? LastSegment(string? activity, string type)
    {
        var prefix = Vocabulary + "activities/" + type + "/";
        if (activity is null || !activity.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var key = activity[prefix.Length..];
        return key.Length == 0 || key.Contains('/') ? null : Uri.UnescapeDataString(key);
    }
}
