using System.Numerics;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using static Tessel.Game.Content.PlantIssueCause;

namespace Tessel.EndToEnd;

/// <summary>The symptom tray and the cause pop-up of the diagnosis board, driven by scripted drags and clicks.</summary>
public sealed class SymptomTrayTests
{
    [Fact]
    public void TheTray_HoldsAGroupPerPart_WithWhatWasTagged_AndAPlaceholderWhereNothingWas()
    {
        using var world = new BoardWorld();
        var groups = world.Tray.SymptomGroups;

        Assert.Equal(3, groups.Count);
        Assert.Equal([SymptomType.Wilted], groups[0].Items.Select(i => i.SymptomType));
        Assert.Equal([SymptomType.Staining, SymptomType.Ooze], groups[1].Items.Select(i => i.SymptomType));
        Assert.False(groups[2].HasAnySymptoms);
        Assert.False(Assert.Single(groups[2].Items).CanDrag);

        // A tap on the empty roots does not spread them; a tap on the stem does, and fades the others.
        world.Click(groups[2]);
        world.Host.Step(30);
        Assert.Null(world.Tray.CurrentExpandedGroup);
        world.Click(groups[1]);
        world.Host.Step(40);
        Assert.Same(groups[1], world.Tray.CurrentExpandedGroup);
        Assert.Equal([0f, 1f, 0f], groups.Select(g => g.Alpha));
        Assert.True(world.Tray.BtnCollapse!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SteppingBetweenGroups_WrapsAroundBothWays_WithoutTheTrayAnimation()
    {
        using var world = new BoardWorld();
        var groups = world.Tray.SymptomGroups;
        var player = world.Tray.GetComponent<Tessel.Game.Visuals.AnimationPlayer2D>()!;
        world.Click(groups[1]);
        world.Host.Step(40);
        Assert.Equal(CauseElimSymptomTray.EXPAND_LABEL, LabelAt(player));
        int frame = player.CurrentFrame;

        var next = world.Tray.BtnNext!;
        var prev = world.Tray.BtnPrev!;
        var seen = new List<int>();
        foreach (var button in new Button[] { next, next, next, prev, prev })
        {
            world.Click(button);
            Assert.All(Enumerable.Range(0, 30), _ => { world.Host.Step(); Assert.False(player.IsPlaying, "the tray animation played on a step"); });
            seen.Add(groups.IndexOf(world.Tray.CurrentExpandedGroup!));
        }
        Assert.Equal([2, 0, 1, 0, 2], seen);
        Assert.Equal(frame, player.CurrentFrame);

        // A tap on the collapse button plays the collapse animation and shows every group again.
        world.Click(world.Tray.BtnCollapse!);
        Assert.True(player.IsPlaying);
        world.Host.Step(40);
        Assert.Null(world.Tray.CurrentExpandedGroup);
        Assert.All(groups, g => Assert.Equal(1f, g.Alpha));
    }

    static string LabelAt(Tessel.Game.Visuals.AnimationPlayer2D player) =>
        player.GetFrameLabels().Where(l => l.Value <= player.CurrentFrame).OrderBy(l => l.Value).Last().Key;

    [Fact]
    public void ASidewaysSwipe_ScrollsAWideTray_AndPullingUpTurnsItIntoASymptomDrag()
    {
        using var world = new BoardWorld(open: false);
        world.TagExtra(0, 12);
        world.Open();
        var leaves = world.Tray.SymptomGroups[0];
        world.Click(leaves.Items[0]);
        world.Host.Step(40);
        Assert.True(leaves.IsExpanded);
        Assert.True(world.Tray.IsTrayScrollable);
        var content = world.Tray.GroupContainer!;

        // Mostly sideways: the tray scrolls, no symptom is dragged.
        var item = leaves.Items[3];
        float before = content.AnchoredPosition.X;
        var from = BoardWorld.At(item);
        world.Host.Input.Drag(world.Host.Input.NextFrame, from, from + new Vector2(-240, 6), 12);
        world.Host.Step(8);
        Assert.True(item.IsForwardingToScroll);
        Assert.Null(world.Board.DragSymptomItem);
        world.Host.Step(30);
        Assert.True(content.AnchoredPosition.X < before - 100, $"the tray did not scroll: {before} to {content.AnchoredPosition.X}");

        // Sideways first, then up past the threshold: the same press becomes a symptom drag onto a cause.
        item = leaves.Items.First(i => world.Tray.ScrollRect!.Viewport!.WorldRect.Contains(BoardWorld.At(i)));
        from = BoardWorld.At(item);
        var bacteria = world.Token(Bacteria);
        var input = world.Host.Input;
        int f = input.NextFrame;
        input.Move(f, from.X, from.Y).Press(f);
        for (int i = 1; i <= 6; i++) input.Move(f + i, from.X - i * 12, from.Y + i);
        var turn = from + new Vector2(-72, 6);
        var target = BoardWorld.At(bacteria);
        for (int i = 1; i <= 10; i++) { var p = Vector2.Lerp(turn, target, i / 10f); input.Move(f + 6 + i, p.X, p.Y); }
        input.Release(f + 18);
        world.Host.Step(6);
        Assert.True(item.IsForwardingToScroll);
        world.Host.Step(3);
        Assert.False(item.IsForwardingToScroll);
        Assert.NotNull(item.DragSymptom);
        world.Host.Step(20);
        Assert.Equal([item.SymptomType], world.Results.SymptomLinks[Bacteria]);
        Assert.Null(item.DragSymptom);
    }

    [Fact]
    public void Badges_FollowTheLinks_OnTheTrayAndOnTheTokens()
    {
        using var world = new BoardWorld();
        var bacteria = world.Token(Bacteria);
        var fungus = world.Token(Fungal);
        var wilted = world.Item(SymptomType.Wilted);

        world.LinkByDrag(SymptomType.Wilted, bacteria);
        world.LinkByDrag(SymptomType.Wilted, fungus);
        world.LinkByDrag(SymptomType.Staining, bacteria);
        Assert.True(wilted.IsUsed);
        Assert.True(world.Item(SymptomType.Staining).IsUsed);
        Assert.False(world.Item(SymptomType.Ooze).IsUsed);
        Assert.True(bacteria.CornerIcon!.ActiveSelf);
        Assert.Equal("2", bacteria.AssociatedCount!.Value);
        Assert.Equal("1", fungus.AssociatedCount!.Value);
        Assert.False(world.Token(Virus).CornerIcon!.ActiveSelf);
        // A linked token is in colour, an idle one without links stays grey.
        Assert.Null(bacteria.Icon!.Material);
        Assert.NotNull(world.Token(Virus).Icon!.Material);

        // A tap on a symptom of an expanded group borders exactly the causes it is linked to (the stem's group,
        // spread out for the drag, is put back first: the other groups are faded and take no taps meanwhile).
        world.Click(wilted);
        Assert.False(wilted.IsOutlined);
        world.Click(world.Tray.BtnCollapse!);
        world.Host.Step(40);
        world.Click(world.Tray.SymptomGroups[0]);
        world.Host.Step(30);
        world.Click(wilted);
        Assert.True(wilted.IsOutlined);
        Assert.Equal([Fungal, Bacteria], world.Board.CauseItems.Where(t => t.IsSelected).Select(t => t.Cause));

        // Unlinked from the fungus in its pop-up, the symptom keeps its badge: the bacteria still hold it.
        world.Click(fungus);
        var popup = world.Board.CausePopUp!;
        world.Click(popup.SymptomSlots[0]);
        Assert.Empty(world.Results.SymptomLinks[Fungal]);
        Assert.True(wilted.IsUsed);
        Assert.False(fungus.CornerIcon!.ActiveSelf);
    }

    [Fact]
    public void ThePopUp_ShowsTheCauseAndEditsItsLinks_AndRestoresTheHeaderAndBar()
    {
        using var world = new BoardWorld();
        var bacteria = world.Token(Bacteria);
        world.LinkByDrag(SymptomType.Wilted, bacteria);
        var popup = world.Board.CausePopUp!;

        world.Click(bacteria);
        world.Host.Step(20);
        Assert.True(popup.IsShowing);
        Assert.Equal(Bacteria, popup.CauseInfo!.Cause);
        Assert.Equal((false, false), (world.HeaderShown, world.NavShown));
        Assert.Equal("BACTERIA", popup.Name!.Value.ToUpperInvariant());
        Assert.StartsWith("Bacteria", popup.Desc!.Value);
        Assert.Equal("Linked symptoms", popup.LblLinked!.Value);
        Assert.Equal([true, false, false, false, false, false], popup.SymptomSlots.Select(s => s.HasSymptom));

        // A symptom from the tray dropped on a slot links it; the same one again changes nothing.
        world.Click(world.Tray.SymptomGroups[1]);
        world.Host.Step(30);
        world.Drag(world.Item(SymptomType.Ooze), popup.SymptomSlots[1]);
        world.Drag(world.Item(SymptomType.Ooze), popup.SymptomSlots[2]);
        Assert.Equal([SymptomType.Wilted, SymptomType.Ooze], world.Results.SymptomLinks[Bacteria]);
        Assert.True(world.Item(SymptomType.Ooze).IsUsed);

        // Removing both: the caption says none is linked, the badges go.
        world.Click(popup.SymptomSlots[0]);
        world.Click(popup.SymptomSlots[1]);
        Assert.Empty(world.Results.SymptomLinks[Bacteria]);
        Assert.Equal("No symptoms linked yet", popup.LblLinked.Value);
        Assert.False(world.Item(SymptomType.Wilted).IsUsed);
        Assert.False(bacteria.CornerIcon!.ActiveSelf);

        world.Click(popup.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "BtnClose"));
        world.Host.Step(20);
        Assert.False(popup.IsShowing);
        Assert.Equal((true, true), (world.HeaderShown, world.NavShown));

        // Opened while the header was already hidden, it leaves it hidden.
        world.Dialogs.ShowTopHeader(false);
        world.Click(bacteria);
        world.Host.Step(20);
        popup.Hide();
        world.Host.Step(20);
        Assert.Equal((false, true), (world.HeaderShown, world.NavShown));
    }
}
