/*
 * Checks the tier row and level list by giving the menu small made-up content, a profile of chosen
 * records and an unlock mode, then opening the dialogs and reading their buttons. Tiers and Group
 * build the content, Record and Profile the player's history, and Shown turns a list into open or
 * locked. Content and mode are set before the menu opens, while a profile can be swapped between
 * visits because the list is filled again on each GotoLevelSelect. Key drives the keyboard test
 * through simulated frames.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using static Tessel.EndToEnd.MenuWorld;
using Mode = Tessel.Game.Progress.PersistantData.UnlockMode;

namespace Tessel.EndToEnd;

/// <summary>The tier row and the level list of the menu scene: locks per unlock mode, where the buttons stand, what a level button shows, and the keys.</summary>
public sealed class LevelSelectTests : IDisposable
{
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Two tiers of three and two levels, the second also the demonstration tier; pars of 100 and 80 seconds.</summary>
    static GameData Tiers() => new()
    {
        TutorialScenario = new ScenarioData { ID = 1 },
        ScenarioGroups = [Group(1, "SKILL_BEGINNER", 101, 102, 103), Group(2, "SKILL_INTERMEDIATE", 201, 202)],
    };

    /// <summary>
    /// Every level gets the same pars, so a fast record of 99 and 61 seconds is inside both and a
    /// slow one of 1000 and 2000 is outside both.
    /// </summary>
    static ScenarioGroup Group(int id, string name, params int[] scenarios) => new()
    {
        ID = id,
        Name = name,
        Scenarios = scenarios.Select(s => new ScenarioData { ID = s, InvestigationTimePar = 100, DiagnosisTimePar = 80 }).ToArray(),
    };

    /// <summary>A record with the cause right and the other accuracies given: 0.4 + 0.25 links + 0.175 described + 0.075 identified,
    /// plus 0.05 for each stage within its par when <paramref name="fast"/>.</summary>
    static StoredLevelResults Record(int level, float linked, float described = 0, float identified = 0, bool fast = false, bool offline = false) => new()
    {
        LevelID = level,
        DiagCauseAcc = 1,
        DiagSymptomAssocAcc = linked,
        InvSymptomDescAbility = described,
        InvSymptomIdentAcc = identified,
        InvTime = fast ? 99 : 1000,
        DiagTime = fast ? 61 : 2000,
        IsOfflineData = offline,
    };

    /// <summary>
    /// Replaces the current profile with one built through UpdateHighscores, the same path a
    /// finished level takes. With no records it gives a player who has played nothing.
    /// </summary>
    void Profile(params StoredLevelResults[] records)
    {
        var profile = new PlayerProfile { Username = "ruth@example.org", UserID = 9 };
        foreach (var record in records) profile.UpdateHighscores(record);
        PersistantData.Get().CurrentProfile = profile;
    }

    /// <summary>
    /// A locked level's button has no UIBtnLevel component, so the component's absence is what
    /// marks it as locked.
    /// </summary>
    static string[] Shown(MenuDialog_LevelSelect levels) =>
        levels.LevelButtons.Select(b => b.GetComponent<UIBtnLevel>() is null ? "locked" : "open").ToArray();

    /// <summary>
    /// In mode None the tier row is not opened and both list requests would show tier 2, so the
    /// first tier's column and the lock flag are not read for that row.
    /// </summary>
    public static TheoryData<Mode, bool, string[], string[], bool> Locks => new()
    {
        // Mode, 102's record offline, levels of tier 1, levels of tier 2, tier 2 locked.
        { Mode.None, false, ["open", "open", "open"], ["open", "open"], false },
        { Mode.Workshop, false, ["open", "open", "open"], ["open", "open"], false },
        { Mode.Demonstration, false, ["open", "open", "open"], ["open", "open"], false },
        // 101 passed (0.7), 102 failed (0.5): 103 waits for 102, and tier 2 for 103.
        { Mode.TrainerMode, false, ["open", "open", "locked"], ["locked", "locked"], true },
        { Mode.OfflineTrainerMode, false, ["open", "open", "locked"], ["locked", "locked"], true },
        // A record kept on the device opens the next level whatever it scored.
        { Mode.TrainerMode, true, ["open", "open", "open"], ["locked", "locked"], true },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void TierAndLevelLocks_FollowTheUnlockMode_AndTheRecords(Mode mode, bool offlineRecord, string[] tier1, string[] tier2, bool tier2Locked)
    {
        world.UseContent(Tiers());
        // The first record scores 0.4 + 0.25 + 0.175 × 2/7 = 0.7, exactly a pass; the second
        // scores 0.4 + 0.25 × 0.4 = 0.5 and fails. Only whether the second is marked offline
        // changes between cases.
        Profile(Record(101, 1, 2 / 7f), Record(102, 0.4f, offline: offlineRecord));
        Engine.Platform.Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)mode);
        var menu = world.OpenMenu(MainMenuState.Menu);

        if (mode != Mode.None)
        {
            menu.GotoSkillSelect();
            world.Settle();
            var skills = Assert.IsType<MenuDialog_SkillSelect>(Top);
            var second = skills.SkillGroupButtons.Single(b => b.Group!.ID == 2);
            Assert.Equal(tier2Locked, second.ImgLocked!.GameObject.ActiveSelf);
            Assert.Equal(!tier2Locked, second.LblCompletedCount!.GameObject.ActiveSelf);
            Assert.Equal(!tier2Locked, second.Button!.Interactable);
            Assert.Equal(tier2Locked ? new Color(0.5f, 0.5f, 0.5f, 1) : Color.White, second.LblTitle!.Color);
            var first = skills.SkillGroupButtons.Single(b => b.Group!.ID == 1);
            // Only the passed level counts as completed. The failed one stays out of the count
            // even when its offline mark has opened the level after it.
            Assert.Equal((false, "1/3"), (first.ImgLocked!.GameObject.ActiveSelf, first.LblCompletedCount!.Value));
        }

        var content = PersistantData.Get().GameData;
        menu.GotoLevelSelect(content.ScenarioGroups[0]);
        world.Settle();
        var levels = Assert.IsType<MenuDialog_LevelSelect>(Top);
        // Mode None shows the demonstration tier whatever is asked for.
        Assert.Equal(mode == Mode.None ? tier2 : tier1, Shown(levels));
        if (mode == Mode.None) return;
        menu.GotoLevelSelect(content.ScenarioGroups[1]);
        world.Settle();
        Assert.Equal(tier2, Shown((MenuDialog_LevelSelect)Top!));
    }

    /// <summary>
    /// The first button stands at 68 - 182 × (count - 1) and the container is 500 + 364 × count
    /// wide. For three levels that is 68 - 364 = -296 and 500 + 1092 = 1592.
    /// </summary>
    [Theory]
    [InlineData(1, new float[] { 68 }, 864)]
    [InlineData(3, new float[] { -296, 68, 432 }, 1592)]
    [InlineData(4, new float[] { -478, -114, 250, 614 }, 1956)]
    public void LevelButtons_StandAt364Apart_InAContainerSizedForThem(int count, float[] xs, float width)
    {
        var content = new GameData { ScenarioGroups = [Group(1, "SKILL_BEGINNER", Enumerable.Range(101, count).ToArray())] };
        world.UseContent(content);
        Engine.Platform.Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.Workshop);
        var menu = world.OpenMenu(MainMenuState.Menu);
        menu.GotoLevelSelect(content.ScenarioGroups[0]);
        world.Settle();

        var levels = (MenuDialog_LevelSelect)Top!;
        Assert.Equal(xs, levels.LevelButtons.Select(b => ((RectTransform)b.Transform).AnchoredPosition.X));
        Assert.All(levels.LevelButtons, b => Assert.Equal((-8f, 0.5f), (((RectTransform)b.Transform).AnchoredPosition.Y, b.Transform.LocalScale.X)));
        var container = (RectTransform)levels.PnlLevel_Container!.Transform;
        Assert.Equal(width, container.SizeDelta.X);
        // Opened without a level played: the list starts half the view to the left.
        Assert.Equal(-0.5f * ((RectTransform)levels.LevelsScrollRect!.Transform).Rect.Width, container.AnchoredPosition.X);
    }

    /// <summary>
    /// Covers lists too long for the view, where the start position has to keep the first level
    /// visible without scrolling past the last.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(12)]
    public void ALongList_OpensWithItsFirstLevelWhollyInView_AndNoRoomPastItsLast(int count)
    {
        var content = new GameData { ScenarioGroups = [Group(1, "SKILL_BEGINNER", Enumerable.Range(101, count).ToArray())] };
        world.UseContent(content);
        Engine.Platform.Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.Workshop);
        var menu = world.OpenMenu(MainMenuState.Menu);
        menu.GotoLevelSelect(content.ScenarioGroups[0]);
        world.Settle();

        var levels = (MenuDialog_LevelSelect)Top!;
        float half = 0.5f * ((RectTransform)levels.LevelsScrollRect!.Transform).Rect.Width;
        // Turns the container's position into an offset from the middle of the view: a container
        // at minus half the view's width, where a short list starts, gives 0. Adding a button's
        // own position then gives its place in the view.
        float centre = ((RectTransform)levels.PnlLevel_Container!.Transform).AnchoredPosition.X + half;
        float[] xs = [.. levels.LevelButtons.Select(b => centre + ((RectTransform)b.Transform).AnchoredPosition.X)];
        float reach = 0.5f * MenuDialog_LevelSelect.LEVEL_WIDTH;
        // A button reaches half a level width to each side, so its centre must stay that far
        // inside both edges to be wholly visible.
        Assert.InRange(xs[0], -half + reach, half - reach);
        // The last button's right edge may fall short of the view's right edge by at most 40.5
        // units; beyond the edge is fine, as the list scrolls.
        Assert.True(xs[^1] >= half - reach - 40.5f, $"the last level stands at {xs[^1]}, leaving room after it");
    }

    [Fact]
    public void TheTierRow_InModeNone_HoldsOnlyTheDemonstrationTier_InTheFirstSlot_AndItsListGoesBackToTheMainButtons()
    {
        world.UseContent(Tiers());
        Engine.Platform.Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.Workshop);
        var menu = world.OpenMenu(MainMenuState.Menu);
        menu.GotoSkillSelect();
        world.Settle();
        var skills = (MenuDialog_SkillSelect)Top!;
        // Two tiers stand 327 apart around the centre.
        Assert.Equal([-163.5f, 163.5f], skills.SkillGroupButtons.Select(b => ((RectTransform)b.Transform).AnchoredPosition.X));
        // Each later tier is drawn behind the earlier ones.
        Assert.True(skills.SkillGroupButtons[1].Transform.GetSiblingIndex() < skills.SkillGroupButtons[0].Transform.GetSiblingIndex());

        Engine.Platform.Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.None);
        // The mode changes while the dialog is open, so the row is rebuilt by hand. The single
        // tier takes the left slot at -163.5 and is not centred.
        skills.PopulateGroups();
        Assert.Equal([(2, -163.5f)], skills.SkillGroupButtons.Select(b => (b.Group!.ID, ((RectTransform)b.Transform).AnchoredPosition.X)));

        // In mode None the list's back button skips the tier row and lands on the main buttons,
        // unlike in Workshop mode, where Escape from a list returns to the tiers.
        menu.GotoLevelSelect(null);
        world.Settle();
        world.Click(Top!, "BtnBack");
        Assert.IsType<MenuDialog_MainMenu>(Top);
    }

    [Fact]
    public void ALevelButton_ShowsTheKeptRecord_PointsTimesAndStars()
    {
        world.UseContent(Tiers());
        Engine.Platform.Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.Workshop);
        var menu = world.OpenMenu(MainMenuState.Menu);
        // The totals sit close to the star limits. For two stars, 0.4 + 0.25 + 0.175 + 0.075 ×
        // 0.34 = 0.8505; just under perfect, 0.825 + 0.0675 + 0.1 for both pars = 0.9925. Three
        // stars need the full 1.
        var cases = new (string Case, StoredLevelResults? Record, int Stars)[]
        {
            ("never played", null, 0),
            ("0.6, below a pass", Record(101, 0.8f), 0),
            ("0.7, a pass", Record(101, 1, 2 / 7f), 1),
            // One third identified gives 0.8499999 in single precision: one star; 0.34 is safely over the line.
            ("0.8505, two stars", Record(101, 1, 1, 0.34f), 2),
            ("0.9925, just under perfect", Record(101, 1, 1, 0.9f, fast: true), 2),
            ("perfect, within the pars", Record(101, 1, 1, 1, fast: true), 3),
        };
        // The menu stays open across cases; a new profile and another GotoLevelSelect refresh the
        // button. Each comparison carries the case name so that a failure tells which one broke.
        foreach (var (name, record, stars) in cases)
        {
            if (record is null) Profile();
            else Profile(record);
            menu.GotoLevelSelect(PersistantData.Get().GameData.ScenarioGroups[0]);
            world.Settle();
            var button = ((MenuDialog_LevelSelect)Top!).LevelButtons[0].GetComponent<UIBtnLevel>()!;
            // The record is looked up from the profile, not taken from the case, so a level never
            // played is covered too: its lookup gives a usable record with zero stars.
            var kept = PersistantData.Get().CurrentProfile.GetLevelInfo(PersistantData.Get().GameData.ScenarioGroups[0].Scenarios[0]);
            Assert.Equal((name, stars), (name, ScoreWeightings.GetStarsFromPercent(kept.GetTotalScorePercent())));
            // Stars fill from the left: the first ones up to the count must have the full sprite
            // and the rest of the three the empty one.
            Assert.True(Enumerable.Range(0, 3).Select(p => p < stars ? button.ImgStarFull : button.ImgStarEmpty).SequenceEqual(button.ImgStars.Select(i => i!.Sprite)),
                $"{name}: the stars shown are not {stars} full");
            Assert.Equal((name, (kept.GetInvestigativeScore() + kept.GetDiagnosisScore()).ToString()), (name, button.LblScore!.Value));
            Assert.Equal((name, "LEVEL 1", "1"), (name, button.LblLevel!.Value, button.LblLevelNumBig!.Value));
            // Times show as minutes and seconds: 99 is 01:39 and 61 is 01:01, while 1000 is 16:40
            // and 2000 is 33:20.
            var times = record is null ? ("00:00", "00:00") : record.InvTime == 99 ? ("01:39", "01:01") : ("16:40", "33:20");
            Assert.Equal((name, times), (name, (button.LblInvTime!.Value, button.LblDiagTime!.Value)));
        }
    }

    [Fact]
    public void DescriptionAbility_IsShownTruncatedToAWholePercent()
    {
        world.UseContent(Tiers());
        Engine.Platform.Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.Workshop);
        var menu = world.OpenMenu(MainMenuState.Menu);
        // 0.999 is 99.9 percent, which rounding would show as 100%; only truncation gives 99%.
        var record = Record(101, 1, 0.999f);
        Profile(record);
        menu.GotoLevelSelect(PersistantData.Get().GameData.ScenarioGroups[0]);
        world.Settle();
        var button = ((MenuDialog_LevelSelect)Top!).LevelButtons[0].GetComponent<UIBtnLevel>()!;
        Assert.Equal("99%", button.LblInvSymptomsFound!.Value);
        Assert.Equal(record.GetInvestigativeScore().ToString(), button.LblInvPoints!.Value);
        Assert.Equal(record.GetDiagnosisScore().ToString(), button.LblDiagPoints!.Value);
    }

    [Fact]
    public void AMissingGroup_ShowsTheFirstTier_WithAWarning()
    {
        world.UseContent(Tiers());
        Engine.Platform.Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.Workshop);
        var menu = world.OpenMenu(MainMenuState.Menu);
        // In Workshop mode a null group falls back to the first tier and logs a warning with this
        // exact text, so rewording the message breaks the test.
        menu.GotoLevelSelect(null);
        world.Settle();
        Assert.Equal(1, ((MenuDialog_LevelSelect)Top!).Group!.ID);
        Assert.Contains(world.Log, l => l.Contains("No group found, using default!!!", StringComparison.Ordinal));
    }

    [Fact]
    public void TheKeyboard_TabWalksTheLevelList_EnterStartsALevel_EscapeGoesBackTwice()
    {
        world.UseContent(Tiers());
        Engine.Platform.Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.Workshop);
        var menu = world.OpenMenu(MainMenuState.Menu);
        menu.GotoSkillSelect();
        world.Settle();

        // Both tier buttons have the same name, so the names alone cannot tell left from right;
        // the Enter below settles it by opening tier 1.
        var selected = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Key(Engine.Input.Key.Tab);
            selected.Add(EventSystem.Current!.CurrentSelectedGameObject!.Name);
        }
        // The back button first, the two tiers left to right, then round again.
        Assert.Equal(["BtnBack", "BtnSelectSkill", "BtnSelectSkill", "BtnBack"], selected);
        // The walk ended on the back button, so one more Tab lands on the first tier.
        Key(Engine.Input.Key.Tab);
        Key(Engine.Input.Key.Enter);
        world.Settle();
        var levels = Assert.IsType<MenuDialog_LevelSelect>(Top);
        Assert.Equal(1, levels.Group!.ID);

        // The new dialog starts its own walk: back button, first level, second level.
        Key(Engine.Input.Key.Tab);
        Key(Engine.Input.Key.Tab);
        Key(Engine.Input.Key.Tab);
        var second = levels.LevelButtons[1].GetComponent<UIBtnLevel>()!.BtnSelect!.GameObject;
        Assert.Equal(second, EventSystem.Current!.CurrentSelectedGameObject);
        // The event system's selection and the keyboard's own must agree, since a selection made
        // by pointer could set the first without the second.
        Assert.Equal(second, TabNavigation.KeyboardSelection);

        Key(Engine.Input.Key.Escape);
        world.Settle();
        Assert.IsType<MenuDialog_SkillSelect>(Top);
        Key(Engine.Input.Key.Escape);
        world.Settle();
        Assert.IsType<MenuDialog_MainMenu>(Top);
    }

    /// <summary>
    /// Presses the key on the next frame and releases it one frame later; three steps play both and
    /// leave one frame for the result. Both changes are queued before stepping, so NextFrame means
    /// the same frame in each. Because this method shares its name with the enum, callers write
    /// Engine.Input.Key in full to reach the enum's values.
    /// </summary>
    void Key(Key key)
    {
        world.Host.Input.At(world.Host.Input.NextFrame, s => s.SetKey(key, true));
        world.Host.Input.At(world.Host.Input.NextFrame + 1, s => s.SetKey(key, false));
        world.Host.Step(3);
    }
}
