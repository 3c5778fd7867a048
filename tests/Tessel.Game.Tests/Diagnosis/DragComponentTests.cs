/*
 * Drives the icon-copy and panel-drag components through simulated mouse input on a headless host.
 * Each test builds a canvas with an event system inside a build scope, steps the host, queues a
 * drag and steps again before checking the result. Layout numbers matter, because the pointer
 * coordinates are chosen to land on particular rectangles.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Events;
using Tessel.Game.Diagnosis;
using Tessel.Game.Tests.Framework;

namespace Tessel.Game.Tests.Diagnosis;

/// <summary>The two small drag components, dragged by the scripted mouse: the icon dragged out as a copy, the panel dragged by its handle.</summary>
public sealed class DragComponentTests : IDisposable
{
    readonly FrameworkHost fw = new();

    public void Dispose() => fw.Dispose();

    /// <summary>
    /// Counts the slide calls, so a test can check that one drag slides the panel in once and out
    /// once.
    /// </summary>
    sealed class Panel : ISlidePanel
    {
        public int In, Out;
        public void SlideIn() => In++;
        public void SlideOut() => Out++;
        public void ShowRemove() { }
        public void HideRemove() { }
    }

    static GameObject Canvas()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>
    /// Anchors and pivot all sit at the lower left, so x and y are the offset of the node's lower
    /// left corner from its parent's. Without an image the node only supplies a rectangle.
    /// </summary>
    static GameObject Node(string name, Transform parent, float x, float y, float w, float h, bool image = true)
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(parent, false);
        var rect = (RectTransform)go.Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        if (image) go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// The causes panel covers 500 to 1000 by 100 to 500, so (700, 300) lands on it. (1100, 600)
    /// lands on the other node and (10, 10) on neither.
    /// </summary>
    [Theory]
    [InlineData(700, 300, true)]
    [InlineData(1100, 600, false)]
    [InlineData(10, 10, false)]
    public void TheDraggedIcon_StaysHiddenOnlyWhenDroppedOnTheCausesPanel_AndItsCopyIsAlwaysGone(float x, float y, bool onCauses)
    {
        UIDragMe icon;
        var panel = new Panel();
        using (World.Build())
        {
            var canvas = Canvas();
            Node("PNL_Causes", canvas.Transform, 500, 100, 500, 400);
            Node("Elsewhere", canvas.Transform, 1050, 550, 200, 150);
            icon = Node("Icon", canvas.Transform, 100, 100, 80, 80).AddComponent<UIDragMe>();
            icon.slidePanel = panel;
        }
        fw.Host.Step(2);

        fw.Host.Input.Drag(fw.Host.Input.NextFrame, new Vector2(140, 140), new Vector2(x, y), 10);
        fw.Host.Step(6);
        // Six steps leave the drag unfinished, so the copy still exists and the source image is
        // hidden; the ten steps after that carry it past the drop.
        Assert.NotNull(icon.DraggingIcon);
        Assert.False(icon.GetComponent<Image>()!.Enabled);
        var copy = icon.DraggingIcon!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(copy.X, copy.Y), new Vector2(140, 140)) > 20, "the copy does not follow the pointer");
        fw.Host.Step(10);

        Assert.Null(icon.DraggingIcon);
        // The comparison is case-sensitive, so the source object, named with a capital, does not
        // match.
        Assert.Null(Component.FindObjectsOfType<RectTransform>().FirstOrDefault(r => r.GameObject.Name == "icon"));
        Assert.Equal(!onCauses, icon.GetComponent<Image>()!.Enabled);
        Assert.Equal((1, 1), (panel.In, panel.Out));
    }

    [Fact]
    public void APanelDraggedByItsHandle_FollowsThePointer_AndStopsAtTheEdgesOfItsArea()
    {
        GameObject moved;
        using (World.Build())
        {
            var canvas = Canvas();
            var area = Node("Area", canvas.Transform, 100, 100, 800, 500, image: false);
            moved = Node("Panel", area.Transform, 100, 100, 200, 150);
            Node("Handle", moved.Transform, 0, 110, 200, 40).AddComponent<UIDragPanel>();
        }
        fw.Host.Step(2);
        var rect = (RectTransform)moved.Transform;
        var before = rect.LocalPosition;

        // The handle covers 200 to 400 by 310 to 350 on the canvas, so the press hits its centre.
        // The move of (120, 50) puts that centre at (420, 380), where the next drag starts.
        fw.Host.Input.Drag(fw.Host.Input.NextFrame, new Vector2(300, 330), new Vector2(420, 380), 8);
        fw.Host.Step(12);
        Assert.Equal(before.X + 120, rect.LocalPosition.X, 1f);
        Assert.Equal(before.Y + 50, rect.LocalPosition.Y, 1f);

        // Far past the right and top edges: the panel's corner stops at the area's.
        fw.Host.Input.Drag(fw.Host.Input.NextFrame, new Vector2(420, 380), new Vector2(1270, 710), 8);
        fw.Host.Step(12);
        var bounds = ((RectTransform)rect.Parent!).Rect;
        // With an 800 by 500 area and a 200 by 150 panel, the limit is (600, 350).
        Assert.Equal(bounds.XMax - rect.Rect.XMax, rect.LocalPosition.X, 1f);
        Assert.Equal(bounds.YMax - rect.Rect.YMax, rect.LocalPosition.Y, 1f);
        Assert.Contains("UIDragPanel::OnPointerUp()", fw.Lines.Select(l => l.Text).Select(Engine.RichText.Strip));
    }
}
