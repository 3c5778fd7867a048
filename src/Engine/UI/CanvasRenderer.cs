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

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    public void Draw(Canvas canvas, List<Graphic> graphics, IGraphicsBackend backend)
    {
        float height = backend.Height;
        foreach (var m in canvas.Masks) m.frameClip = m.parentMask is { } p ? RectMask2D.Intersect(m.RectTransform.WorldRect, p.frameClip) : m.RectTransform.WorldRect;
        keys.Clear();
        int count = 0;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            g.AdvanceFade();
            float alpha = g.FadeTint.A;
            for (var group = g.group; group is not null && alpha > 0; group = group.IgnoreParentGroups ? null : group.parentGroup)
                if (group.Enabled) alpha *= group.Alpha;
            if (alpha <= 0.001f) continue;
            if (!Prepare(g, height)) continue;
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
        Plan(count);
        Emit(count, backend, height);
    }

    /// <summary>Brings a graphic's mesh and screen copy up to date; false when there is nothing to draw.</summary>
    static bool Prepare(Graphic g, float height)
    {
        var rt = g.RectTransform;
        var world = rt.WorldMatrix;
        if (g is Text text) text.FollowPixelScale(world);
        g.RebuildIfDirty();
        if (g.screenMeshVersion == g.meshVersion && g.screenPlaceVersion == rt.Version) return g.screenBounds.Width > 0 || g.screenBounds.Height > 0;
        g.screenMeshVersion = g.meshVersion;
        g.screenPlaceVersion = rt.Version;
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
    void Plan(int count)
    {
        for (int i = 0; i < count; i++)
        {
            int layer = 0;
            var b = entries[i].Bounds;
            int key = entries[i].Key;
            for (int j = 0; j < i; j++)
            {
                int candidate = layers[j] + (entries[j].Key == key ? 0 : 1);
                if (candidate > layer && entries[j].Bounds.Overlaps(b)) layer = candidate;
            }
            layers[i] = layer;
            order[i] = ((long)layer << 40) | ((long)key << 24) | (uint)i;
        }
        Array.Sort(order, 0, count);
    }

    void Emit(int count, IGraphicsBackend backend, float height)
    {
        DrawCalls = 0;
        int at = 0;
        RectMask2D? clipped = null;
        while (at < count)
        {
            int key = (int)((order[at] >> 24) & 0xFFFF);
            int end = at;
            while (end < count && (int)((order[end] >> 24) & 0xFFFF) == key && (order[end] >> 40) == (order[at] >> 40)) end++;
            var batch = keys[key];
            if (batch.Mask != clipped)
            {
                if (clipped is not null) backend.PopClip();
                if (batch.Mask is { } m) backend.PushClip(Flip(m.frameClip, height));
                clipped = batch.Mask;
            }
            if (batch.Kind == Kind.Glyphs) EmitGlyphs(at, end, backend, height);
            else EmitTriangles(at, end, batch, backend);
            at = end;
        }
        if (clipped is not null) backend.PopClip();
    }

    void EmitTriangles(int from, int to, in BatchKey batch, IGraphicsBackend backend)
    {
        int vertices = 0, indices = 0;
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
            var idx = mesh.Indices;
            for (int i = 0; i < idx.Length; i++) indexBuffer[indices + i] = idx[i] + vertices;
            vertices += src.Length;
            indices += idx.Length;
        }
        if (indices == 0) return;
        backend.DrawTriangles(batch.Texture, vertexBuffer.AsSpan(0, vertices), indexBuffer.AsSpan(0, indices), batch.Material);
        DrawCalls++;
    }

    void EmitGlyphs(int from, int to, IGraphicsBackend backend, float height)
    {
        int n = 0;
        for (int k = from; k < to; k++)
        {
            ref var e = ref entries[(int)(order[k] & 0xFFFFFF)];
            var text = (Text)e.Graphic;
            n = text.WriteGlyphs(ref glyphBuffer, n, e.Tint, height);
        }
        if (n == 0) return;
        backend.DrawGlyphs(glyphBuffer.AsSpan(0, n));
        DrawCalls++;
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
