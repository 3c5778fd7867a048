using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Turns a root canvas's graphics into few draw calls. Graphics keep a screen-space copy of their mesh
/// that is redone only when they change; each frame they are grouped into batches of one texture, material
/// and clip, reordered only where they do not overlap, so what is drawn looks as if drawn one by one.
/// </summary>
/// <remarks>Every buffer is kept from frame to frame: a frame of an unchanging screen allocates nothing.</remarks>
internal sealed class CanvasRenderer
{
    enum Kind : byte { Triangles, Glyphs }

    struct Entry
    {
        public Graphic Graphic;
        public Rect Bounds;
        public int Key;
        public Color Tint;
    }

    readonly struct BatchKey(Kind kind, Texture? texture, Material? material, RectMask2D? mask)
    {
        public readonly Kind Kind = kind;
        public readonly Texture? Texture = texture;
        public readonly Material? Material = material;
        public readonly RectMask2D? Mask = mask;
        public bool Same(in BatchKey o) => Kind == o.Kind && Texture == o.Texture && Material == o.Material && Mask == o.Mask;
    }

    Entry[] entries = new Entry[64];
    int[] layers = new int[64];
    long[] order = new long[64];
    readonly List<BatchKey> keys = new();
    UIVertex[] vertexBuffer = new UIVertex[1024];
    int[] indexBuffer = new int[1536];
    GlyphDraw[] glyphBuffer = new GlyphDraw[512];
    // The grid of screen cells the plan finds overlaps through: each cell's list of graphics and its highest layer.
    const float CellSize = 64;
    int[] cellHead = [], cellTop = [], seen = [];
    int[] nodeEntry = new int[256], nodeNext = new int[256];
    // Last frame's plan.
    Entry[] plannedEntries = [];
    readonly List<BatchKey> plannedKeys = new();
    int planned = -1;
    // The calls that draw the buffers, kept for frames in which nothing changed.
    enum CommandKind : byte { Triangles, Glyphs, PushClip, PopClip }
    readonly record struct Command(CommandKind Kind, int Key, int First, int Count, int IndexFirst, int IndexCount);
    readonly List<Command> commands = new();
    bool emitted;
    float emittedHeight = -1;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    // This frame's preparation, made once whether asked for by DrawsAsBefore or by Draw.
    int preparedFrame = -1, preparedCount;
    bool preparedSamePlan, preparedSameTints, preparedRedone;
    float preparedHeight;
    // What the buffers last drawn showed besides the graphics: the textures' and materials' states and the clips.
    long drawnStamp = -1;
    Rect[] drawnClips = [];
    int drawnClipCount = -1;

    /// <summary>True if drawing now would give the same pixels as the last <see cref="Draw"/>.</summary>
    public bool DrawsAsBefore(Canvas canvas, List<Graphic> graphics, IGraphicsBackend backend)
    {
        Prepare(canvas, graphics, backend);
        return preparedSamePlan && preparedSameTints && !preparedRedone && emitted && preparedHeight == emittedHeight
            && drawnStamp >= 0 && Stamp() == drawnStamp && SameClips(canvas.Masks);
    }

    public void Draw(Canvas canvas, List<Graphic> graphics, IGraphicsBackend backend)
    {
        if (preparedFrame != Time.FrameCount) Prepare(canvas, graphics, backend);
        preparedFrame = -1;
        int count = preparedCount;
        float height = preparedHeight;
        if (!preparedSamePlan) Plan(count, backend.Width, height);
        // Nothing moved, changed or faded: last frame's vertices and glyphs are drawn again as they are.
        if (!preparedSamePlan || !preparedSameTints || preparedRedone || !emitted)
        {
            Emit(count, height);
            Remember(count);
            emittedHeight = height;
        }
        Replay(backend, height);
        drawnStamp = Stamp();
        RememberClips(canvas.Masks);
    }

