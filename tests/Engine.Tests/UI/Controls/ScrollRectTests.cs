/*
 * Plays drags and wheel turns into a ScrollRect and checks where its content comes to rest. Row
 * builds a sideways view 400 wide over content 1000 wide, so the content's x runs from 0 at the
 * left end to -600 at the right. A test queues input by frame number, steps the host through those
 * frames and reads x with the X helper. The later tests put a child on the content, to see how a
 * drag or wheel turn that starts there reaches the view.
 */
using System.Numerics;
using Engine.Tests.UI.Events;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;

namespace Engine.Tests.UI.Controls;

public class ScrollRectTests
{
    /// <summary>A 400 × 100 viewport at (100, 100) over a row of content 1000 wide, left edges together.</summary>
    static ScrollRect Row(UiScene ui, MovementType movement, bool inertia = false)
    {
        var view = ui.Box("view", 100, 100, 400, 100);
        UiScene.Add<RectMask2D>(view);
        var scroll = UiScene.Add<ScrollRect>(view);
        var content = ui.Box("content", 0, 0, 10, 10, view.Transform).RectTransform;
        // Anchors and pivot at the left middle make AnchoredPosition.X the distance between the
        // left edges of content and view: 0 at the start, negative once scrolled. The two anchors
        // must be equal, or SizeDelta would be added to the stretch between them instead of being
        // the size.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(1000, 100);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        return scroll;
    }

    static float X(ScrollRect s) => s.Content!.AnchoredPosition.X;

    /// <summary>
    /// The content may move between 400 - 1000 = -600 and 0. A drag by -200 stays inside and is
    /// followed one to one, -900 stops at -600, and 150 to the right stops at 0.
    /// </summary>
    [Theory]
    [InlineData(-200, -200)]
    [InlineData(-900, -600)]
    [InlineData(150, 0)]
    public void ClampedDrag_FollowsThePointer_ButNeverPastAnEdge(float dragBy, float expectedX)
    {
        using var ui = new UiScene();
        var scroll = Row(ui, MovementType.Clamped);

        ui.Host.Input.Drag(1, new Vector2(300, 150), new Vector2(300 + dragBy, 150), frames: 6);
        ui.Host.Step(9);

        Assert.Equal(expectedX, X(scroll), 2);
    }

    [Fact]
    public void ElasticDrag_StretchesPastTheEdge_AndSpringsBackAfterRelease()
    {
        using var ui = new UiScene();
        var scroll = Row(ui, MovementType.Elastic);

        // The content starts at its left end, so dragging 200 to the right pulls it past the edge.
        // Five steps cover the press and four moves. By then x must be above 0 but short of 200,
        // since the stretch follows the pointer less than one to one.
        ui.Host.Input.Drag(1, new Vector2(200, 150), new Vector2(400, 150), frames: 4);
        ui.Host.Step(5);
        float stretched = X(scroll);
        ui.Host.Step(60);

        Assert.InRange(stretched, 20, 199);
        Assert.Equal(0, X(scroll), 1);
    }

    [Fact]
    public void Inertia_KeepsTheContentMovingAfterRelease_ThenItSlowsToAStop()
    {
        using var ui = new UiScene();
        var scroll = Row(ui, MovementType.Clamped, inertia: true);

        ui.Host.Input.Drag(1, new Vector2(450, 150), new Vector2(350, 150), frames: 5);
        ui.Host.Step(7);
        // Seven steps cover the press, five moves and the release, so this is where the drag
        // itself left the content. What it covers after this comes from inertia.
        float released = X(scroll);
        ui.Host.Step(10);
        float coasting = X(scroll);
        float speedThen = scroll.Velocity.X;
        ui.Host.Step(600);

        Assert.True(coasting < released - 5, $"no coasting: {released} then {coasting}");
        Assert.True(MathF.Abs(scroll.Velocity.X) < MathF.Abs(speedThen));
        // The velocity must reach exactly 0, not merely become small, so the content really comes
        // to rest within the 600 frames.
        Assert.Equal(0, scroll.Velocity.X);
        // Clamping holds while coasting too: the content may go further left than at the second
        // reading, but not beyond -600.
        Assert.InRange(X(scroll), -600, coasting);
    }

