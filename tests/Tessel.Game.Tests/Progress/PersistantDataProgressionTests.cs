/*
 * Checks the rules of progression in the persistent data service: unlock modes, scenario locks,
 * the chain of groups, play clocks, stored preferences and console commands. The fixture supplies
 * fresh preferences and the groups 101 to 103 and 201 to 202. A typical test writes the unlock
 * mode, places records in the current profile and then asks the service, which works out its
 * answer from mode, content and records together. Records come from the fixture's Record helper,
 * whose total is 0.4 plus a quarter of the association, so a test picks pass or fail with one
 * number.
 */
using Engine;
using Engine.Platform;
using Framework;
using Framework.Console;
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.Game.Visuals;
using static Tessel.Game.Progress.PersistantData;
using static Tessel.Game.Tests.Progress.PersistantDataFixture;

namespace Tessel.Game.Tests.Progress;

public sealed class PersistantDataProgressionTests : IDisposable
{
    readonly PersistantDataFixture world = new();
    PersistantData Data => world.Service;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Writes the preference directly instead of calling SetUnlockMode, which would also log and
    /// send the menu to a screen. The service sees it because it reads the mode from preferences.
    /// </summary>
    void SetMode(UnlockMode mode) => Preferences.SetInt(PREF_UNLOCK_MODE, (int)mode);

    [Fact]
    public void AFreshInstall_IsInDemoMode_LocksNothingAndSavesNothing()
    {
        // No preference has been written yet, so this is the mode read from a missing key.
        Assert.Equal(UnlockMode.None, Data.GetUnlockMode());
        Assert.True(Data.IsDemoMode);
        Assert.False(Data.ShouldSave);
        Assert.All([101, 102, 103, 201, 202], id => Assert.False(Data.IsScenarioLocked(id)));
    }

    /// <summary>
    /// Demo mode and saving are not opposites: Demonstration and the undefined value 9 give false
    /// for both.
    /// </summary>
    [Theory]
    [InlineData(UnlockMode.None, true, false)]
    [InlineData(UnlockMode.TrainerMode, false, true)]
    [InlineData(UnlockMode.Workshop, false, true)]
    [InlineData(UnlockMode.Demonstration, false, false)]
    [InlineData(UnlockMode.OfflineTrainerMode, false, true)]
    [InlineData((UnlockMode)9, false, false)]
    public void EachUnlockMode_DecidesDemoModeAndSaving(UnlockMode mode, bool demo, bool saves)
    {
        SetMode(mode);
        Assert.Equal(demo, Data.IsDemoMode);
        Assert.Equal(saves, Data.ShouldSave);
    }