    void Prepare(Canvas canvas, List<Graphic> graphics, IGraphicsBackend backend)
    {
        preparedFrame = -1;
        float height = backend.Height;
        foreach (var m in canvas.Masks) m.frameClip = m.parentMask is { } p ? RectMask2D.Intersect(m.RectTransform.WorldRect, p.frameClip) : m.RectTransform.WorldRect;
        keys.Clear();
        int count = 0;
        bool redone = height != emittedHeight;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            g.AdvanceFade();
            float alpha = g.FadeTint.A;
            for (var group = g.group; group is not null && alpha > 0; group = group.IgnoreParentGroups ? null : group.parentGroup)
                if (group.Enabled) alpha *= group.Alpha;
            if (alpha <= 0.001f) continue;
            if (!Prepare(g, height, ref redone)) continue;
            var bounds = g.screenBounds;
            if (g.mask is { } mask)
            {
                var clip = Flip(mask.frameClip, height);
                if (!bounds.Overlaps(clip)) continue;
                bounds = RectMask2D.Intersect(bounds, clip);
            }
            if (bounds.Width <= 0 && bounds.Height <= 0) continue;
            var key = new BatchKey(g is Text ? Kind.Glyphs : Kind.Triangles, g is Text ? null : g.MainTexture, g.Material, g.mask);
            if (count == entries.Length) Grow();
            entries[count++] = new Entry { Graphic = g, Bounds = bounds, Key = KeyIndex(key), Tint = g.FadeTint with { A = alpha } };
        }
        preparedSamePlan = SameAsLastFrame(count, out preparedSameTints);
        (preparedCount, preparedRedone, preparedHeight) = (count, redone, height);
        // Only a whole preparation stands for the frame; after a fault, drawing prepares again.
        preparedFrame = Time.FrameCount;
    }

    /// <summary>The state of what the batches sample besides their vertices; −1 when a material reads the clock.</summary>
    /// <remarks>Versions only grow, so with the same batches an equal sum means nothing they sample changed.</remarks>
    long Stamp()
    {
        long sum = 0;
        for (int k = 0; k < keys.Count; k++)
        {
            var key = keys[k];
            if (key.Texture is { } texture) sum += texture.SampledStamp;
            if (key.Material is not { } material) continue;
            if (material.ReadsClock) return -1;
            sum += material.Version + material.TexturesStamp;
        }
        return sum;
    }

    bool SameClips(List<RectMask2D> masks)
    {
        if (masks.Count != drawnClipCount) return false;
        for (int i = 0; i < masks.Count; i++) if (masks[i].frameClip != drawnClips[i]) return false;
        return true;
    }

    void RememberClips(List<RectMask2D> masks)
    {
        EnsureCapacity(ref drawnClips, masks.Count);
        for (int i = 0; i < masks.Count; i++) drawnClips[i] = masks[i].frameClip;
        drawnClipCount = masks.Count;
    }

    /// <summary>Brings a graphic's mesh and screen copy up to date; false when there is nothing to draw.</summary>
    static bool Prepare(Graphic g, float height, ref bool redone)
    {
        var rt = g.RectTransform;
        var world = rt.WorldMatrix;
        if (g is Text text) text.FollowPixelScale(world);
        g.RebuildIfDirty();
        if (g.screenMeshVersion == g.meshVersion && g.screenPlaceVersion == rt.Version) return g.screenBounds.Width > 0 || g.screenBounds.Height > 0;
        g.screenMeshVersion = g.meshVersion;
        g.screenPlaceVersion = rt.Version;
        redone = true;
        if (g is Text t) { g.screenBounds = t.ScreenBounds(world, height); return true; }
        var local = g.mesh.Vertices;
        if (g.screenVertices.Length < local.Length) g.screenVertices = new UIVertex[Math.Max(local.Length, g.screenVertices.Length * 2)];
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < local.Length; i++)
        {
            var v = local[i];
            var p = Vector2.Transform(v.Position, world);
            p.Y = height - p.Y;
            g.screenVertices[i] = v with { Position = p };
            xMin = MathF.Min(xMin, p.X); xMax = MathF.Max(xMax, p.X);
            yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y);
        }
        g.screenBounds = local.Length == 0 || g.mesh.IndexCount == 0 ? default : Rect.MinMax(xMin, yMin, xMax, yMax);
        return local.Length > 0 && g.mesh.IndexCount > 0;
    }

    int KeyIndex(in BatchKey key)
    {
        for (int i = 0; i < keys.Count; i++) if (keys[i].Same(key)) return i;
        keys.Add(key);
        return keys.Count - 1;
    }

    /// <summary>Each graphic goes one layer above every earlier graphic it overlaps that batches differently;
    /// sorting by layer, then batch, then hierarchy order keeps every overlap in its original order.</summary>
    /// <remarks>The same graphics in the same places and batches as last frame keep last frame's order. Otherwise
    /// earlier graphics are found through a grid of screen cells, so each graphic is compared only with its neighbours.</remarks>
    void Plan(int count, float width, float height)
    {
        int columns = Math.Max(1, (int)MathF.Ceiling(width / CellSize)), rows = Math.Max(1, (int)MathF.Ceiling(height / CellSize));
        int cells = columns * rows;
        if (cellHead.Length < cells) { cellHead = new int[cells]; cellTop = new int[cells]; }
        Array.Fill(cellHead, -1, 0, cells);
        Array.Fill(cellTop, -1, 0, cells);
        EnsureCapacity(ref seen, count);
        Array.Fill(seen, -1, 0, count);
        int nodes = 0;
        for (int i = 0; i < count; i++)
        {
            int layer = 0;
            var b = entries[i].Bounds;
            int key = entries[i].Key;
            var (x0, y0, x1, y1) = Cells(b, columns, rows);
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    int cell = cy * columns + cx;
                    // Nothing in this cell can lift the graphic above where it already is.
                    if (cellTop[cell] + 1 <= layer) continue;
                    for (int n = cellHead[cell]; n >= 0; n = nodeNext[n])
                    {
                        int j = nodeEntry[n];
                        if (seen[j] == i) continue;
                        seen[j] = i;
                        int candidate = layers[j] + (entries[j].Key == key ? 0 : 1);
                        if (candidate > layer && entries[j].Bounds.Overlaps(b)) layer = candidate;
                    }
                }
            layers[i] = layer;
            order[i] = ((long)layer << 40) | ((long)key << 24) | (uint)i;
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    int cell = cy * columns + cx;
                    if (nodes == nodeEntry.Length) { Array.Resize(ref nodeEntry, nodes * 2); Array.Resize(ref nodeNext, nodes * 2); }
                    nodeEntry[nodes] = i;
                    nodeNext[nodes] = cellHead[cell];
                    cellHead[cell] = nodes++;
                    if (layer > cellTop[cell]) cellTop[cell] = layer;
                }
        }
        Array.Sort(order, 0, count);
    }

    static (int X0, int Y0, int X1, int Y1) Cells(Rect b, int columns, int rows) => (
        Math.Clamp((int)MathF.Floor(b.XMin / CellSize), 0, columns - 1), Math.Clamp((int)MathF.Floor(b.YMin / CellSize), 0, rows - 1),
        Math.Clamp((int)MathF.Floor(b.XMax / CellSize), 0, columns - 1), Math.Clamp((int)MathF.Floor(b.YMax / CellSize), 0, rows - 1));

    bool SameAsLastFrame(int count, out bool sameTints)
    {
        sameTints = false;
        if (count != planned || keys.Count != plannedKeys.Count) return false;
        for (int k = 0; k < keys.Count; k++) if (!keys[k].Same(plannedKeys[k])) return false;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            ref var p = ref plannedEntries[i];
            if (e.Graphic != p.Graphic || e.Key != p.Key || e.Bounds != p.Bounds) return false;
        }
        sameTints = true;
        for (int i = 0; i < count; i++) if (entries[i].Tint != plannedEntries[i].Tint) { sameTints = false; break; }
        return true;
    }

    void Remember(int count)
    {
        EnsureCapacity(ref plannedEntries, count);
        Array.Copy(entries, plannedEntries, count);
        planned = count;
        plannedKeys.Clear();
        plannedKeys.AddRange(keys);
    }

    /// <summary>Fills the frame's vertex, index and glyph buffers batch by batch and records the calls that draw them.</summary>
    void Emit(int count, float height)
    {
        commands.Clear();
        int at = 0, vertices = 0, indices = 0, glyphs = 0;
        RectMask2D? clipped = null;
        while (at < count)
        {
            int key = (int)((order[at] >> 24) & 0xFFFF);
            int end = at;
            while (end < count && (int)((order[end] >> 24) & 0xFFFF) == key && (order[end] >> 40) == (order[at] >> 40)) end++;
            var batch = keys[key];
            if (batch.Mask != clipped)
            {
                if (clipped is not null) commands.Add(new Command(CommandKind.PopClip, key, 0, 0, 0, 0));
                if (batch.Mask is not null) commands.Add(new Command(CommandKind.PushClip, key, 0, 0, 0, 0));
                clipped = batch.Mask;
            }
            if (batch.Kind == Kind.Glyphs)
            {
                int n = EmitGlyphs(at, end, glyphs, height);
                if (n > glyphs) commands.Add(new Command(CommandKind.Glyphs, key, glyphs, n - glyphs, 0, 0));
                glyphs = n;
            }
            else
            {
                var (v, i) = EmitTriangles(at, end, vertices, indices);
                if (i > indices) commands.Add(new Command(CommandKind.Triangles, key, vertices, v - vertices, indices, i - indices));
                (vertices, indices) = (v, i);
            }
            at = end;
        }
        if (clipped is not null) commands.Add(new Command(CommandKind.PopClip, 0, 0, 0, 0, 0));
        emitted = true;
    }

    void Replay(IGraphicsBackend backend, float height)
    {
        DrawCalls = 0;
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case CommandKind.PushClip: backend.PushClip(Flip(keys[c.Key].Mask!.frameClip, height)); break;
                case CommandKind.PopClip: backend.PopClip(); break;
                case CommandKind.Glyphs:
                    backend.DrawGlyphs(glyphBuffer.AsSpan(c.First, c.Count));
                    DrawCalls++;
                    break;
                default:
                    var batch = keys[c.Key];
                    backend.DrawTriangles(batch.Texture, vertexBuffer.AsSpan(c.First, c.Count), indexBuffer.AsSpan(c.IndexFirst, c.IndexCount), batch.Material);
                    DrawCalls++;
                    break;
            }
        }
    }

    (int Vertices, int Indices) EmitTriangles(int from, int to, int vertices, int indices)
    {
        int batchStart = vertices;
        for (int k = from; k < to; k++)
        {
            ref var e = ref entries[(int)(order[k] & 0xFFFFFF)];
            var g = e.Graphic;
            var mesh = g.mesh;
            EnsureCapacity(ref vertexBuffer, vertices + mesh.VertexCount);
            EnsureCapacity(ref indexBuffer, indices + mesh.IndexCount);
            var src = g.screenVertices.AsSpan(0, mesh.VertexCount);
            var tint = e.Tint;
            bool plain = tint == Color.White;
            for (int i = 0; i < src.Length; i++)
            {
                var v = src[i];
                if (!plain) v.Color = Multiply(v.Color, tint);
                vertexBuffer[vertices + i] = v;
            }
            // Indices count from the batch's first vertex: each batch is handed over as a span of its own.
            var idx = mesh.Indices;
            int offset = vertices - batchStart;
            for (int i = 0; i < idx.Length; i++) indexBuffer[indices + i] = idx[i] + offset;
            vertices += src.Length;
            indices += idx.Length;
        }
        return (vertices, indices);
    }

    int EmitGlyphs(int from, int to, int n, float height)
    {
        for (int k = from; k < to; k++)
        {
            ref var e = ref entries[(int)(order[k] & 0xFFFFFF)];
            var text = (Text)e.Graphic;
            n = text.WriteGlyphs(ref glyphBuffer, n, e.Tint, height);
        }
        return n;
    }

    // Tints above 1 brighten (colour multipliers): clamp, or the byte cast would wrap to dark.
    internal static Color32 Multiply(Color32 c, Color tint) => new(
        Channel(c.R, tint.R), Channel(c.G, tint.G), Channel(c.B, tint.B), Channel(c.A, Math.Clamp(tint.A, 0, 1)));

    static byte Channel(byte value, float factor) => (byte)Math.Clamp(value * factor + 0.5f, 0f, 255f);

    internal static Rect Flip(Rect r, float height) => new(r.X, height - r.YMax, r.Width, r.Height);

    internal static void EnsureCapacity<T>(ref T[] buffer, int needed)
    {
        if (buffer.Length < needed) Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
    }

    void Grow()
    {
        Array.Resize(ref entries, entries.Length * 2);
        Array.Resize(ref layers, entries.Length);
        Array.Resize(ref order, entries.Length);
    }
}