    [Fact]
    public void Wheel_OnAHorizontalView_MovesTheContentSideways()
    {
        using var ui = new UiScene();
        var scroll = Row(ui, MovementType.Clamped);
        scroll.ScrollSensitivity = 50;

        // The pointer must be over the view before the wheel turns. Notches of -2 and 1 add up to
        // -1, which at a sensitivity of 50 moves x by -50, as vertical scrolling is off in Row.
        ui.Host.Input.Move(1, 300, 150).Wheel(2, -2).Wheel(3, 1);
        ui.Host.Step(3);

        Assert.Equal(-50, X(scroll), 2);
    }

    [Fact]
    public void NormalizedPosition_ReadsAndSetsTheScrollAcrossTheHiddenPart()
    {
        using var ui = new UiScene();
        var scroll = Row(ui, MovementType.Clamped);
        ui.Host.Step();

        // Position 1 is the right end, x = -(1000 - 400) = -600. The other direction is read from
        // x = -300, half of the hidden 600, which gives 0.5.
        scroll.HorizontalNormalizedPosition = 1;
        float atEnd = X(scroll);
        scroll.Content!.AnchoredPosition = new Vector2(-300, 0);

        Assert.Equal(-600, atEnd, 2);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);
    }

    /// <summary>Takes the drag itself, as a tray item does, and passes it on to the scroll view.</summary>
    sealed class Forwarder : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Must be set before the first drag event, as the handlers below use it without a null
        /// check. Once the child takes the drag, the view hears of it through these calls.
        /// </summary>
        public ScrollRect? Scroll;
        public int Begins;
        public void OnInitializePotentialDrag(PointerEventData e) => Scroll!.OnInitializePotentialDrag(e);
        public void OnBeginDrag(PointerEventData e) { Begins++; Scroll!.OnBeginDrag(e); }
        public void OnDrag(PointerEventData e) => Scroll!.OnDrag(e);
        public void OnEndDrag(PointerEventData e) => Scroll!.OnEndDrag(e);
    }

    [Fact]
    public void ChildThatTakesTheDrag_CanForwardItToTheScrollView()
    {
        using var ui = new UiScene();
        var scroll = Row(ui, MovementType.Clamped);
        var item = UiScene.Add<Forwarder>(ui.Box("item", 0, 0, 100, 100, scroll.Content));
        item.Scroll = scroll;
        // The item covers x 150 to 250, so the press at 200 lands on it and not on the bare
        // content.
        UiScene.Place((RectTransform)item.Transform, 150, 100, 100, 100);

        ui.Host.Input.Drag(1, new Vector2(200, 150), new Vector2(80, 150), frames: 4);
        ui.Host.Step(6);

        Assert.Equal(1, item.Begins);
        // The pointer went from 200 to 80, and the view followed by the same -120 although it got
        // the drag second hand. The forwarded end must have closed the view's own drag as well.
        Assert.Equal(-120, X(scroll), 2);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void DragStartingOnAButton_ScrollsAndReleasesTheButtonWithoutAClick()
    {
        using var ui = new UiScene();
        var scroll = Row(ui, MovementType.Clamped);
        var button = UiScene.Add<Button>(ui.Box("card", 0, 0, 100, 100, scroll.Content));
        UiScene.Place((RectTransform)button.Transform, 150, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Host.Input.Drag(1, new Vector2(200, 150), new Vector2(100, 150), frames: 4);
        // Three steps cover the press and two moves of 25 each, which is past the drag threshold,
        // so the state is read while the drag is still going on.
        ui.Host.Step(3);
        var stateWhileScrolling = button.CurrentSelectionState;
        ui.Host.Step(3);

        Assert.Equal(-100, X(scroll), 2);
        Assert.Equal(0, clicks);
        Assert.NotEqual(SelectionState.Pressed, stateWhileScrolling);
    }

    [Fact]
    public void WheelOverAChild_BubblesToTheScrollView()
    {
        using var ui = new UiScene();
        var scroll = Row(ui, MovementType.Clamped);
        var card = ui.Box("card", 0, 0, 100, 100, scroll.Content);
        UiScene.Place(card.RectTransform, 150, 100, 100, 100);

        // The pointer is over the card, so the wheel event has to climb from there to the view.
        // One notch of -1 moves x by the sensitivity, which is read from the view so that the test
        // doesn't depend on its default.
        ui.Host.Input.Move(1, 200, 150).Wheel(2, -1);
        ui.Host.Step(2);

        Assert.Equal(-scroll.ScrollSensitivity, X(scroll), 2);
    }
}
