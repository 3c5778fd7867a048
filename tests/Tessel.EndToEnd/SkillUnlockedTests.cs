/*
 * Opens the skill-unlocked pop-up over a made-up set of two tiers and reads its title and text.
 * Each test loads the tiers, opens the menu, begins a level so that its tier counts as the one
 * passed, shows the pop-up and lets the world settle before looking at it. One test's level has a
 * tier after it, the other's has none.
 */
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.Game.Screens;

namespace Tessel.EndToEnd;

/// <summary>The menu's skill-unlocked pop-up after the last level of a tier: the tier passed and the tier reached, by name.</summary>
public sealed class SkillUnlockedTests : IDisposable
{
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    static GameData Tiers() => new()
    {
        TutorialScenario = new ScenarioData { ID = 1 },
        ScenarioGroups =
        [
            new ScenarioGroup { ID = 10, Name = "SKILL_BEGINNER", Scenarios = [new ScenarioData { ID = 101 }, new ScenarioData { ID = 102 }] },
            // Any key of the table serves as the second tier's name here.
            new ScenarioGroup { ID = 20, Name = "STAGE_DIAGNOSIS", Scenarios = [new ScenarioData { ID = 201 }] },
        ],
    };

    [Fact]
    public void ThePopUp_NamesTheTierReachedInItsTitle_AndBothTiersInItsText_AndEmptiesThemOnClose()
    {
        world.UseContent(Tiers());
        var menu = world.OpenMenu(MainMenuState.SkillSelect);
        var data = PersistantData.Get();
        // 102 is the last level of tier 10, with tier 20 next in the list.
        data.BeginScenario(data.GetScenarioById(102)!, false);

        menu.ShowSkillUnlocked();
        world.Settle();
        var popup = Assert.IsType<DialogSkillUnlocked>(MenuWorld.Top);
        Assert.Equal("DIAGNOSIS UNLOCKED", popup.ModalDialogTitle!.Value);
        Assert.Equal("You have passed every level of Beginner.\r\n\r\nThe levels of Diagnosis are now open.", popup.ModalDialogText!.Value);

        world.Click(popup, "BtnClose");
        Assert.IsNotType<DialogSkillUnlocked>(MenuWorld.Top);
        // The reference taken while it was open still reaches the closed dialog, so its emptied
        // texts can be read.
        Assert.Equal("", popup.ModalDialogTitle.Value);
        Assert.Equal("", popup.ModalDialogText.Value);
    }

    [Fact]
    public void WithoutATierAfterIt_ThePopUpLogsTheMissingTier_AndStillShows()
    {
        world.UseContent(Tiers());
        var menu = world.OpenMenu(MainMenuState.SkillSelect);
        var data = PersistantData.Get();
        // 201 belongs to the last tier, so there is none to unlock.
        data.BeginScenario(data.GetScenarioById(201)!, false);

        menu.ShowSkillUnlocked();
        world.Settle();
        var popup = Assert.IsType<DialogSkillUnlocked>(MenuWorld.Top);
        Assert.Contains(world.Errors, e => e.Contains("unlockScenarioGroup is null!"));
        // The check covers just the opening sentence, about the tier passed.
        Assert.StartsWith("You have passed every level of Diagnosis.", popup.ModalDialogText!.Value);
    }
}
