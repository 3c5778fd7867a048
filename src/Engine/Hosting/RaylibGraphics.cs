using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Material = Engine.Rendering.Material;

namespace Engine.Hosting;

/// <summary>
/// Draws the frame into the raylib window: rectangles, UI triangles, glyphs and clipping. Text is laid out
/// with the managed font metrics (the same as headless) and drawn from atlases rasterised at the pixel size
/// each face is shown at, holding only the characters in use and growing when new ones appear.
/// </summary>
/// <remarks>Drawing needs an open window (construct after <c>InitWindow</c>, dispose before <c>CloseWindow</c>); measuring works without one.</remarks>
public sealed unsafe class RaylibGraphics : IGraphicsBackend, IFrameKeeper, IDisposable
{
    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000;
    // A frame drawn aside into this target while the screen is still, then copied to the window each frame.
    RenderTexture2D kept;
    bool keeping;
    readonly Dictionary<(FontFace Face, int Pixels), GlyphAtlas> atlases = new();
    readonly List<GlyphAtlas> stale = new();
    readonly List<(FontFace, int)> unused = new();
    // Idle atlases stay, so text shown again costs nothing, while they hold at most this much GPU memory and are no more
    // than this many (resizing the window leaves one per size passed through); beyond it the least recently drawn go.
    const long AtlasBudgetBytes = 64L << 20;
    const int MostAtlases = 40;
    // Smaller text cannot be read, and glyphs rasterised that small overflow their atlas rows (raylib warns for each).
    const int SmallestEmPixels = 6;
    readonly List<(int X, int Y, int W, int H)> clips = new();
    GlyphDraw[] textGlyphs = new GlyphDraw[128];
    ImmediateVertex[] materialVertices = new ImmediateVertex[96];
    readonly VertexBatches batches = new();

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public int FramesDrawn { get; private set; }

    /// <summary>Raised at the end of each frame once everything is drawn, before the buffers swap: the moment to read the screen.</summary>
    public event Action? Presenting;

    public bool HasKeptFrame { get; private set; }

