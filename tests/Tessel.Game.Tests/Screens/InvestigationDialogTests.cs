/*
 * Checks how symptoms are tagged on a hot spot: the tick-box dialog, the badge on the lens view
 * and the label that lists the tags. Each test makes a hot spot through InvestigationDialogs,
 * opens a dialog on the manager's stack, ticks boxes by index and closes it, then reads the spot's
 * Info, its marker and the current dialog. Box indexes follow the order in which the symptoms were
 * passed to HotSpot. Ticks reach the hot spot when the tagging dialog closes, so most checks on
 * the model come after a close.
 */
using Engine;
using Framework.Tutorial;
using Tessel.Game.Tests.Tutorial;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Screens;
using static Tessel.Game.Content.SymptomType;

namespace Tessel.Game.Tests.Screens;

/// <summary>
/// Covers the tagging dialog itself. xUnit creates a new instance of the class for each test case,
/// so every case has its own host and dialogs, and Dispose tears them down after it.
/// </summary>
public sealed class DialogSymptomTests : IDisposable
{
    readonly InvestigationDialogs dialogs = new();

    public void Dispose() => dialogs.Dispose();

    /// <summary>
    /// Exactly as many symptoms as there are boxes, so the theory below can take any prefix from
    /// none to all eight.
    /// </summary>
    static readonly SymptomType[] Eight = [Wilted, Ooze, Staining, Rot, Galls, Spot, Yellowed, Cankers];

    /// <summary>
    /// The count is rounded up to even and picks the label: 3 gives 3 + 1 = 4 and "TweenIn4", 5
    /// gives 6 and "TweenIn6". Counts of 0, 1 and 2 round to 0 or 2, have no label of their own and
    /// use the one for 8.
    /// </summary>
    [Theory]
    [InlineData(0, "8")]
    [InlineData(1, "8")]
    [InlineData(2, "8")]
    [InlineData(3, "4")]
    [InlineData(4, "4")]
    [InlineData(5, "6")]
    [InlineData(6, "6")]
    [InlineData(7, "8")]
    [InlineData(8, "8")]
    public void TweenLabels_FollowTheOfferedCountRoundedUpToEven(int offered, string digit)
    {
        dialogs.Symptom.SetHotSpot(dialogs.HotSpot(Eight[..offered]));

        Assert.Equal(offered + offered % 2, dialogs.Symptom.GetSymptomCountRounded());
        Assert.Equal("TweenIn" + digit, dialogs.Symptom.GetTweenInLabel());
        Assert.Equal("TweenOut" + digit, dialogs.Symptom.GetTweenOutLabel());
    }

    [Fact]
    public void Opening_ShowsOneBoxPerOfferedSymptom_InDisplayOrder_WithItsName_AndHidesTheRest()
    {
        // FruitingBodies is missing from the fixture's catalogue, so its caption comes from the
        // enumerator, in capitals and without a space. Ooze is put first to show that the boxes
        // keep the order given.
        var spot = dialogs.HotSpot(Ooze, Wilted, FruitingBodies);

        dialogs.OpenSymptoms(spot);

        var boxes = dialogs.Symptom.SymptomCheckboxes;
        Assert.Equal([true, true, true, false, false, false, false, false], boxes.Select(b => b.GameObject.ActiveSelf));
        Assert.Equal([Ooze, Wilted, FruitingBodies], boxes.Take(3).Select(b => b.Symptom));
        Assert.Equal(["OOZE", "WILTED", "FRUITINGBODIES"], boxes.Take(3).Select(b => b.GetComponentInChildren<Engine.UI.Text>()!.Value));
        Assert.All(boxes, b => Assert.False(b.Selected));
        Assert.Contains("Populate symptoms\n\tHotSpot items: 3", dialogs.Fw.TextsOn(LogChannel.Info));
    }

