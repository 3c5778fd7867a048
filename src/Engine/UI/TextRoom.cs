using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Makes room for labels that the reader's text size (<see cref="Text.Scale"/>) has outgrown: the label, or the
/// button or badge its text fills, grows into the free space beside it (towards where its text is aligned),
/// up to its container's edge and short of every neighbour, until the text is drawn at its full larger size.
/// At the normal text size every rectangle is put back as it was built.
/// </summary>
/// <remarks>One per scene is enough; labels report themselves when laid out short of their size.</remarks>
public sealed class TextRoom : Behaviour
{
    static readonly HashSet<Text> shortOfRoom = new();
    static int instances;

    readonly Dictionary<RectTransform, (Vector2 Position, Vector2 Size)> originals = new();
    readonly Dictionary<Text, (string Value, float Scale)> served = new();
    readonly List<Text> batch = new();
    readonly TextGenerator measuring = new();
    float scaleSeen = 1f;

    /// <summary>The space kept between a grown rectangle and a neighbour or its container's edge, in canvas units.</summary>
    public float Gap { get; set; } = 8f;

    /// <summary>Rectangles grown now (with their placement as built); empty at the normal text size.</summary>
    public int GrownCount => originals.Count;

    internal static void Report(Text text)
    {
        if (instances > 0) shortOfRoom.Add(text);
    }

    protected internal override bool NeedsFrames => shortOfRoom.Count > 0 || Text.Scale != scaleSeen;

    protected internal override void OnEnable() => instances++;

    protected internal override void OnDisable()
    {
        instances--;
        if (instances == 0) shortOfRoom.Clear();
    }

    protected internal override void LateUpdate()
    {
        if (Text.Scale != scaleSeen)
        {
            // Each size grows from the layout as built, so a smaller size takes back what a larger one gave.
            scaleSeen = Text.Scale;
            Restore();
        }
        if (shortOfRoom.Count == 0) return;
        batch.Clear();
        batch.AddRange(shortOfRoom);
        shortOfRoom.Clear();
        if (Text.Scale <= 1f) return;
        foreach (var text in batch)
        {
            if (!text.IsActiveAndEnabled) continue;
            var key = (text.Value, Text.Scale);
            // Grown once for this text and size: what room there was has been taken.
            if (served.TryGetValue(text, out var done) && done == key) continue;
            served[text] = key;
            Grow(text);
        }
    }

    protected internal override void OnDestroy() => Restore();

    void Restore()
    {
        foreach (var (box, placed) in originals)
        {
            if (box.GameObject.IsDestroyed) continue;
            box.SizeDelta = placed.Size;
            box.AnchoredPosition = placed.Position;
        }
        originals.Clear();
        served.Clear();
    }

