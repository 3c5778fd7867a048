using System.Text.Json.Nodes;
using Framework;
using V = Tessel.Game.Tools.Analytics.LearningVocabulary;

namespace Tessel.Game.Tools.Analytics;

/// <summary>
/// Records what the learner does as learning records (xAPI statements), one method per action, kept on the device and sent by
/// the <see cref="AnalyticsUploader"/>. Every record after <see cref="LevelStarted"/> carries that play's scenario, session and tier.
/// </summary>
/// <remarks>
/// Call from the main thread where the action happens; names are the content's own (scenario, plant part, hot spot, symptom and
/// cause names, tooltip keys). Nothing is recorded while no account is signed in: the service could never take it.
/// </remarks>
public sealed class LearningRecorder : GameService
{
    LearningContext? context;
    DateTime levelStartedAt;

    public static LearningRecorder Get() => ServicesContainer.GetService<LearningRecorder>();

    /// <summary>The clock of the statements' timestamps; tests stand in their own.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    /// <summary>The play the records belong to, from the last <see cref="LevelStarted"/>; null before any.</summary>
    public LearningContext? Context => context;

    /// <summary>A level begins: a fresh play id, and the scenario, tier and session every later record of the play carries.</summary>
    public void LevelStarted(int scenarioId, string scenarioName, string tier, int session)
    {
        context = new LearningContext(Guid.NewGuid(), scenarioId, scenarioName ?? "", tier ?? "", session);
        levelStartedAt = Clock();
        Record(V.VERB_STARTED, V.TYPE_SCENARIO, LearningStatement.ScenarioActivity(scenarioId), scenarioName ?? "");
    }

    /// <summary>The learner chose a hot spot to look at.</summary>
    public void HotSpotInvestigated(string part, string hotSpot) =>
        Record(V.VERB_INVESTIGATED, V.TYPE_HOT_SPOT, HotSpotActivity(part, hotSpot), part + " / " + hotSpot);

    /// <summary>An inspection tool (close-up, lens, tag, cut, stream test) was applied, at a hot spot or to the part.</summary>
    public void ToolUsed(string tool, string part, string? hotSpot) =>
        Record(V.VERB_USED, V.TYPE_TOOL, V.Activity(V.TYPE_TOOL, tool), tool, HotSpotExtension(part, hotSpot));

    public void SymptomTagged(string symptom, string part, string hotSpot) =>
        Record(V.VERB_TAGGED, V.TYPE_SYMPTOM, V.Activity(V.TYPE_SYMPTOM, symptom), symptom, HotSpotExtension(part, hotSpot));

    public void SymptomUntagged(string symptom, string part, string hotSpot) =>
        Record(V.VERB_UNTAGGED, V.TYPE_SYMPTOM, V.Activity(V.TYPE_SYMPTOM, symptom), symptom, HotSpotExtension(part, hotSpot));

    /// <summary>The learner turned to another part of the sample.</summary>
    public void PartSwitched(string part) => Record(V.VERB_SWITCHED_TO, V.TYPE_PLANT_PART, V.Activity(V.TYPE_PLANT_PART, part), part);

    /// <summary>A found symptom was linked to a candidate cause on the board.</summary>
    public void CauseLinked(string cause, string symptom) => Record(V.VERB_LINKED, V.TYPE_CAUSE, CauseActivity(cause), cause, Symptoms(symptom));

    public void CauseUnlinked(string cause, string symptom) => Record(V.VERB_UNLINKED, V.TYPE_CAUSE, CauseActivity(cause), cause, Symptoms(symptom));

    public void CauseEliminated(string cause) => Record(V.VERB_ELIMINATED, V.TYPE_CAUSE, CauseActivity(cause), cause);

    public void CauseReinstated(string cause) => Record(V.VERB_REINSTATED, V.TYPE_CAUSE, CauseActivity(cause), cause);

    /// <summary>The diagnosis was submitted with this cause as the most likely; its result says whether it is the scenario's cause.</summary>
    public void DiagnosisSubmitted(string cause, bool correct) =>
        Record(V.VERB_SUBMITTED, V.TYPE_CAUSE, CauseActivity(cause), cause, result: new JsonObject { ["success"] = correct });

    /// <summary>An explanatory tooltip was opened, by its localization key.</summary>
    public void TooltipOpened(string tooltip) => Record(V.VERB_OPENED, V.TYPE_TOOLTIP, V.Activity(V.TYPE_TOOLTIP, tooltip), tooltip);

    /// <summary>The level was scored; the duration, when not given, is the time since <see cref="LevelStarted"/>.</summary>
    public void LevelFinished(LearningResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (context is null) return;
        var duration = result.Duration > TimeSpan.Zero ? result.Duration : Clock() - levelStartedAt;
        Record(V.VERB_FINISHED, V.TYPE_SCENARIO, LearningStatement.ScenarioActivity(context.ScenarioId), context.ScenarioName,
            result: LearningStatement.Result(result with { Duration = duration }));
    }

    string HotSpotActivity(string part, string hotSpot) =>
        V.Activity(V.TYPE_HOT_SPOT, (context?.ScenarioId ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), part, hotSpot);

    JsonObject HotSpotExtension(string part, string? hotSpot) => new()
    {
        [V.EXTENSION_HOT_SPOT] = hotSpot is null ? V.Activity(V.TYPE_PLANT_PART, part) : HotSpotActivity(part, hotSpot),
    };

    static string CauseActivity(string cause) => V.Activity(V.TYPE_CAUSE, cause);

    static JsonObject Symptoms(string symptom) => new() { [V.EXTENSION_SYMPTOMS] = new JsonArray(V.Activity(V.TYPE_SYMPTOM, symptom)) };

    void Record(string verb, string type, string activity, string name, JsonObject? extensions = null, JsonObject? result = null)
    {
        var uploader = AnalyticsUploader.Get();
        int learner = uploader.LearnerSource();
        if (learner == 0) return;
        var id = Guid.NewGuid();
        var statement = LearningStatement.Build(id, learner, verb, type, activity, name, context, Clock(), result, extensions);
        uploader.Outbox.Append(new OutboxRecord(id.ToString("D"), ActivityOutbox.KIND_STATEMENT, learner, statement));
    }
}
