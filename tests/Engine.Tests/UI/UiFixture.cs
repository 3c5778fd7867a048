/*
 * Builds the small object trees the UI tests work on and compares the rectangles that come out. A
 * test calls Canvas first, hangs rectangles under its Transform with Rect, and puts components on
 * them with Add. WorldRect then reads a rectangle back in world space, for Near to compare within
 * a tolerance.
 */
using System.Numerics;
using Engine.UI;
using Tessel.TestSupport;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees for tests: a scaled screen canvas and rectangles under it.</summary>
static class UiFixture
{
    public static Canvas Canvas(float match = 0, ScaleMode mode = ScaleMode.ScaleWithScreenSize)
    {
        var go = new GameObject("Canvas", new RectTransform());
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ScaleMode = mode;
        scaler.MatchWidthOrHeight = match;
        return go.AddComponent<Canvas>();
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var rt = new RectTransform();
        // The rectangle joins its parent before anchors and size are set, so the values below are
        // relative to that parent.
        new GameObject(name, rt).Transform.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A rectangle of a size centred in its parent.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 position = default) =>
        Rect(parent, name, new(0.5f), new(0.5f), new(0.5f), position, size);

    public static T Add<T>(RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    /// <summary>
    /// Corner 0 supplies the minimum and corner 2, diagonally opposite, the maximum. Engine.Rect is
    /// written out because Rect names this class's own method here.
    /// </summary>
    public static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Engine.Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>
    /// All four values go into one assertion, so a failure prints both rectangles in full.
    /// </summary>
    public static void Near(Rect expected, Rect actual, float eps = Approx.Layout) =>
        Assert.True(Approx.IsNear(expected.X, actual.X, eps) && Approx.IsNear(expected.Y, actual.Y, eps)
            && Approx.IsNear(expected.Width, actual.Width, eps) && Approx.IsNear(expected.Height, actual.Height, eps),
            $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float eps = Approx.Layout) => Approx.Near(expected, actual, eps);
}