    void Grow(Text text)
    {
        var label = text.RectTransform;
        var box = BoxOf(text);
        var parent = box.ParentRect;
        if (parent is null) return;

        var settings = text.GetGenerationSettings();
        float full = settings.ResizeForBestFit ? settings.MaxSize : settings.FontSize;
        var own = label.Rect;
        if (own.Width <= 0 || own.Height <= 0) return;
        var at = settings with { FontSize = full, ResizeForBestFit = false };
        bool wraps = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var need = measuring.Preferred(text.Value, at, own.Width);
        // A wrapping label keeps its width and takes more lines; a one-line label takes width, and height for its line.
        float extraW = wraps ? 0 : MathF.Max(0, need.X + 1 - own.Width);
        float extraH = settings.VerticalOverflow == VerticalWrapMode.Overflow ? 0 : MathF.Max(0, need.Y - own.Height);
        // Lines enough yet still short: a word wider than the rectangle, which only width helps.
        if (wraps && extraH <= 0) extraW = MathF.Max(0, need.X + 1 - own.Width);
        if (extraW <= 0 && extraH <= 0) return;

        float toWorld = WorldPerUnit(label), boxToWorld = WorldPerUnit(box);
        if (toWorld <= 0 || boxToWorld <= 0) return;
        float gap = Gap * boxToWorld;
        var r = box.WorldRect;
        var bound = PanelOf(parent).WorldRect;
        var (h, v) = Split(text.Alignment);

        var (left, right) = Room(r, bound, parent, box, gap, extraW * toWorld, h, horizontal: true);
        var grownX = Rect.MinMax(r.XMin - left, r.YMin, r.XMax + right, r.YMax);
        var (down, up) = Room(grownX, bound, parent, box, gap, extraH * toWorld, v, horizontal: false);
        if (wraps && down + up + 0.5f < extraH * toWorld)
        {
            // Short of lines below and above: wider lines need fewer of them.
            (left, right) = Room(r, bound, parent, box, gap, own.Width * toWorld, h, horizontal: true);
            float width = own.Width + (left + right) / toWorld;
            float lines = MathF.Max(0, measuring.Preferred(text.Value, at, width).Y - own.Height);
            grownX = Rect.MinMax(r.XMin - left, r.YMin, r.XMax + right, r.YMax);
            (down, up) = Room(grownX, bound, parent, box, gap, lines * toWorld, v, horizontal: false);
            // Widen only as far as the lines it saves: take back what the height alone would give.
            if (lines <= 0) (down, up) = (0, 0);
        }
        if (left + right + down + up <= 0.5f) return;

        if (!originals.ContainsKey(box)) originals[box] = (box.AnchoredPosition, box.SizeDelta);
        float l = left / boxToWorld, rt = right / boxToWorld, d = down / boxToWorld, u = up / boxToWorld;
        var pivot = box.Pivot;
        box.SizeDelta += new Vector2(l + rt, d + u);
        box.AnchoredPosition += new Vector2(rt * pivot.X - l * (1 - pivot.X), u * pivot.Y - d * (1 - pivot.Y));
    }

    /// <summary>
    /// The panel a rectangle is drawn on, whose edge it keeps within: the nearest container from <paramref name="parent"/> up
    /// that draws itself or holds a backdrop over all of itself; a container that draws nothing is no edge.
    /// </summary>
    public static RectTransform PanelOf(RectTransform parent)
    {
        var panel = parent;
        while (panel.ParentRect is { } outer && !Draws(panel)) panel = outer;
        return panel;
    }

