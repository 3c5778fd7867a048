/*
 * Plays one level from briefing to feedback through BoardWorld's clicks and drags, once correctly
 * and once wrongly. Start puts the player offline before the scene is built; each test then tags
 * symptoms, links them to a cause, drops a cause in the major slot and submits. The feedback's
 * record is compared with the one Queued reads back from device storage under the same player
 * name.
 */
using Engine;
using Engine.Platform;
using Framework.DataStore;
using Tessel.App.Scenes;
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using static Tessel.Game.Content.PlantIssueCause;

namespace Tessel.EndToEnd;

/// <summary>
/// A whole level of the shipped bacterial-wilt scenario on the headless host, with a player offline: the briefing,
/// the investigation's tagging, the diagnosis on the board and the feedback, by clicks and drags through the event
/// system; the record the feedback keeps on the device is read back.
/// </summary>
public sealed class LevelFlowTests
{
    /// <summary>
    /// The profile is stored and loaded by this name, so Start and Queued must use the same one.
    /// </summary>
    const string Player = "flow@example.org";

    /// <summary>
    /// The settings go in through beforeScene because the level reads the profile and mode while it
    /// runs. Nothing is tagged or opened in advance, so each test makes its own investigation.
    /// </summary>
    static BoardWorld Start() => new(tag: false, open: false, beforeScene: () =>
    {
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        Framework.Web.WebAPI.IsOnline = false;
        PersistantData.Get().CurrentProfile = new PlayerProfile { Username = Player, UserID = 41 };
        // A trainer's offline mode keeps results.
        PersistantData.Get().SetUnlockMode(PersistantData.UnlockMode.OfflineTrainerMode);
    });

    /// <summary>
    /// Saves the preferences, then loads the profile afresh from storage, so the values have been
    /// through serialization and are not the live objects. Exactly one waiting result is required:
    /// none or a duplicate fails here.
    /// </summary>
    static StoredLevelResults Queued()
    {
        Assert.True(Preferences.Save());
        Assert.True(OfflineDataManager.LoadProfile(Player, out PlayerProfile? device));
        return Assert.Single(device!.LevelResultsToUpload);
    }

    [Fact]
    public void TheRightSymptomsLinkedToTheRightCause_EarnThreeStars_AndTheRecordIsKeptOnTheDevice()
    {
        using var world = Start();
        // The callback picks the symptoms to tag at each hot spot; a spot without real symptoms
        // gives null, which becomes no tags.
        world.Investigate(hotSpot => hotSpot.Info.ActualSymptoms ?? []);

        var bacteria = world.Token(Bacteria);
        foreach (var symptom in new[] { SymptomType.Wilted, SymptomType.Staining, SymptomType.Ooze }) world.LinkByDrag(symptom, bacteria);
        // The bin has to be open before the drags, since the object it returns is their drop
        // target.
        var bin = world.OpenBin();
        foreach (var cause in new[] { Virus, Insect, Nematodes, Abiotic }) world.Drag(BoardWorld.At(world.Token(cause)), bin);
        world.Drag(bacteria, world.Board.MajorSlot!);
        var feedback = world.Submit();

        var record = feedback.LevelResults!;
        Assert.Equal(3, record.Stars);
        Assert.Equal("Bacteria", record.SelectedMajorCause);
        Assert.Equal(1f, record.DiagCauseAcc);
        Assert.Equal(1f, record.DiagSymptomAssocAcc);
        // Every cause except the chosen one was binned, and all four must be recorded as
        // eliminated.
        Assert.Equal([Abiotic, Virus, Insect, Nematodes], world.Results.EliminatedCauses);
        var queued = Queued();
        Assert.Equal((101, 3, "Bacteria", record.DiagSymptomAssocAcc), (queued.LevelID, queued.Stars, queued.SelectedMajorCause, queued.DiagSymptomAssocAcc));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void AWrongTagAndTheWrongCause_FailTheLevel_AndTheFailureIsKeptOnTheDevice()
    {
        // The tag chosen next is the first symptom offered at the canopy that is not really there;
        // every other spot is left untagged.
        using var world = Start();
        // One distractor on the canopy, nothing else.
        world.Investigate(hotSpot => hotSpot.Name == "LeafCanopy"
            ? hotSpot.Info.SymptomOrder.Where(s => !(hotSpot.Info.ActualSymptoms ?? []).Contains(s)).Take(1)
            : []);

        var fungus = world.Token(Fungal);
        // Only one symptom was tagged, so the first item of the first tray group is that wrong
        // one, whatever its type.
        var wrong = world.Tray.SymptomGroups[0].Items[0].SymptomType;
        world.LinkByDrag(wrong, fungus);
        world.Drag(fungus, world.Board.MajorSlot!);
        var feedback = world.Submit();

        var record = feedback.LevelResults!;
        Assert.Equal(0, record.Stars);
        Assert.Equal("Fungal", record.SelectedMajorCause);
        Assert.Equal(0f, record.DiagCauseAcc);
        // A failed level is queued just as a passed one is, with zero stars and the wrong cause
        // kept.
        var queued = Queued();
        Assert.Equal((101, 0, "Fungal"), (queued.LevelID, queued.Stars, queued.SelectedMajorCause));
    }
}