    public void BeginFrame(Engine.Color clear)
    {
        HasKeptFrame = false;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clear));
        clips.Clear();
        batches.BeginFrame();
    }

    public void BeginKeptFrame(Engine.Color clear)
    {
        HasKeptFrame = false;
        Raylib.BeginDrawing();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (kept.Id == 0 || kept.Texture.Width != w || kept.Texture.Height != h)
        {
            if (kept.Id != 0) Raylib.UnloadRenderTexture(kept);
            kept = Raylib.LoadRenderTexture(w, h);
        }
        // Bound as the window is, not as a texture target: raylib's projection and clip rectangles stay the window's.
        Rlgl.EnableFramebuffer(kept.Id);
        RaylibTextures.WindowFramebuffer = RaylibTextures.BoundFramebuffer = kept.Id;
        keeping = true;
        Raylib.ClearBackground(ToRaylib(clear));
        clips.Clear();
        batches.BeginFrame();
    }

    public void ShowKeptFrame()
    {
        if (!HasKeptFrame) throw new InvalidOperationException("No frame is kept to show again.");
        Raylib.BeginDrawing();
        batches.BeginFrame();
        CopyKeptToWindow();
        Present();
    }

    public void EndFrame()
    {
        if (clips.Count > 0) { Raylib.EndScissorMode(); clips.Clear(); }
        if (keeping)
        {
            Rlgl.DrawRenderBatchActive();
            keeping = false;
            RaylibTextures.WindowFramebuffer = RaylibTextures.BoundFramebuffer = 0;
            CopyKeptToWindow();
            HasKeptFrame = true;
        }
        Present();
    }

    // An exact copy: no blending, no filtering, the same size.
    void CopyKeptToWindow()
    {
        int w = kept.Texture.Width, h = kept.Texture.Height;
        Rlgl.BindFramebuffer(GlReadFramebuffer, kept.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    void Present()
    {
        if (Presenting is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Presenting.Invoke();
        }
        ScreenshotKey.BlockBuiltInCapture();
        Raylib.EndDrawing();
        FramesDrawn++;
        if (FramesDrawn % 30 == 0 || atlases.Count > MostAtlases) FreeIdleAtlases();
    }

    void FreeIdleAtlases()
    {
        long bytes = 0;
        foreach (var atlas in atlases.Values) bytes += atlas.Bytes;
        if (bytes <= AtlasBudgetBytes && atlases.Count <= MostAtlases) return;
        // Rare (a storm of sizes, or many large faces): the least recently drawn go until both limits hold.
        int count = atlases.Count;
        foreach (var (key, atlas) in atlases.Where(a => a.Value.LastUsedFrame < FramesDrawn - 1).OrderBy(a => a.Value.LastUsedFrame).ToList())
        {
            if (bytes <= AtlasBudgetBytes && count <= MostAtlases) break;
            unused.Add(key);
            bytes -= atlas.Bytes;
            count--;
        }
        foreach (var key in unused)
        {
            atlases[key].Unload();
            atlases.Remove(key);
        }
        // What the atlases held goes back to the system, not to the allocator's free lists.
        if (unused.Count > 0) NativeHeap.Trim();
        unused.Clear();
    }

    public void FillRect(Rect rect, Engine.Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));

    public void FillRoundedRect(Rect rect, float radius, Engine.Color color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0 || shorter <= 0) { FillRect(rect, color); return; }
        // Zero segments lets raylib pick enough for the corner's size.
        Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), MathF.Min(1f, 2 * radius / shorter), 0, ToRaylib(color));
    }

    /// <summary>Plain text (no tags) in the default font; <paramref name="size"/> is the line height in pixels.</summary>
    public void DrawText(string text, Vector2 topLeft, float size, Engine.Color color, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0) return;
        var font = Engine.UI.Font.Default;
        if (!font.HasFaces)
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), MathF.Round(size), MathF.Max(1, size / 10), ToRaylib(color));
            return;
        }
        int n = PlainText.Layout(font, text, topLeft, size, style, color, ref textGlyphs);
        DrawGlyphs(textGlyphs.AsSpan(0, n));
    }

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) =>
        PlainText.Measure(Engine.UI.Font.Default, text, size, style);

    public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Material? material = null)
    {
        if (vertices.IsEmpty || indices.Length < 3) return;
        if (material is not null && DrawThroughMaterial(material, texture, vertices, indices)) return;
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : RaylibTextures.Get(texture).Id;
        batches.AddTriangles(id, vertices, indices);
        batches.Flush();
    }

    /// <summary>Hands the triangles to the 3D backend, which draws 2D through a material's shader in order with raylib's batch.</summary>
    bool DrawThroughMaterial(Material material, Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (Engine.Rendering.Graphics.Backend is not { } backend || material.PassCount == 0) return false;
        int n = indices.Length - indices.Length % 3;
        if (materialVertices.Length < n) materialVertices = new ImmediateVertex[Math.Max(n, materialVertices.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var v = Vertex(vertices, indices[i]);
            materialVertices[i] = new ImmediateVertex(new Vector3(v.Position, 0), v.UV, v.UV, v.Color);
        }
        var pixels = Matrix4x4.CreateOrthographicOffCenter(0, Width, Height, 0, -1, 1);
        // The image's texture stands in for the shared material's own for this draw only.
        var own = material.MainTexture;
        if (texture is not null) material.StandInMainTexture(texture);
        try
        {
            for (int pass = 0; pass < material.PassCount; pass++) backend.DrawImmediate(null, material, pass, pixels, materialVertices.AsSpan(0, n));
        }
        finally
        {
            if (texture is not null) material.StandInMainTexture(own);
        }
        return true;
    }

    static UIVertex Vertex(ReadOnlySpan<UIVertex> vertices, int index) => (uint)index < (uint)vertices.Length ? vertices[index] : vertices[0];

    public void DrawGlyphs(ReadOnlySpan<GlyphDraw> glyphs)
    {
        // First every atlas learns the characters it lacks, so each reloads at most once for this call.
        GlyphAtlas? atlas = null;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            if (g.PixelSize < SmallestEmPixels) continue;
            if (atlas is null || atlas.Face != g.Face || atlas.EmPixels != g.PixelSize)
            {
                atlas = Atlas(g.Face, g.PixelSize);
                atlas.LastUsedFrame = FramesDrawn;
            }
            if (atlas.Require(g.Codepoint) && !stale.Contains(atlas)) stale.Add(atlas);
        }
        foreach (var a in stale) a.Rasterise();
        stale.Clear();
        atlas = null;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            if (g.Color.A == 0 || g.PixelSize < SmallestEmPixels) continue;
            if (atlas is null || atlas.Face != g.Face || atlas.EmPixels != g.PixelSize) atlas = Atlas(g.Face, g.PixelSize);
            atlas.Draw(batches, g.Codepoint, g.Pen, g.Color);
        }
        batches.Flush();
    }

    public void PushClip(Rect rect)
    {
        int x = (int)MathF.Floor(rect.XMin), y = (int)MathF.Floor(rect.YMin);
        int right = (int)MathF.Ceiling(rect.XMax), bottom = (int)MathF.Ceiling(rect.YMax);
        if (clips.Count > 0)
        {
            var (px, py, pw, ph) = clips[^1];
            x = Math.Max(x, px); y = Math.Max(y, py);
            right = Math.Min(right, px + pw); bottom = Math.Min(bottom, py + ph);
        }
        var clip = (x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
        clips.Add(clip);
        Raylib.BeginScissorMode(clip.Item1, clip.Item2, clip.Item3, clip.Item4);
    }

    public void PopClip()
    {
        if (clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0) Raylib.EndScissorMode();
        else
        {
            var (x, y, w, h) = clips[^1];
            Raylib.BeginScissorMode(x, y, w, h);
        }
    }

    GlyphAtlas Atlas(FontFace face, int emPixels)
    {
        if (!atlases.TryGetValue((face, emPixels), out var atlas)) atlases[(face, emPixels)] = atlas = new GlyphAtlas(face, emPixels);
        return atlas;
    }

    static RColor ToRaylib(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var atlas in atlases.Values) atlas.Unload();
        atlases.Clear();
        batches.Dispose();
        if (kept.Id != 0) Raylib.UnloadRenderTexture(kept);
        kept = default;
        HasKeptFrame = false;
    }
}