    static bool Draws(RectTransform rect)
    {
        if (rect.GameObject.GetComponent<Graphic>() is not null) return true;
        var own = rect.WorldRect;
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child && child.GameObject.ActiveInHierarchy && child.GameObject.GetComponent<Graphic>() is not null)
            {
                var c = child.WorldRect;
                if (c.XMin <= own.XMin + 1 && c.YMin <= own.YMin + 1 && c.XMax >= own.XMax - 1 && c.YMax >= own.YMax - 1) return true;
            }
        return false;
    }

    /// <summary>What grows for a label: the control or badge it fills when the text is all that shows in it, else the label.</summary>
    static RectTransform BoxOf(Text text)
    {
        var label = text.RectTransform;
        if (label.AnchorMin != Vector2.Zero || label.AnchorMax != Vector2.One || label.ParentRect is not { ParentRect: not null } parent) return label;
        foreach (var other in parent.GameObject.GetComponentsInChildren<Text>())
            if (other != text && other.IsActiveAndEnabled) return label;
        return parent;
    }

    static float WorldPerUnit(RectTransform rect)
    {
        float local = rect.Rect.Width;
        return local > 0 ? rect.WorldRect.Width / local : 0;
    }

    /// <summary>-1 for left or bottom, 0 for the middle, 1 for right or top.</summary>
    static (int H, int V) Split(TextAnchor alignment)
    {
        int i = (int)alignment;
        return (i % 3 - 1, 1 - i / 3);
    }

    /// <summary>
    /// How far the rectangle may grow on each side along one axis (left/right or down/up, world units) to gain
    /// <paramref name="extra"/>: towards the alignment, or evenly both ways for centred text, short of the neighbours
    /// across its span and of the container's edge.
    /// </summary>
    static (float Before, float After) Room(Rect r, Rect bound, RectTransform parent, RectTransform box, float gap, float extra, int side, bool horizontal)
    {
        if (extra <= 0) return (0, 0);
        float lo = horizontal ? r.XMin : r.YMin, hi = horizontal ? r.XMax : r.YMax;
        float boundLo = horizontal ? bound.XMin : bound.YMin, boundHi = horizontal ? bound.XMax : bound.YMax;
        // Short of the panel's edge by the gap: text grown up to the very edge looks cut off.
        float limitLo = MathF.Min(lo, boundLo + gap);
        float limitHi = MathF.Max(hi, boundHi - gap);
        var centre = new Vector2((r.XMin + r.XMax) / 2, (r.YMin + r.YMax) / 2);
        // Neighbours in other branches count too: a badge over a button's corner, the bar above a screen.
        for (RectTransform? self = box, level = parent; level is not null; self = level, level = level.ParentRect)
            Neighbours(level, self, r, centre, horizontal, gap, lo, hi, ref limitLo, ref limitHi, depth: 0);
        float roomLo = MathF.Max(0, lo - limitLo), roomHi = MathF.Max(0, limitHi - hi);
        if (side < 0) return (0, MathF.Min(extra, roomHi));
        if (side > 0) return (MathF.Min(extra, roomLo), 0);
        float each = MathF.Min(extra / 2, MathF.Min(roomLo, roomHi));
        if (horizontal) return (each, each);
        // Lines centred across their height stay readable a little off centre: what one side lacks, the other may give.
        float rest = extra - 2 * each;
        float moreLo = MathF.Min(rest, roomLo - each), moreHi = MathF.Min(rest - moreLo, roomHi - each);
        return (each + moreLo, each + moreHi);
    }

    /// <summary>Narrows the limits by what is drawn among the children of <paramref name="parent"/> beside the rectangle:
    /// containers that draw nothing are looked into, a drawn backdrop under the rectangle is passed over.</summary>
    static void Neighbours(RectTransform parent, RectTransform skip, Rect r, Vector2 centre, bool horizontal, float gap, float lo, float hi,
        ref float limitLo, ref float limitHi, int depth)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) is not RectTransform other || other == skip || !other.GameObject.ActiveInHierarchy) continue;
            // A container that draws nothing stands in nobody's way; what it holds may.
            if (other.GameObject.GetComponent<Graphic>() is null)
            {
                if (depth < 4) Neighbours(other, skip, r, centre, horizontal, gap, lo, hi, ref limitLo, ref limitHi, depth + 1);
                continue;
            }
            var o = other.WorldRect;
            if (o.XMin <= centre.X && centre.X <= o.XMax && o.YMin <= centre.Y && centre.Y <= o.YMax) continue;
            // A label may draw past its rectangle (text let overflow): its glyphs stand where they are drawn.
            if (other.GameObject.GetComponent<Text>() is { } label && label.DrawnBounds() is { Width: > 0 } glyphs)
                o = Rect.MinMax(MathF.Min(o.XMin, glyphs.XMin), MathF.Min(o.YMin, glyphs.YMin), MathF.Max(o.XMax, glyphs.XMax), MathF.Max(o.YMax, glyphs.YMax));
            if (o.Width <= 0.5f || o.Height <= 0.5f) continue;
            // A pixel of a neighbour's descenders reaching over is no overlap.
            bool across = horizontal ? o.YMin < r.YMax - 1 && r.YMin + 1 < o.YMax : o.XMin < r.XMax - 1 && r.XMin + 1 < o.XMax;
            if (!across) continue;
            float oLo = horizontal ? o.XMin : o.YMin, oHi = horizontal ? o.XMax : o.YMax;
            if (oLo >= hi) limitHi = MathF.Min(limitHi, oLo - MathF.Min(gap, oLo - hi));
            else if (oHi <= lo) limitLo = MathF.Max(limitLo, oHi + MathF.Min(gap, lo - oHi));
            // A neighbour laid over an edge already: nothing to give on that side.
            else if (oLo + oHi > lo + hi) limitHi = MathF.Min(limitHi, hi);
            else limitLo = MathF.Max(limitLo, lo);
        }
    }
}