    // Prerequisite 0: no record kept. The record's total is 0.4 + 0.25 × association.
    [Theory]
    [InlineData(UnlockMode.Workshop, 102, 0, 0f, false, false)]
    [InlineData(UnlockMode.Demonstration, 202, 0, 0f, false, false)]
    [InlineData(UnlockMode.TrainerMode, 101, 0, 0f, false, false)]
    [InlineData(UnlockMode.TrainerMode, 1, 0, 0f, false, false)]
    [InlineData(UnlockMode.TrainerMode, 102, 0, 0f, false, true)]
    [InlineData(UnlockMode.TrainerMode, 102, 101, 0.996f, false, true)]
    [InlineData(UnlockMode.TrainerMode, 102, 101, 1f, false, false)]
    [InlineData(UnlockMode.TrainerMode, 103, 101, 1f, false, true)]
    [InlineData(UnlockMode.TrainerMode, 201, 103, 0.5f, false, true)]
    [InlineData(UnlockMode.TrainerMode, 201, 103, 1f, false, false)]
    [InlineData(UnlockMode.TrainerMode, 201, 202, 1f, false, true)]
    [InlineData(UnlockMode.TrainerMode, 102, 101, 0f, true, false)]
    [InlineData(UnlockMode.OfflineTrainerMode, 102, 101, 0f, true, false)]
    [InlineData(UnlockMode.OfflineTrainerMode, 102, 101, 0.5f, false, true)]
    [InlineData((UnlockMode)9, 102, 0, 0f, false, true)]
    [InlineData(UnlockMode.TrainerMode, 999, 0, 0f, false, true)]
    public void AScenario_IsLockedInALockingMode_UntilItsPrerequisiteIsPassedOrStoredOnTheDevice(
        UnlockMode mode, int id, int recordFor, float association, bool offline, bool locked)
    {
        // Workshop and Demonstration lock nothing, while the undefined value 9 locks like a
        // trainer mode. An id missing from the content, 999, counts as locked; 101 and the
        // tutorial stay open since nothing precedes them.
        SetMode(mode);
        // The pass mark shows in two rows: association 0.996 gives 0.4 + 0.249 = 0.649 and stays
        // locked, while 1 gives 0.65 and opens 102. A record marked as offline data opens the next
        // level even at 0.4. Scenario 201 depends on 103, the last of the group before, so a
        // record for 202 doesn't help.
        if (recordFor != 0) Data.CurrentProfile.UpdateHighscores(Record(recordFor, association, offline));

        Assert.Equal(locked, Data.IsScenarioLocked(id));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AForceUnlockedScenario_IsOpenOnlyWhenForcedUnlockIsAllowed(bool allow, bool locked)
    {
        SetMode(UnlockMode.TrainerMode);
        // The flag alone opens nothing; the service's AllowForcedUnlock must be on as well.
        world.Scenario(202).ForceUnlocked = true;
        Data.AllowForcedUnlock = allow;

        Assert.Equal(locked, Data.IsScenarioLocked(202));
        // 201 lies in the same group but has no flag, so it keeps its lock in both cases.
        Assert.True(Data.IsScenarioLocked(201));
    }

    [Fact]
    public void TheUnlockAllCommand_TogglesEveryLockOffAndOnAgain()
    {
        SetMode(UnlockMode.TrainerMode);
        var console = CommandConsole.Get();

        console.Execute("unlockalllevels");
        Assert.False(Data.IsScenarioLocked(202));
        Assert.EndsWith("Unlocking levels...\nDone.", RichText.Strip(console.LogText));

        // Spelled with capitals this time: command names match regardless of case, and the second
        // run reverses the first.
        console.Execute("UnlockAllLevels");
        Assert.True(Data.IsScenarioLocked(202));
    }

    [Fact]
    public void ContentQueries_FollowTheChainOfGroupsInContentOrder()
    {
        // The tutorial is found by its id like the others, although it belongs to no group.
        var (tutorial, s101, s102, s103, s201, s202) =
            (world.Scenario(1), world.Scenario(101), world.Scenario(102), world.Scenario(103), world.Scenario(201), world.Scenario(202));
        var groups = world.Content.ScenarioGroups;

        Assert.Same(world.Content.TutorialScenario, tutorial);
        Assert.Same(s101, Data.GetDefaultScenario());
        Assert.Null(Data.GetScenarioPrerequisite(s101));
        Assert.Same(s101, Data.GetScenarioPrerequisite(s102));
        // Across a group border the prerequisite is the last scenario of the previous group.
        Assert.Same(s103, Data.GetScenarioPrerequisite(s201));
        Assert.Null(Data.GetScenarioPrerequisite(tutorial));
        Assert.Same(groups[1], Data.GetScenarioGroupForScenario(s201));
        // Having no group, the tutorial has no neighbours either, so these queries answer null.
        Assert.Null(Data.GetScenarioGroupForScenario(tutorial));
        Assert.Same(groups[1], Data.GetNextScenarioGroup(s103));
        Assert.Null(Data.GetNextScenarioGroup(s202));
        Assert.Null(Data.GetNextScenarioGroup(tutorial));
        Assert.True(Data.IsFirstLevel(s101));
        Assert.False(Data.IsFirstLevel(s201));
        Assert.True(Data.IsLastLevel(s202));
        Assert.False(Data.IsLastLevel(s103));
        Assert.True(Data.IsLastLevelInScenarioGroup(groups[0], s103));
        Assert.False(Data.IsLastLevelInScenarioGroup(groups[0], s102));
        // A null group is accepted and gives false rather than an exception.
        Assert.False(Data.IsLastLevelInScenarioGroup(null, s103));
        // The nulls above are ordinary answers at the ends of the chain, so none of them may be
        // logged as an error.
        Assert.DoesNotContain(world.Fw.Lines, l => l.Channel == LogChannel.Error);
    }

    [Fact]
    public void AnUnknownId_IsReportedAndGivesNothing()
    {
        Assert.Null(Data.GetScenarioById(999));
        Assert.Contains("Could not find scenario with id: 999", world.Fw.TextsOn(LogChannel.Error));
    }

    [Fact]
    public void AnEmptyGroupBetweenTwoOthers_IsReportedAndTreatedAsNone()
    {
        // Replaces the fixture's content, after which world.Scenario looks ids up in the new
        // groups, since it asks the service.
        world.Service.GameData = new GameData { ScenarioGroups = [Group(1, 101), Group(2), Group(3, 301)] };

        // The search goes one group back and stops there. It doesn't skip the empty group to reach
        // 101, and the same holds going forward from 101.
        Assert.Null(Data.GetScenarioPrerequisite(world.Scenario(301)));
        Assert.Null(Data.GetNextScenarioGroup(world.Scenario(101)));
        Assert.Contains("Error: Previous group has no scenarios", world.Log);
        Assert.Contains("Error: Next group has no scenarios", world.Log);

        SetMode(UnlockMode.TrainerMode);
        // With no prerequisite found, 301 is open, so an empty group can't block the levels behind
        // it.
        Assert.False(Data.IsScenarioLocked(301));
    }

    [Fact]
    public void GetScenariosCompletedInGroup_CountsPassedRecordsOfTheCurrentProfile()
    {
        var group = world.Content.ScenarioGroups[0];
        Assert.Equal(0, Data.GetScenariosCompletedInGroup(group));

        // 102 totals 0.4 + 0.125 = 0.525 and isn't passed, and 201 belongs to the other group,
        // which leaves 101 and 103.
        Data.CurrentProfile.SetHighscoreLevelList([Record(101, 1f), Record(102, 0.5f), Record(103, 1f), Record(201, 1f)]);

        Assert.Equal(2, Data.GetScenariosCompletedInGroup(group));
    }

    [Fact]
    public void BeginScenario_StartsAFreshRecordWithTheProfilesNextSession_AndTheClocksRunOnlyInTheirScreenUnpaused()
    {
        var scenario = world.Scenario(102);
        // Session 3 is kept and session 7 is queued for upload. The next number is one above the
        // higher of the two, hence 8 below.
        Data.CurrentProfile.SetHighscoreLevelList([Record(101, 1f, session: 3)]);
        Data.CurrentProfile.LevelResultsToUpload.Add(Record(103, 1f, session: 7));
        var before = DateTime.UtcNow;

        Data.BeginScenario(scenario, loadGameScene: false);

        Assert.Contains("Event: BeginScenario: 102 loadGameScene: False", world.Log);
        Assert.Same(scenario, Data.GetCurrentScenario());
        Assert.Same(scenario, Data.LevelResults!.Scenario);
        Assert.InRange(Data.LevelResults.StartTime, before, DateTime.UtcNow);
        Assert.Equal(8, scenario.SessionID);

        var host = world.Fw.Host;
        // The scenario has begun but no screen has been chosen, so neither clock may move yet.
        host.Step(6);
        Assert.Equal(0f, Data.CurrentInvestigationTime);

        Data.SetInvestigationMode();
        // The host advances 1/60 s per step: 30 steps make 0.5 s of investigation, and the 15
        // diagnosis steps later make 0.25 s.
        host.Step(30);
        // Pausing stops the global animations too, and the next 30 steps must add nothing to the
        // clock.
        ServicesContainer.Get()!.SetPaused(true);
        Assert.True(GlobalAnimationController.PauseAllAnimations);
        host.Step(30);
        ServicesContainer.Get()!.SetPaused(false);
        Assert.False(GlobalAnimationController.PauseAllAnimations);
        Data.SetDiagnosisMode();
        host.Step(15);

        Assert.Equal(0.5f, Data.CurrentInvestigationTime, 3);
        Assert.Equal(0.25f, Data.CurrentDiagnosisTime, 3);

        Data.EndScenario(wasQuit: false);
        // These steps come after the end, so the diagnosis clock staying at 0.25 shows that
        // EndScenario stopped it.
        host.Step(10);
        Assert.Equal(0.5f, Data.LevelResults.TotalInvTime, 3);
        Assert.Equal(0.25f, Data.LevelResults.TotalDiagTime, 3);
        Assert.Equal(0.25f, Data.CurrentDiagnosisTime, 3);
        Assert.InRange(Data.LevelResults.EndTime, Data.LevelResults.StartTime, DateTime.UtcNow);

        // Starting the same scenario again has to clear both clocks, or times would add up over
        // replays.
        Data.BeginScenario(scenario, loadGameScene: false);
        Assert.Equal(0f, Data.CurrentInvestigationTime);
        Assert.Equal(0f, Data.CurrentDiagnosisTime);
    }

    [Fact]
    public void BeginScenario_WithoutAProfile_LeavesTheSessionNumberAlone()
    {
        var scenario = world.Scenario(101);
        scenario.SessionID = 5;
        // No profile has been touched before this call. A blank profile would hand out session 1,
        // so a 5 that stays shows that the number wasn't taken from one.
        Data.BeginScenario(scenario, loadGameScene: false);
        Assert.Equal(5, scenario.SessionID);
    }

    // Record before play: association 1 passes, 0 fails.
    [Theory]
    [InlineData(UnlockMode.TrainerMode, 103, 0f, true)]
    [InlineData(UnlockMode.TrainerMode, 103, 1f, false)]
    [InlineData(UnlockMode.TrainerMode, 102, 0f, false)]
    [InlineData(UnlockMode.TrainerMode, 202, 0f, false)]
    [InlineData(UnlockMode.Demonstration, 103, 0f, true)]
    [InlineData(UnlockMode.None, 103, 0f, false)]
    public void TheSkillUnlockedFlag_IsSetOnlyWhenAGroupsLastLevelIsPassedForTheFirstTime(UnlockMode mode, int id, float before, bool shown)
    {
        SetMode(mode);
        // Starts as true so that the rows expecting false prove the method clears a stale flag.
        Data.ShowSkillUnlocked = true;

        // The record passed in is the one from before this play. 103 with a failed record gives
        // true, but not if it had passed already. 102 isn't last in its group, and 202 ends the
        // last group, with no further group to unlock.
        Data.UpdateShowSkillUnlocked(world.Scenario(id), Record(id, before));

        Assert.Equal(shown, Data.ShowSkillUnlocked);
    }

    [Fact]
    public void PreferenceSetters_StoreAndLogTheirValues_ButNeverTheToken()
    {
        Assert.False(Data.GetIsApproved());
        Assert.Equal("", Data.GetLastUsername());
        Assert.Equal(0, Data.GetLastUserId());
        Assert.Equal("", Data.GetLastToken());
        Assert.Equal(0, Data.GetLastRegistrateId());

        // Drops earlier lines so the log can be compared as a whole further down.
        world.Fw.Lines.Clear();
        Data.SetIsApproved(true);
        Data.SetLastUserName("grower@example.org");
        Data.SetLastUserId(42);
        Data.SetLastToken("tok-9f8e7d6c");
        Data.SetLastRegistrateId(77);

        Assert.True(Data.GetIsApproved());
        // The approval is stored as the integer 1, under a key spelled like the setter.
        Assert.Equal(1, Preferences.GetInt("SetIsApproved"));
        Assert.Equal("grower@example.org", Preferences.GetString("LastUserName"));
        Assert.Equal(42, Preferences.GetInt("LastUserId"));
        Assert.Equal("tok-9f8e7d6c", Preferences.GetString("LastToken"));
        Assert.Equal(77, Preferences.GetInt("LastRegId"));
        // Five setters ran but four lines are expected: the token must leave no trace in the log.
        // The console text is checked separately.
        Assert.Equal(
            ["Event: SetIsApproved: True", "Event: LastUserName: grower@example.org", "Event: LastUserId: 42", "Event: LastRegId: 77"],
            world.Log);
        Assert.DoesNotContain(world.Log, l => l.Contains("tok-9f8e7d6c"));
        Assert.DoesNotContain("tok-9f8e7d6c", CommandConsole.Get().LogText);

        // Reading compares with 1 instead of testing for non-zero, so 2 counts as not approved.
        Preferences.SetInt("SetIsApproved", 2);
        Assert.False(Data.GetIsApproved());
    }

    [Fact]
    public void Logout_ForgetsTheProfileTheNameAndTheToken()
    {
        Data.CurrentProfile.Username = "grower@example.org";
        Data.SetLastUserName("grower@example.org");
        Data.SetLastToken("tok-1");
        Data.SetLastUserId(42);

        Data.Logout(gotoLogin: false);

        Assert.Equal("", Data.CurrentProfile.Username);
        Assert.Equal("", Data.GetLastUsername());
        Assert.Equal("", Data.GetLastToken());
        // The user id survives a logout; name, token and profile don't.
        Assert.Equal(42, Data.GetLastUserId());
        // Without gotoLogin no scene is loaded, so the host's starting scene is still active.
        Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void PreferenceCommands_ClearAndSetKeys()
    {
        var console = CommandConsole.Get();
        Data.SetLastUserName("a");
        Data.SetLastUserId(3);

        console.Execute("prefsclear LastUserName");
        Assert.False(Preferences.HasKey("LastUserName"));
        Assert.True(Preferences.HasKey("LastUserId"));

        console.Execute("prefsetbool SetIsApproved true");
        // Read back through the service, which shows that the command stores a bool in the form
        // the getter expects.
        Assert.True(Data.GetIsApproved());

        console.Execute("prefsclearall");
        Assert.False(Preferences.HasKey("LastUserId"));
        Assert.False(Preferences.HasKey("SetIsApproved"));
        Assert.Contains("Event: Cleared LastUserName", world.Log);
        Assert.Contains("Event: Cleared all prefs", world.Log);
    }

    [Fact]
    public void DeleteLevelSave_RemovesTheKeptRecordOfThatLevel()
    {
        Data.CurrentProfile.SetHighscoreLevelList([Record(101, 1f), Record(102, 1f)]);

        CommandConsole.Get().Execute("deletelevelsave 101");

        // The lookup by id returns null when no record is kept, which tells a deleted record from
        // a blank one.
        Assert.Null(Data.CurrentProfile.GetLevelInfo(101));
        Assert.NotNull(Data.CurrentProfile.GetLevelInfo(102));
        Assert.EndsWith("Deleting level save...\nDone.", RichText.Strip(CommandConsole.Get().LogText));
    }
}