    [Fact]
    public void ClosingWithNothingTicked_RemovesTheMarker_AndLeavesDiagnosisShut()
    {
        var spot = dialogs.HotSpot(Wilted, Ooze);
        // The marker is created first, so that its absence after closing proves a removal and not
        // just that none was ever made.
        spot.CreateMarker();

        dialogs.OpenSymptoms(spot);
        dialogs.Close();

        Assert.False(spot.HasMarker);
        Assert.False(dialogs.Nav.IsDiagnoseEnabled());
        Assert.Equal(0, spot.Info.GetSymptomCount());
        Assert.Same(dialogs.Investigation, dialogs.Manager.CurrentDialog);
    }

    [Fact]
    public void Ticks_AreWrittenOnClose_ShownAgainOnReopening_AndUntickingAllRemovesTheMarkerAgain()
    {
        var spot = dialogs.HotSpot(Wilted, Ooze, Rot);
        dialogs.OpenSymptoms(spot);
        // Box 1 stands for Ooze, the second symptom offered. Closing must write that tick and
        // leave Wilted false.
        dialogs.Symptom.SymptomCheckboxes[1].Toggle();
        dialogs.Close();

        Assert.True(spot.Info.Symptoms[Ooze]);
        Assert.False(spot.Info.Symptoms[Wilted]);
        Assert.True(spot.HasMarker);
        Assert.True(dialogs.Nav.IsDiagnoseEnabled());
        Assert.Same(spot, dialogs.Investigation.HotSpot);

        // The investigation stage is current again by now, so this call only puts the tagging
        // dialog back on top of it. The ticks shown must therefore come from the hot spot's stored
        // tags.
        dialogs.OpenSymptoms(spot);
        Assert.Equal([false, true, false], dialogs.Symptom.SymptomCheckboxes.Take(3).Select(b => b.Selected));

        dialogs.Symptom.SymptomCheckboxes[1].Toggle();
        dialogs.Close();

        Assert.False(spot.HasMarker);
        Assert.Equal(0, spot.Info.GetSymptomCount());
        Assert.Null(dialogs.Investigation.HotSpot);
        // Once open, the diagnosis stays open.
        Assert.True(dialogs.Nav.IsDiagnoseEnabled());
    }

    [Fact]
    public void ATickedBox_ShowsItsTickAndColours_AndAnUntickedOneItsOwn()
    {
        var spot = dialogs.HotSpot(Wilted, Ooze);
        // The tag is set on the model and not by a click, so the look of the box must come from
        // filling the dialog.
        spot.Info.Symptoms[Ooze] = true;

        dialogs.OpenSymptoms(spot);

        var (off, on) = (dialogs.Symptom.SymptomCheckboxes[0], dialogs.Symptom.SymptomCheckboxes[1]);
        var offButton = off.GetComponent<Engine.UI.Controls.Button>()!;
        var onButton = on.GetComponent<Engine.UI.Controls.Button>()!;
        Assert.Equal((InvestigationDialogs.Normal, InvestigationDialogs.Ticked), (offButton.Colors, onButton.Colors));
        Assert.Equal((false, true), (off.TickMark!.ActiveSelf, on.TickMark!.ActiveSelf));
        Assert.Equal(Color.White, on.GetComponentInChildren<Engine.UI.Text>()!.Color);
        // This is the colour the fixture gave the caption, so an unticked box leaves its text as
        // it was built, while a ticked one turns it white.
        Assert.Equal(new Color(0.9f, 0.9f, 0.8f), off.GetComponentInChildren<Engine.UI.Text>()!.Color);
    }

    [Fact]
    public void ABoxShownForTheFirstTimeWithATick_KeepsIt_AndWritesItBack()
    {
        // The first hot spot uses two boxes only; the third box wakes when the second hot spot opens, already ticked.
        dialogs.OpenSymptoms(dialogs.HotSpot(Wilted, Ooze));
        dialogs.Close();
        var second = dialogs.HotSpot(Wilted, Ooze, Rot);
        second.Info.Symptoms[Rot] = true;

        dialogs.OpenSymptoms(second);
        // Two more frames let the newly woken box run its start-up, which must not clear the tick
        // it was given while the dialog was being filled.
        dialogs.Host.Step(2);
        Assert.True(dialogs.Symptom.SymptomCheckboxes[2].Selected);
        dialogs.Close();

        Assert.True(second.Info.Symptoms[Rot]);
        Assert.True(second.HasMarker);
    }

