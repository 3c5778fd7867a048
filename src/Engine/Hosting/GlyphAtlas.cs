using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Hosting;

/// <summary>
/// One face rasterised at one em size, for a growing set of characters. New characters are rasterised alone and
/// packed into free space on the atlas's pages; nothing already there is rasterised or uploaded again.
/// </summary>
/// <remarks>Glyphs sit on their pages as raylib's own font atlases hold them (white, coverage in alpha, four clear
/// pixels around each), so text draws the same pixels.</remarks>
internal sealed unsafe class GlyphAtlas
{
    // Every face gets printable ASCII and Latin-1 (French, Spanish, Swahili); Chinese faces their common punctuation.
    const string Punctuation = "，。、：；！？“”‘’（）《》【】「」…—·～";
    const int Padding = 4;
    const int LargestPage = 2048;

    readonly struct Glyph(int page, Rectangle cell, int offsetX, int offsetY)
    {
        public readonly int Page = page;
        // The glyph with its clear border, in page pixels; empty for glyphs with nothing to draw.
        public readonly Rectangle Cell = cell;
        public readonly int OffsetX = offsetX, OffsetY = offsetY;
    }

    sealed class Page
    {
        public Texture2D Texture;
        public int Size;
    }

    readonly Dictionary<int, Glyph> glyphs = new();
    readonly List<int> pending = new();
    readonly HashSet<int> asked = new();
    readonly List<Page> pages = new();
    readonly AtlasPacker packer = new(LargestPage);
    readonly int rasterHeight;
    byte[] upload = [];
    bool failed;
    int requestVersion = -1;

    public FontFace Face { get; }
    public int EmPixels { get; }
    public int LastUsedFrame { get; set; }
    public int Baseline { get; }
    /// <summary>GPU bytes of its pages.</summary>
    public long Bytes { get; private set; }

    public GlyphAtlas(FontFace face, int emPixels)
    {
        Face = face;
        EmPixels = emPixels;
        rasterHeight = face.PixelHeightForEm(emPixels);
        Baseline = face.BaselineAt(rasterHeight);
        if (face.HasGlyph('A'))
            for (int c = 32; c < 256; c++) if (c is < 127 or >= 160 && face.HasGlyph(c)) Ask(c);
        foreach (char c in Punctuation) if (face.HasGlyph(c)) Ask(c);
    }

    void Ask(int codepoint)
    {
        if (asked.Add(codepoint)) pending.Add(codepoint);
    }

    /// <summary>Adds a character; true when characters wait to be rasterised.</summary>
    public bool Require(int codepoint)
    {
        if (failed) return false;
        if (requestVersion != Face.RequestVersion)
        {
            // Characters requested of the face come along with this batch, sparing later ones.
            requestVersion = Face.RequestVersion;
            foreach (int c in Face.Requested) Ask(c);
        }
        Ask(codepoint);
        return pending.Count > 0;
    }

    /// <summary>Rasterises the waiting characters and copies each into free space on a page.</summary>
    public void Rasterise()
    {
        if (pending.Count == 0 || failed) return;
        var list = pending.ToArray();
        pending.Clear();
        Array.Sort(list);
        GlyphInfo* infos;
        fixed (byte* data = Face.Data)
        fixed (int* cps = list)
            infos = Raylib.LoadFontData(data, Face.Data.Length, rasterHeight, cps, list.Length, FontType.Default);
        if (infos == null)
        {
            Debug.LogWarning($"Cannot rasterise font '{Face.Path}' at {rasterHeight} px: its text is not drawn.");
            failed = true;
            return;
        }
        try
        {
            for (int i = 0; i < list.Length; i++) Place(list[i], infos[i], list.Length - i);
        }
        finally
        {
            Raylib.UnloadFontData(infos, list.Length);
        }
    }

