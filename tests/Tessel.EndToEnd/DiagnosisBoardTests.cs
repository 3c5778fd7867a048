/*
 * Plays the diagnosis board through scripted pointer input and checks the tokens, the slots and
 * the recorded results. Each test builds its own board world, drags cause tokens or symptoms, then
 * compares what the board shows with what the results hold. Symptom links reach the results as
 * soon as they are dropped, whereas eliminated causes are written when the board closes. The bin
 * sits on a sliding panel, so a drag to or from it needs the panel slid in and some frames stepped
 * first.
 */
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using Tessel.Game.Screens;
using static Tessel.Game.Content.PlantIssueCause;

namespace Tessel.EndToEnd;

/// <summary>The diagnosis board of the game scene, driven by scripted drags and clicks through the event system.</summary>
public sealed class DiagnosisBoardTests
{
    [Fact]
    public void TheBoard_OpensWithATokenPerCause_InTheIdleSlots_AndDoneHidden()
    {
        using var world = new BoardWorld();

        Assert.Equal(Enum.GetValues<PlantIssueCause>(), world.Board.CauseItems.Select(t => t.Cause));
        // Token i starts in slot i + 2, so the first is in slot 2 and the eighth in slot 9.
        for (int i = 0; i < world.Board.CauseItems.Count; i++) Assert.Same(world.Slot(i + 2), world.Board.CauseItems[i].CurrentSlot);
        Assert.True(world.Board.MajorSlot!.IsEmpty);
        Assert.False(world.Board.BtnDone!.GameObject.ActiveSelf);
        Assert.False(world.Board.MinorSlot!.GameObject.ActiveSelf);
        Assert.Equal(8, world.Board.GetNumRemainingCauses());
        // A part may be hidden either by being inactive or by having its renderers disabled; it
        // fails here only when it is active with a renderer still enabled.
        Assert.False(world.Manager.PlantParts.Any(p => p.GameObject.ActiveInHierarchy && p.GetComponentsInChildren<Engine.Rendering.Renderer>().Any(r => r.Enabled)), "the sample still shows behind the board");
        Assert.True(!world.Errors.Any(), string.Join("\n", world.Errors));
    }