    [Fact]
    public void APopUpOverTheTaggingDialog_LeavesItsTicks_SoClosingKeepsThem()
    {
        var spot = dialogs.HotSpot(Wilted, Ooze);
        dialogs.OpenSymptoms(spot);
        dialogs.Symptom.SymptomCheckboxes[1].Toggle();

        // Covering the dialog and uncovering it again must not refill the boxes from the hot spot,
        // because the tick on Ooze has not been written there yet and would be lost.
        dialogs.Manager.PushDialog(dialogs.Lens);
        dialogs.Host.Step(5);
        dialogs.Manager.PopDialog();
        dialogs.Host.Step(5);
        Assert.True(dialogs.Symptom.SymptomCheckboxes[1].Selected);
        dialogs.Close();

        Assert.True(spot.Info.Symptoms[Ooze]);
        Assert.True(spot.HasMarker);
    }

    [Theory]
    [InlineData(TutorialState.STATE_TAG_SYMPTOMS_IN_STEM)]
    [InlineData(TutorialState.STATE_INV_PHOTO_TAG_SYMPTOMS_VIA_DIALOG)]
    [InlineData(TutorialState.STATE_TAG_CHEWED_VIA_DIALOG)]
    public void InTheTutorialsTaggingSteps_CloseWaitsForATick_ThenAdvancesTheTutorial(TutorialState state)
    {
        // Starts the tutorial in the step under test, with free play as the step to follow, and
        // counts the advances.
        var tutorial = TutorialSteps.Start(state, TutorialState.STATE_FREE_PLAY);
        var spot = dialogs.HotSpot(Wilted, Chewed);
        dialogs.OpenSymptoms(spot);

        // With nothing ticked the close is refused and the dialog stays current. The final count
        // of 1 also shows that this refused attempt did not advance the tutorial.
        dialogs.Close();
        Assert.Same(dialogs.Symptom, dialogs.Manager.CurrentDialog);

        dialogs.Symptom.SymptomCheckboxes[1].Select();
        dialogs.Close();
        Assert.Same(dialogs.Investigation, dialogs.Manager.CurrentDialog);
        Assert.Equal(1, tutorial.Advances);
    }

    [Fact]
    public void Close_DoesNothing_UnlessTheDialogIsOnTop()
    {
        var spot = dialogs.HotSpot(Wilted);
        dialogs.OpenSymptoms(spot);
        // The tagging dialog is current after OpenSymptoms, so this puts the investigation on top
        // of it. Had the click below popped the top dialog, the tagging dialog would be current
        // again and the last check would fail.
        dialogs.Manager.PushDialog(dialogs.Investigation == dialogs.Manager.CurrentDialog ? dialogs.Symptom : dialogs.Investigation);

        dialogs.Close();

        Assert.Same(dialogs.Investigation, dialogs.Manager.CurrentDialog);
    }
}

/// <summary>
/// Covers the lens view's badge, with three dialogs on the stack: investigation, lens and tagging.
/// The badge must react when the lens becomes current again, according to whether the spot now has
/// a tag.
/// </summary>
public sealed class DialogCloseUpBadgeTests : IDisposable
{
    readonly InvestigationDialogs dialogs = new();

    public void Dispose() => dialogs.Dispose();