    void Place(int codepoint, in GlyphInfo info, int remaining)
    {
        var image = info.Image;
        int w = image.Width, h = image.Height;
        // Blank glyphs (the space is one) draw nothing: only their advance matters, which the layout knows.
        if (w <= 0 || h <= 0 || image.Data == null || IsBlank((byte*)image.Data, w * h))
        {
            glyphs[codepoint] = new Glyph(-1, default, info.OffsetX, info.OffsetY);
            return;
        }
        int cellW = w + 2 * Padding, cellH = h + 2 * Padding;
        var (pageIndex, x, y) = packer.Place(cellW, cellH, remaining);
        while (pages.Count <= pageIndex)
        {
            int side = packer.PageSize(pages.Count);
            pages.Add(new Page { Size = side, Texture = BlankTexture(side) });
            Bytes += (long)side * side * 2;
        }
        var page = pages[pageIndex];
        // White with the coverage in alpha, the clear border included, so no neighbour's pixels can bleed in.
        int n = cellW * cellH * 2;
        if (upload.Length < n) upload = new byte[Math.Max(n, upload.Length * 2)];
        Array.Clear(upload, 0, n);
        var src = (byte*)image.Data;
        for (int row = 0; row < cellH; row++)
            for (int col = 0; col < cellW; col++)
            {
                int o = (row * cellW + col) * 2;
                upload[o] = 255;
                int gx = col - Padding, gy = row - Padding;
                if ((uint)gx < (uint)w && (uint)gy < (uint)h) upload[o + 1] = src[gy * w + gx];
            }
        fixed (byte* pixels = upload) Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, cellW, cellH), pixels);
        glyphs[codepoint] = new Glyph(pageIndex, new Rectangle(x, y, cellW, cellH), info.OffsetX, info.OffsetY);
    }

    static bool IsBlank(byte* pixels, int count)
    {
        for (int i = 0; i < count; i++) if (pixels[i] != 0) return false;
        return true;
    }

    static Texture2D BlankTexture(int side)
    {
        var data = Raylib.MemAlloc((uint)(side * side * 2));
        new Span<byte>(data, side * side * 2).Clear();
        var image = new Image { Data = data, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.MemFree(data);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Draws a glyph with its pen on the baseline, at whole pixels: it is rasterised at this size, so any fraction would only blur it.</summary>
    public void Draw(VertexBatches batches, int codepoint, Vector2 pen, Color32 tint)
    {
        if (!glyphs.TryGetValue(codepoint, out var g) || g.Page < 0) return;
        var page = pages[g.Page];
        if (page.Texture.Id == 0) return;
        float x = MathF.Round(pen.X) + g.OffsetX - Padding;
        float y = MathF.Round(pen.Y) - Baseline + g.OffsetY - Padding;
        batches.AddQuad(page.Texture.Id, page.Size, page.Size, g.Cell, new Rectangle(x, y, g.Cell.Width, g.Cell.Height), tint.R, tint.G, tint.B, tint.A);
    }

    public void Unload()
    {
        foreach (var page in pages) if (page.Texture.Id != 0) Raylib.UnloadTexture(page.Texture);
        pages.Clear();
        glyphs.Clear();
        Bytes = 0;
    }
}

/// <summary>Places rectangles on square pages in rows, each page filled before the next is opened.</summary>
internal sealed class AtlasPacker(int largestPage)
{
    readonly List<(int Size, int X, int Y, int RowHeight)> pages = new();

    public int PageCount => pages.Count;

    public int PageSize(int page) => pages[page].Size;

    /// <summary>Takes room for a rectangle: on the last page's row, on a new row below it, else on a new page sized for
    /// <paramref name="expected"/> rectangles of this size (a first page), or for a thousand (later ones: more is coming,
    /// but a page is cleared and uploaded whole when it opens, so it stays small enough not to stall a frame).</summary>
    public (int Page, int X, int Y) Place(int width, int height, int expected)
    {
        if (pages.Count > 0)
        {
            int last = pages.Count - 1;
            var p = pages[last];
            if (p.X + width <= p.Size && p.Y + Math.Max(p.RowHeight, height) <= p.Size) return Take(last, width, height);
            if (p.Y + p.RowHeight + height <= p.Size && width <= p.Size)
            {
                pages[last] = (p.Size, 0, p.Y + p.RowHeight, 0);
                return Take(last, width, height);
            }
        }
        int wanted = pages.Count == 0 ? Math.Max(expected, 64) : 1024;
        int cell = Math.Max(width, height), side = 256;
        while (side < largestPage && (side / cell) * (side / cell) < wanted) side *= 2;
        side = Math.Max(side, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)cell));
        pages.Add((side, 0, 0, 0));
        return Take(pages.Count - 1, width, height);
    }

    (int, int, int) Take(int page, int width, int height)
    {
        var p = pages[page];
        pages[page] = (p.Size, p.X + width, p.Y, Math.Max(p.RowHeight, height));
        return (page, p.X, p.Y);
    }
}
