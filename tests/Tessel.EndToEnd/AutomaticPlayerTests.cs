/*
 * Plays each scenario but the tutorial's twice on the headless host, once with the content's own
 * answers and once with wrong ones. EveryScenario supplies the ids and Play builds the world for
 * one of them. Both tests then take the same path: Investigate tags symptoms from the briefing on,
 * drags link them and place cause tokens on the board, and Submit returns the feedback whose
 * LevelResults are checked. PersistantData must be read after Play, because building the world
 * resets the game's services and loads its content.
 */
using Engine.Platform;
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>
/// Every scenario of the shipped content played on the headless host by clicks and drags, by a player who reads the
/// answers from the content and by one who guesses: the first must earn three stars, the second must fail. A case
/// whose true symptoms cannot be tagged, linked or scored as its content says fails here.
/// </summary>
public sealed class AutomaticPlayerTests
{
    public static TheoryData<int> EveryScenario()
    {
        var content = ContentLoader.Load(Repository.Path("content")).Content!;
        // The tutorial's case is played with its steps guiding and gating every screen: the tutorial's own run plays it.
        int tutorial = content.GameData.TutorialScenario?.ID ?? -1;
        // Ascending ids keep the list of cases in a steady order. With no tutorial configured the
        // id compared is -1.
        return new TheoryData<int>(content.All<ScenarioData>().Select(s => s.ID).Where(id => id != tutorial).Order());
    }

    /// <summary>
    /// With tag and open both false the world stops at the briefing, where Investigate expects to
    /// begin. The callback runs after the settings are applied and before the scene loads, so the
    /// scene starts offline with this profile and unlock mode.
    /// </summary>
    static BoardWorld Play(int scenario) => new(tag: false, open: false, scenario: scenario, beforeScene: () =>
    {
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        Framework.Web.WebAPI.IsOnline = false;
        PersistantData.Get().CurrentProfile = new PlayerProfile { Username = "player@example.org", UserID = 7 };
        PersistantData.Get().SetUnlockMode(PersistantData.UnlockMode.OfflineTrainerMode);
    });

    [Theory]
    [MemberData(nameof(EveryScenario))]
    public void APlayerWhoTagsTheTrueSymptomsAndLinksThemToThePrimaryCause_EarnsThreeStars(int id)
    {
        using var world = Play(id);
        var scenario = PersistantData.Get().GetScenarioById(id)!;
        var primary = scenario.Issues[0];
        // A hot spot without true symptoms yields an empty list; Investigate still opens its menu,
        // so it counts as looked at, then cancels.
        world.Investigate(hotSpot => hotSpot.Info.ActualSymptoms ?? []);

        var token = world.Token(primary.PrimaryCause);
        foreach (var symptom in primary.PrimaryCauseSymptoms) world.LinkByDrag(symptom, token);
        world.Drag(token, world.Board.MajorSlot!);
        if (primary.SecondaryCauses.Length > 0)
        {
            // Drag aims at the slot's rectangle without checking that it is shown, so a hidden
            // slot would otherwise surface only as a puzzling result later.
            Assert.True(world.Board.MinorSlot!.GameObject.ActiveInHierarchy, $"scenario {id} has a further cause but the board offers no slot for it");
            world.Drag(world.Token(primary.SecondaryCauses[0].Cause), world.Board.MinorSlot);
        }
        var record = world.Submit().LevelResults!;

        // Entries left false in the answer table are named by plant part, only to explain a
        // failure of the next assertion.
        var missed = world.Manager.PlantParts.SelectMany(p => p.SymptomManager!.GenerateSymptomStatusInfo().CorrectAnswerTable.Where(e => !e.Value).Select(e => $"{p.Name}: {e.Key}"));
        Assert.True(record.InvSymptomIdentAcc == 1 && record.InvSymptomDescAbility == 1,
            $"scenario {id}: identification {record.InvSymptomIdentAcc}, description {record.InvSymptomDescAbility}; not found: {string.Join(", ", missed)}");
        Assert.True(record.DiagCauseAcc == 1 && record.DiagSymptomAssocAcc == 1,
            $"scenario {id}: cause {record.DiagCauseAcc}, association {record.DiagSymptomAssocAcc}; linked: {string.Join(", ", world.Results.SymptomLinks[primary.PrimaryCause])}");
        Assert.True(record.GetInvestigationTime() == 1 && record.GetDiagnosisTime() == 1,
            $"scenario {id}: {record.InvTime} s and {record.DiagTime} s against pars of {scenario.InvestigationTimePar} s and {scenario.DiagnosisTimePar} s");
        Assert.Equal(3, record.Stars);
        Assert.Equal(primary.PrimaryCause.ToString(), record.SelectedMajorCause);
        // Just the first further cause was dragged, hence Take(1): causes A and B expect A, and no
        // further cause expects an empty list.
        Assert.Equal(primary.SecondaryCauses.Select(c => c.Cause).Take(1), world.Results.SelectedMinorCauses);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [MemberData(nameof(EveryScenario))]
    public void APlayerWhoTagsADistractorAndSubmitsAWrongCause_Fails(int id)
    {
        using var world = Play(id);
        var primary = PersistantData.Get().GetScenarioById(id)!.Issues[0];
        // Shared with the callback across hot spots, so one distractor is tagged in the whole
        // play.
        bool tagged = false;
        world.Investigate(hotSpot =>
        {
            if (tagged) return [];
            var info = hotSpot.Info;
            // A distractor is offered by the spot but is neither an actual nor a secondary
            // symptom. With order A, B, C, actual A and secondary B, C is picked; if nothing is
            // left, the search goes on at the next spot.
            var distractor = info.SymptomOrder.Where(s => !(info.ActualSymptoms ?? []).Contains(s) && !(info.SecondarySymptoms ?? []).Contains(s)).Take(1).ToList();
            tagged = distractor.Count > 0;
            return distractor;
        });
        Assert.True(tagged, $"scenario {id} offers no distractor anywhere");

        // Further causes count as present too, so the guess cannot be partly right.
        var present = primary.SecondaryCauses.Select(c => c.Cause).Append(primary.PrimaryCause).ToHashSet();
        var guess = world.Board.CauseItems.First(t => !present.Contains(t.Cause) && t.GameObject.ActiveInHierarchy);
        world.LinkByDrag(world.Tray.SymptomGroups.SelectMany(g => g.Items).First(i => i.TrayGroup!.HasAnySymptoms).SymptomType, guess);
        world.Drag(guess, world.Board.MajorSlot!);
        var record = world.Submit().LevelResults!;

        Assert.Equal(guess.Cause.ToString(), record.SelectedMajorCause);
        Assert.Equal((0f, 0f), (record.DiagCauseAcc, record.DiagSymptomAssocAcc));
        Assert.False(record.IsPassed);
        Assert.Equal(0, record.Stars);
    }
}