    [Fact]
    public void Done_ShowsOnlyWhileTheMajorSlotHoldsAToken()
    {
        using var world = new BoardWorld();
        var bacteria = world.Token(Bacteria);
        // Remembered now because the drag changes CurrentSlot, and the token must later be dragged
        // back to this very slot.
        var home = bacteria.CurrentSlot!;

        world.Drag(bacteria, world.Board.MajorSlot!);
        Assert.Same(bacteria, world.Board.MajorSlot!.CurrentItem);
        Assert.True(bacteria.IsMajorCause);
        Assert.True(world.Board.BtnDone!.GameObject.ActiveSelf);

        world.Drag(bacteria, home);
        Assert.True(world.Board.MajorSlot.IsEmpty);
        Assert.False(world.Board.BtnDone.GameObject.ActiveSelf);

        world.Drag(bacteria, world.Board.MajorSlot);
        Assert.True(world.Board.BtnDone.GameObject.ActiveSelf);
        // The bin must have finished sliding in before the drag aims at it, hence the twenty
        // frames.
        world.Board.SlidePanel!.SlideIn();
        world.Host.Step(20);
        // The second way to empty the major slot: straight into the bin, without passing through
        // an idle slot. Done must hide here too.
        world.Drag(bacteria, world.Bin);
        Assert.True(bacteria.Eliminated);
        Assert.False(world.Board.BtnDone.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASymptomDroppedOnACause_IsLinked_AndAFullCauseOrADuplicateIsRefusedWithoutSound()
    {
        using var world = new BoardWorld();
        var bacteria = world.Token(Bacteria);

        world.LinkByDrag(SymptomType.Wilted, bacteria);
        Assert.Equal([SymptomType.Wilted], world.Results.SymptomLinks[Bacteria]);
        Assert.Contains("associate", world.Sounds.Played);
        // Dropping a symptom also selects the cause that received it.
        Assert.True(bacteria.IsSelected);

        // The same symptom again, and a seventh on a cause that has six: nothing changes and nothing sounds.
        world.Sounds.Played.Clear();
        world.LinkByDrag(SymptomType.Wilted, bacteria);
        var fungus = world.Token(Fungal);
        var six = new[] { SymptomType.Spot, SymptomType.Mosaic, SymptomType.Rot, SymptomType.Galls, SymptomType.Frass, SymptomType.Cankers };
        // Fills the cause directly in the results, to reach the limit of six without six drags.
        // The drag that follows is then the seventh.
        world.Results.SymptomLinks[Fungal].AddRange(six);
        world.LinkByDrag(SymptomType.Staining, fungus);
        Assert.Equal([SymptomType.Wilted], world.Results.SymptomLinks[Bacteria]);
        Assert.Equal(six, world.Results.SymptomLinks[Fungal]);
        // Holds because the sounds were cleared after the first, accepted link, which did play
        // this one.
        Assert.DoesNotContain("associate", world.Sounds.Played);
        // A refused drop must still clean up: neither the board's reference nor the dragged copy
        // in the scene may stay behind.
        Assert.Null(world.Board.DragSymptomItem);
        Assert.Null(Engine.Component.FindObjectOfType<UIDragSymptom>());
    }

    [Fact]
    public void ATokenDroppedOnAnOccupiedSlot_OrOutsideEveryTarget_GoesBackToItsSlot()
    {
        using var world = new BoardWorld();
        var bacteria = world.Token(Bacteria);
        var virus = world.Token(Virus);
        var virusHome = virus.CurrentSlot!;
        world.Drag(bacteria, world.Board.MajorSlot!);

        world.Drag(virus, world.Board.MajorSlot!);
        Assert.Same(bacteria, world.Board.MajorSlot!.CurrentItem);
        // Token and slot point at each other, so both directions are checked. If one were left
        // stale, the slot could look empty while the token claims it.
        Assert.Same(virusHome, virus.CurrentSlot);
        Assert.Same(virus, virusHome.CurrentItem);

        // The title above the board is no target at all.
        world.Drag(BoardWorld.At(virus), new System.Numerics.Vector2(300, 680));
        Assert.Same(virusHome, virus.CurrentSlot);
        // The slot reference alone does not prove the token moved back on screen, so its position
        // and its parent are checked as well.
        Assert.Equal(((Engine.UI.RectTransform)virusHome.Transform).AnchoredPosition, ((Engine.UI.RectTransform)virus.Transform).AnchoredPosition);
        Assert.Same(world.Board.CauseItemContainer, virus.Transform.Parent);
        Assert.Equal(8, world.Board.GetNumRemainingCauses());
    }

    [Fact]
    public void AnEliminatedToken_ReinstatedOnAnEmptySlot_FreesItsBinPlace_ElseStaysInTheBin()
    {
        using var world = new BoardWorld();
        var virus = world.Token(Virus);
        var fungus = world.Token(Fungal);
        var virusHome = virus.CurrentSlot!;
        world.Board.SlidePanel!.SlideIn();
        world.Host.Step(20);

        // Each drag slides the bin out again; it is aimed where the open bin lies.
        var bin = BoardWorld.At(world.Bin);
        world.Drag(BoardWorld.At(virus), bin);
        world.Drag(BoardWorld.At(fungus), bin);
        // Places in the bin are given out from the lowest free one: virus takes 0, fungus 1.
        Assert.Equal((0, 1), (virus.EliminationSlotIndex, fungus.EliminationSlotIndex));
        Assert.True(virusHome.IsEmpty);
        Assert.Contains("trash", world.Sounds.Played);
        // Eight causes less the two in the bin.
        Assert.Equal(6, world.Board.GetNumRemainingCauses());

        // Dropped on the title it stays in the bin, in its place.
        world.Board.SlidePanel.SlideIn();
        world.Host.Step(20);
        world.Drag(BoardWorld.At(virus), new System.Numerics.Vector2(300, 680));
        Assert.True(virus.Eliminated);
        // A failed reinstatement keeps the old place and does not hand out a new one.
        Assert.Equal(0, virus.EliminationSlotIndex);

        world.Board.SlidePanel.SlideIn();
        world.Host.Step(20);
        world.Drag(virus, virusHome);
        Assert.False(virus.Eliminated);
        Assert.Same(virus, virusHome.CurrentItem);
        // Taking the virus out frees place 0, while the fungus keeps place 1: tokens in the bin do
        // not move up.
        Assert.Equal([false, true], world.Bin.usedSlots.Take(2));
        Assert.Equal(7, world.Board.GetNumRemainingCauses());

        world.Drag(BoardWorld.At(world.Token(Insect)), bin);
        // The next token fills the gap at 0 and does not go on to 2, so places can be reused
        // however often tokens come and go.
        Assert.Equal(0, world.Token(Insect).EliminationSlotIndex);
    }

    [Fact]
    public void WithEveryCauseInTheBin_NoCauseRemains()
    {
        using var world = new BoardWorld();
        foreach (var token in world.Board.CauseItems)
        {
            // Slid in anew for each token, since a drag does not leave the bin open for the next
            // one.
            world.Board.SlidePanel!.SlideIn();
            world.Host.Step(20);
            world.Drag(token, world.Bin);
        }
        Assert.All(world.Board.CauseItems, t => Assert.True(t.Eliminated, t.Cause.ToString()));
        Assert.Equal(8, world.Board.GetNumEliminatedCauses());
        // With all eight eliminated the count is -1 and not 0, so code that reads it must not take
        // zero for the sign that none is left.
        Assert.Equal(-1, world.Board.GetNumRemainingCauses());
        // Sorted, the places must be 0 to 7, which shows that no two tokens share one.
        Assert.Equal(Enumerable.Range(0, 8), world.Board.CauseItems.Select(t => t.EliminationSlotIndex).Order());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMinorSlot_ShowsOnlyForAScenarioWithSecondaryCauses_AndDoneRecordsIt(bool secondary)
    {
        using var world = new BoardWorld(adjust: scenario =>
        {
            // The false case leaves the scenario as it was loaded, so that run depends on its
            // first issue having no secondary causes.
            if (secondary) scenario.Issues[0].SecondaryCauses = [new WeightedCause { Cause = Fungal, Weight = 0.5f }];
        });
        Assert.Equal(secondary, world.Board.MinorSlot!.GameObject.ActiveInHierarchy);

        world.Drag(world.Token(Bacteria), world.Board.MajorSlot!);
        // Made in both cases on purpose: without secondary causes the slot is inactive, the drop
        // has no target, and no minor cause may be recorded.
        world.Drag(world.Token(Fungal), world.Board.MinorSlot);
        world.Click(world.Board.BtnDone!);

        Assert.IsType<DialogFeedback>(world.Dialogs.CurrentStage);
        Assert.Equal(Bacteria, world.Results.SelectedMajorCause);
        Assert.Equal(secondary ? [Fungal] : [], world.Results.SelectedMinorCauses);
    }

    [Fact]
    public void ThePlayRecord_HoldsExactlyWhatTheBoardShows_WhenDoneIsPressed()
    {
        using var world = new BoardWorld(adjust: scenario => scenario.Issues[0].SecondaryCauses = [new WeightedCause { Cause = WaterMould }]);
        var bin = world.OpenBin();
        world.LinkByDrag(SymptomType.Wilted, world.Token(Bacteria));
        world.LinkByDrag(SymptomType.Staining, world.Token(Bacteria));
        world.LinkByDrag(SymptomType.Ooze, world.Token(Bacteria));
        // The same symptom is linked to a second cause: the refusal of duplicates applies within
        // one cause, not across the board.
        world.LinkByDrag(SymptomType.Wilted, world.Token(Fungal));
        foreach (var cause in new[] { Virus, Insect, Phytoplasma })
            world.Drag(BoardWorld.At(world.Token(cause)), bin);
        world.Drag(world.Token(Bacteria), world.Board.MajorSlot!);
        world.Drag(world.Token(Fungal), world.Board.MinorSlot!);
        // Three tokens already lie in the bin, but the results do not hold them until the board
        // closes.
        Assert.Empty(world.Results.EliminatedCauses);

        world.Click(world.Board.BtnDone!);
        // Gives the board time to close, which is when the eliminated causes are written.
        world.Host.Step(20);

        // Reads the numbers off the tokens as a player sees them; a hidden corner icon counts as
        // 0. Here bacteria shows 3, fungus 1 and the others 0.
        var shown = world.Board.CauseItems.ToDictionary(t => t.Cause, t => t.CornerIcon!.ActiveSelf ? int.Parse(t.AssociatedCount!.Value) : 0);
        Assert.Equal(shown, world.Results.SymptomLinks.ToDictionary(l => l.Key, l => l.Value.Count));
        Assert.Equal([SymptomType.Wilted, SymptomType.Staining, SymptomType.Ooze], world.Results.SymptomLinks[Bacteria]);
        Assert.Equal(Bacteria, world.Results.SelectedMajorCause);
        Assert.Equal([Fungal], world.Results.SelectedMinorCauses);
        // Written as the board closed, in token order.
        Assert.Equal([Virus, Insect, Phytoplasma], world.Results.EliminatedCauses);
        Assert.Equal(world.Board.CauseItems.Where(t => t.Eliminated).Select(t => t.Cause), world.Results.EliminatedCauses);
        Assert.False(world.Board.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADragCutShortByTheWindowLosingTheFocus_SendsTheTokenHome_AndLinksNothing()
    {
        using var world = new BoardWorld();
        var virus = world.Token(Virus);
        var home = virus.CurrentSlot!;
        var input = world.Host.Input;

        // Held over the empty most-likely slot when the focus goes: it is no drop there.
        int f = input.NextFrame;
        // Queues the whole ten-frame drag without running it, so that the loss of focus can be set
        // at a frame inside it before anything is stepped.
        input.Drag(f, BoardWorld.At(virus), BoardWorld.At(world.Board.MajorSlot!), 10);
        // Frame f + 8 falls late in the drag, when the pointer is near the slot but the button has
        // not yet been released by the script.
        input.At(f + 8, s => s.Focused = false);
        // Runs well past the end of the scripted drag, so its release, which comes after the focus
        // has gone, must not count as a drop either.
        world.Host.Step(30);
        Assert.False(virus.IsDragging);
        Assert.Same(home, virus.CurrentSlot);
        Assert.Same(virus, home.CurrentItem);
        Assert.True(world.Board.MajorSlot!.IsEmpty);
        Assert.False(world.Board.BtnDone!.GameObject.ActiveSelf);

        // A symptom carried onto a cause when the focus goes: the copy is gone, nothing is linked.
        input.At(input.NextFrame, s => s.Focused = true);
        // The focus must be back and seen by the game before the next drag starts, or that drag
        // would prove nothing about being cut short.
        world.Host.Step(2);
        var wilted = world.Item(SymptomType.Wilted);
        f = input.NextFrame;
        input.Drag(f, BoardWorld.At(wilted), BoardWorld.At(world.Token(Bacteria)), 10);
        // One frame later than in the first drag, close to the drop itself.
        input.At(f + 9, s => s.Focused = false);
        world.Host.Step(30);
        Assert.Null(Engine.Component.FindObjectOfType<UIDragSymptom>());
        Assert.Null(world.Board.DragSymptomItem);
        Assert.Empty(world.Results.SymptomLinks[Bacteria]);

        // With the focus back the board takes drags again.
        input.At(input.NextFrame, s => s.Focused = true);
        world.Host.Step(2);
        // Uses the token of the first interrupted drag, so any drag state left over from it would
        // show here.
        world.Drag(virus, world.Board.MajorSlot);
        Assert.Same(virus, world.Board.MajorSlot.CurrentItem);
    }

    [Fact]
    public void ACauseWithoutIconOrDescription_IsLoggedAsMissingContent_AndStillPlays()
    {
        using var world = new BoardWorld(causes: catalogue =>
        {
            // Single throws unless the catalogue has exactly one entry for the cause, so the test
            // cannot quietly edit the wrong one.
            var entry = catalogue.Causes.Single(c => c.Cause == Nematodes);
            entry.EliminationIcon = null;
            entry.LocDesc = "";
        });
        // Missing content is reported as an error but must not stop the board from being built;
        // the rest of the test plays on with this token.
        Assert.Contains(world.Errors, e => e.Contains("The cause Nematodes has no icon"));
        Assert.Contains(world.Errors, e => e.Contains("The cause Nematodes has no description"));
        var nematodes = world.Token(Nematodes);
        Assert.Null(nematodes.Icon!.Sprite);

        var popup = world.Board.CausePopUp!;
        // A cause with an icon is shown first on purpose: the pop-up is reused, and only then
        // could an old icon be left over for the next cause.
        world.Click(world.Token(Bacteria));
        world.Host.Step(20);
        Assert.True(popup.Icon!.Enabled);
        popup.Hide();
        world.Host.Step(20);
        world.Click(nematodes);
        world.Host.Step(20);
        Assert.Equal(Nematodes, popup.CauseInfo!.Cause);
        // Checks that the image is switched off when the cause brings no sprite, rather than still
        // showing the one before.
        Assert.False(popup.Icon.Enabled, "the pop-up kept the icon of the cause shown before");
        Assert.Equal("", popup.Desc!.Value);
        popup.Hide();
        world.Host.Step(20);

        // A token without an icon must still take part in play: it can be dragged, fills the slot
        // and brings up Done.
        world.Drag(nematodes, world.Board.MajorSlot!);
        Assert.Same(nematodes, world.Board.MajorSlot!.CurrentItem);
        Assert.True(world.Board.BtnDone!.GameObject.ActiveSelf);
    }
}
