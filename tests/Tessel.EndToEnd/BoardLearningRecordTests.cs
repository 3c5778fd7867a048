/*
 * Plays one diagnosis board by mouse and compares the statements waiting in the analytics outbox
 * with the moves made. Describe flattens each JSON statement to a short line, so that the order of
 * links, eliminations and the submission can be compared as a list. The finished-level statement
 * is checked apart, as it must come last.
 */
using System.Text.Json.Nodes;
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.Game.Tools.Analytics;
using static Tessel.Game.Content.PlantIssueCause;
using V = Tessel.Game.Tools.Analytics.LearningVocabulary;

namespace Tessel.EndToEnd;

/// <summary>What the diagnosis board writes into the learning records, played through the event system.</summary>
public sealed class BoardLearningRecordTests
{
    const int Learner = 42;

    /// <summary>A statement as its verb, its object's name, the symptom it links, and whether a submission was right.</summary>
    static string Describe(JsonObject statement)
    {
        // Verb with an empty name gives the common prefix, whose length is cut off to leave the
        // bare verb.
        var verb = statement["verb"]!["id"]!.GetValue<string>()[V.Verb("").Length..];
        var text = verb + " " + statement["object"]!["definition"]!["name"]!["en-US"]!.GetValue<string>();
        // Statements without the symptoms extension get no suffix. Otherwise the first symptom's
        // last path segment is added, so an id ending in /Wilted reads "linked Bacteria Wilted".
        if (statement["context"]?["extensions"]?[V.Extension(V.EXTENSION_SYMPTOMS)] is JsonArray symptoms)
            text += " " + symptoms[0]!.GetValue<string>().Split('/')[^1];
        if (verb == V.VERB_SUBMITTED) text += " " + statement["result"]!["success"]!.GetValue<bool>();
        return text;
    }

    [Fact]
    public void APlayedBoard_RecordsItsLinksEliminationsAndTheSubmission_InOrder_ThenTheFinishedLevel()
    {
        using var world = new BoardWorld();
        // Set after the world is built, since its constructor resets the services, and before the
        // first move is recorded.
        AnalyticsUploader.Get().LearnerSource = () => Learner;
        var outbox = AnalyticsUploader.Get().Outbox;
        // Entries already pending from start-up are skipped by this count.
        int before = outbox.Pending.Count;
        var bacteria = world.Token(Bacteria);
        var virus = world.Token(Virus);
        // Taken before the token moves, because it is the target that later brings the token back
        // from the bin.
        var virusHome = virus.CurrentSlot!;

        world.LinkByDrag(SymptomType.Wilted, bacteria);
        world.LinkByDrag(SymptomType.Ooze, bacteria);
        // The pop-up takes a link away with a click on its symptom.
        world.Click(bacteria);
        world.Host.Step(20);
        // Wilted was linked first and is expected in the first slot, which leaves Ooze as the
        // remaining link.
        world.Click(world.Board.CausePopUp!.SymptomSlots[0]);
        world.Board.CausePopUp.Hide();
        world.Host.Step(20);
        world.Drag(BoardWorld.At(virus), world.OpenBin());
        // The panel must be out again before the token lying in the bin can be grabbed.
        world.OpenBin();
        world.Drag(virus, virusHome);
        world.Drag(bacteria, world.Board.MajorSlot!);
        world.Click(world.Board.BtnDone!);
        world.Host.Step(30);
        Assert.IsType<DialogFeedback>(world.Dialogs.CurrentStage);

        // Read from the content, so the expected submission ends in True or False as the
        // scenario's primary cause decides.
        bool right = PersistantData.Get().GetScenarioById(101)!.Issues[0].PrimaryCause == Bacteria;
        var recorded = outbox.Pending.Skip(before).Where(r => r.Kind == ActivityOutbox.KIND_STATEMENT).Select(r => r.Body).ToList();
        Assert.Equal(
        [
            "linked Bacteria Wilted", "linked Bacteria Ooze", "unlinked Bacteria Wilted",
            "eliminated Virus", "reinstated Virus", "submitted Bacteria " + right,
        ], recorded.Where(s => s["object"]!["definition"]!["type"]!.GetValue<string>() == V.ActivityType(V.TYPE_CAUSE)).Select(Describe));
        Assert.Equal([SymptomType.Ooze], world.Results.SymptomLinks[Bacteria]);

        var finished = Assert.Single(recorded, s => s["verb"]!["id"]!.GetValue<string>() == V.Verb(V.VERB_FINISHED));
        Assert.Same(recorded[^1], finished);
        Assert.True(finished["result"]!["score"]!["max"]!.GetValue<int>() > 0);
    }
}
