/*
 * Checks that closing the symptom tagging dialog records a statement for a checkbox only if its
 * tick differs from when the dialog opened. The one test drives the dialogs, then reads what waits
 * in the uploader's outbox, which keeps growing over the three openings.
 */
using Engine;
using Tessel.Game.Investigation;
using Tessel.Game.Tools.Analytics;
using static Tessel.Game.Content.SymptomType;
using V = Tessel.Game.Tools.Analytics.LearningVocabulary;

namespace Tessel.Game.Tests.Screens;

public sealed class SymptomTagRecordTests : IDisposable
{
    readonly InvestigationDialogs dialogs = new();

    public void Dispose() => dialogs.Dispose();

    [Fact]
    public void ClosingTheTaggingDialog_RecordsTheTicksThatChanged_WithTheirPartAndHotSpot()
    {
        var uploader = AnalyticsUploader.Get();
        // A learner has to be known before the level starts, as without an account nothing is
        // recorded.
        uploader.LearnerSource = () => 7;
        LearningRecorder.Get().LevelStarted(101, "Scenario 101", "SKILL_BEGINNER", 1);
        var spot = dialogs.HotSpot(Wilted, Ooze, Rot);
        spot.InteractiveObject = new GameObject("Stem").AddComponent<InteractiveObject>();
        // Shortens each statement to its verb, English name and part/spot, taking the last segment
        // of the verb id and the last two of the hot spot extension; the level's start is filtered
        // out.
        string[] Recorded() => uploader.Outbox.Pending.Select(r => r.Body)
            .Where(s => s["verb"]!["id"]!.GetValue<string>() != V.Verb(V.VERB_STARTED))
            .Select(s => s["verb"]!["id"]!.GetValue<string>().Split('/')[^1] + " " + s["object"]!["definition"]!["name"]!["en-US"]!.GetValue<string>()
                + " " + s["context"]!["extensions"]![V.Extension(V.EXTENSION_HOT_SPOT)]!.GetValue<string>().Split('/')[^2..].Aggregate((a, b) => a + "/" + b))
            .ToArray();

        dialogs.OpenSymptoms(spot);
        dialogs.Symptom.SymptomCheckboxes[1].Toggle();
        dialogs.Symptom.SymptomCheckboxes[2].Toggle();
        dialogs.Close();
        Assert.Equal(["tagged Ooze Stem/HotSpot", "tagged Rot Stem/HotSpot"], Recorded());

        // Reopened and closed as it was: nothing changed, nothing recorded; then one tick taken back.
        dialogs.OpenSymptoms(spot);
        dialogs.Close();
        dialogs.OpenSymptoms(spot);
        // Rot was left ticked by the first round, so this toggle clears it.
        dialogs.Symptom.SymptomCheckboxes[2].Toggle();
        dialogs.Close();
        Assert.Equal(["tagged Ooze Stem/HotSpot", "tagged Rot Stem/HotSpot", "untagged Rot Stem/HotSpot"], Recorded());
    }
}