    [Fact]
    public void TheBadge_ComesInWhenTheTaggingAboveClosesWithATick_AndGoesWhenTheTagIsTakenOff()
    {
        var spot = dialogs.HotSpot(Wilted, Ooze);
        dialogs.Manager.PushDialog(dialogs.Investigation);
        dialogs.Lens.SetHotSpot(spot);
        dialogs.Manager.PushDialog(dialogs.Lens);
        dialogs.Host.Step();
        Assert.False(dialogs.Badge.IsPlaying);

        dialogs.Lens.GotoDlgSymptom();
        Assert.Same(dialogs.Symptom, dialogs.Manager.CurrentDialog);
        Assert.Same(spot, dialogs.Symptom.HotSpot);
        dialogs.Symptom.SymptomCheckboxes[1].Toggle();
        // Clicks the button directly because the fixture's Close would also step twenty frames,
        // and the badge has to be read on the very frame where its tween starts.
        dialogs.Symptom.BtnClose_CLICK();
        Assert.Same(dialogs.Lens, dialogs.Manager.CurrentDialog);
        Assert.True(spot.HasMarker);
        Assert.True(dialogs.Badge.IsPlaying);
        Assert.Equal(dialogs.Badge.GetFrameLabels()["TweenIn"], dialogs.Badge.CurrentFrame);
        // Leaves time for the four-frame tween-in to reach its stop before the tag is taken off
        // again.
        dialogs.Host.Step(10);

        dialogs.Lens.GotoDlgSymptom();
        dialogs.Symptom.SymptomCheckboxes[1].Toggle();
        dialogs.Symptom.BtnClose_CLICK();
        Assert.False(spot.HasMarker);
        Assert.Equal(dialogs.Badge.GetFrameLabels()["TweenOut"], dialogs.Badge.CurrentFrame);
    }
}

public sealed class SymptomDetailsLineTests : IDisposable
{
    readonly InvestigationDialogs dialogs = new();

    public void Dispose() => dialogs.Dispose();

    /// <summary>
    /// DisplayName ignores catalogue and language: it puts the enumerator in capitals and adds no
    /// space, so FruitingBodies becomes FRUITINGBODIES.
    /// </summary>
    [Theory]
    [InlineData(FruitingBodies, "FRUITINGBODIES")]
    [InlineData(Leison, "LEISON")]
    [InlineData(Wilted, "WILTED")]
    public void DisplayName_IsTheEnumeratorInUpperCase(SymptomType symptom, string shown) =>
        Assert.Equal(shown, SymptomDetailsLine.DisplayName(symptom));

    [Fact]
    public void TheLabel_ListsEachTaggedSymptom_OneALine_InTheLearnersLanguage_OrByItsEnumeratorWhenTheCatalogueLacksIt()
    {
        // Rot is offered but never tagged, so it must be missing from the list. The other three
        // appear in display order, each followed by a line break, including the last.
        var spot = dialogs.HotSpot(Wilted, Rot, Ooze, FruitingBodies);
        spot.Info.Symptoms[Wilted] = true;
        spot.Info.Symptoms[Ooze] = true;
        spot.Info.Symptoms[FruitingBodies] = true;
        dialogs.Manager.PushDialog(dialogs.Investigation);

        dialogs.Investigation.SetSelectedHotSpot(spot);
        Assert.Equal("WILTED\nOOZE\nFRUITINGBODIES\n", dialogs.ListText.Value);
        Assert.True(dialogs.Line.Visible);

        // The spot is selected again after the switch so that the text is rebuilt in French.
        // FruitingBodies has a translation in the table but no catalogue entry that leads to its
        // key, so it reads the same in both languages.
        Tessel.Game.Localization.LocalizationManager.Get().SetLanguage(Tessel.Game.Localization.LocalizationManager.LanguageKeys.fre);
        dialogs.Investigation.SetSelectedHotSpot(spot);
        Assert.Equal("FLÉTRI\nEXSUDAT\nFRUITINGBODIES\n", dialogs.ListText.Value);

        dialogs.Investigation.SetSelectedHotSpot(null);
        Assert.False(dialogs.Line.Visible);
        Assert.Null(dialogs.Line.WorldTransform);
        Assert.Null(dialogs.Investigation.HotSpot);
    }
}
