namespace Engine.UI.Events;

/// <summary>
/// Finds the graphics of its canvas under a screen point: active ray-cast targets whose rectangle holds the
/// point and that every canvas group, mask and ray-cast filter above them allows. Objects tagged
/// <see cref="EventSystem.NonBlockingTag"/> are passed through.
/// </summary>
/// <remarks>
/// One raycaster on a root canvas covers the canvases nested in it, as they draw as part of it. A raycaster
/// on a nested canvas casts only when its root canvas has none, and then only over its own subtree.
/// </remarks>
public sealed class GraphicRaycaster : BaseRaycaster
{
    Canvas? canvas;

    /// <summary>Skips graphics whose object has <see cref="EventSystem.NonBlockingTag"/>.</summary>
    public bool IgnoreNonBlocking { get; set; } = true;

    public Canvas Canvas => canvas ??= GetComponent<Canvas>() ?? throw new InvalidOperationException($"The raycaster on '{GameObject.Name}' needs a canvas on the same object.");

    public override int SortOrderPriority => Canvas.RootCanvas.SortingOrder;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var own = Canvas;
        var root = own.RootCanvas;
        Transform? within = null;
        if (root != own)
        {
            if (root.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true }) return;
            within = own.Transform;
        }
        var point = eventData.Position;
        var graphics = root.Graphics;
        int found = 0;
        // Topmost first, so equal-depth ties never arise within one canvas.
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var go = g.GameObject;
            if (IgnoreNonBlocking && go.Tag == EventSystem.NonBlockingTag) continue;
            if (within is not null && !g.Transform.IsChildOf(within)) continue;
            if (!g.Raycast(point)) continue;
            resultAppendList.Add(new RaycastResult
            {
                GameObject = go,
                Module = this,
                Distance = 0,
                Index = found++,
                Depth = i,
                SortingOrder = root.SortingOrder,
                ScreenPosition = point,
            });
        }
    }
}
