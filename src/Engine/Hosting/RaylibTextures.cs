using Engine.Rendering;
using Raylib_cs;
using EngineTexture2D = Engine.Rendering.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Hosting;

/// <summary>
/// The GPU copies of engine textures: a <see cref="EngineTexture2D"/> is uploaded when its version changes, a
/// <see cref="RenderTexture"/> gets a framebuffer when first used, and copies are freed on release, when their
/// texture is collected, and when the window closes.
/// </summary>
/// <remarks>
/// Orientation, the one rule for every texture here: GPU rows are stored bottom row first (GL's order), so texture
/// coordinate v = 0 is the bottom of the image. A Texture2D's rows (top row first) are flipped on upload and on read
/// back; render textures are drawn with y up. raylib's 2D drawing shows source row 0 at the top, so any texture from
/// <see cref="Get"/> is drawn upright with a negative source height: use <see cref="UprightSource"/>.
/// Window thread only; needs an open window.
/// </remarks>
internal static unsafe class RaylibTextures
{
    sealed class Entry(Texture owner)
    {
        public readonly WeakReference<Texture> Owner = new(owner);
        public RTexture Texture;
        public uint Framebuffer;
        public int Version;
        public FilterMode Filter = (FilterMode)(-1);
        public WrapMode Wrap = (WrapMode)(-1);
    }

    static readonly List<Entry> entries = new();
    static byte[] scratch = [];
    static RTexture black, gray, flatNormal, clear;

    /// <summary>The framebuffer drawing currently goes to (0: the window); kept by the renderer.</summary>
    public static uint BoundFramebuffer { get; set; }

    /// <summary>What stands for the window: 0, or the kept frame's framebuffer while a frame is drawn aside.</summary>
    public static uint WindowFramebuffer { get; set; }

    /// <summary>The GPU texture for an engine texture, uploaded or created first if needed (for a render texture, its colour).</summary>
    public static RTexture Get(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var entry = texture.GpuEntry as Entry;
        if (texture is RenderTexture rt)
        {
            rt.Create();
            if (entry is null || entry.Version != rt.Version) entry = MakeTarget(rt, entry);
        }
        else if (texture is EngineTexture2D image)
        {
            if (entry is null || entry.Version != image.Version) entry = Upload(image, entry);
        }
        else throw new ArgumentException($"Unknown texture kind {texture.GetType().Name}.", nameof(texture));

        if (entry.Filter != texture.FilterMode)
        {
            entry.Filter = texture.FilterMode;
            // A texture turned trilinear after its upload gets its mipmaps now; a render texture's would go stale at once.
            if (texture.FilterMode == FilterMode.Trilinear && texture is EngineTexture2D && entry.Texture.Mipmaps <= 1)
            {
                int levels = 1;
                Rlgl.GenTextureMipmaps(entry.Texture.Id, entry.Texture.Width, entry.Texture.Height, PixelFormat.UncompressedR8G8B8A8, &levels);
                entry.Texture.Mipmaps = levels;
            }
            var filter = texture.FilterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Trilinear when entry.Texture.Mipmaps > 1 => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            };
            Raylib.SetTextureFilter(entry.Texture, filter);
        }
        if (entry.Wrap != texture.WrapMode)
        {
            entry.Wrap = texture.WrapMode;
            Raylib.SetTextureWrap(entry.Texture, texture.WrapMode == WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }
        return entry.Texture;
    }

    /// <summary>The framebuffer of a render texture, created first if needed.</summary>
    public static uint Framebuffer(RenderTexture target)
    {
        Get(target);
        return ((Entry)target.GpuEntry!).Framebuffer;
    }

    /// <summary>
    /// The raylib source rectangle that draws the region <paramref name="pixels"/> (counted from the image's top-left)
    /// of a texture from <see cref="Get"/> upright with <c>DrawTexturePro</c>.
    /// </summary>
    public static Rectangle UprightSource(Texture texture, Rect pixels) =>
        new(pixels.X, texture.Height - pixels.Y - pixels.Height, pixels.Width, -pixels.Height);

    /// <summary>A 1 × 1 texture standing in for a missing texture property: "white", "black", "gray", "bump" (a flat normal) or "clear".</summary>
    public static RTexture Default(string kind) => kind switch
    {
        "black" => Solid(ref black, 0, 0, 0, 255),
        "clear" => Solid(ref clear, 0, 0, 0, 0),
        "gray" or "grey" => Solid(ref gray, 128, 128, 128, 255),
        "bump" => Solid(ref flatNormal, 128, 128, 255, 255),
        _ => new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>Copies a render texture's pixels into a texture's memory, top row first (the texture is not applied).</summary>
    public static void ReadPixels(RenderTexture source, EngineTexture2D into)
    {
        var gpu = Get(source);
        Rlgl.DrawRenderBatchActive();
        var data = (byte*)Rlgl.ReadTexturePixels(gpu.Id, gpu.Width, gpu.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data is null) throw new InvalidOperationException($"The pixels of '{source}' could not be read.");
        try
        {
            int row = source.Width * 4;
            var pixels = into.PixelsToOverwrite();
            for (int y = 0; y < source.Height; y++)
                new ReadOnlySpan<byte>(data + (long)(source.Height - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>Frees the GPU copy of a texture, if it has one.</summary>
    public static void Release(Texture texture)
    {
        if (texture.GpuEntry is not Entry entry) return;
        // The GPU copy may be the only one: bring the pixels back before it goes.
        if (texture is EngineTexture2D { HoldsPixels: false } image) _ = image.Pixels;
        Unload(entry);
        entries.Remove(entry);
        texture.GpuEntry = null;
    }

    /// <summary>Frees the copies of textures the program no longer holds; allocation-free, so it may run every frame.</summary>
    public static void SweepCollected()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Owner.TryGetTarget(out _)) continue;
            Unload(entries[i]);
            entries[i] = entries[^1];
            entries.RemoveAt(entries.Count - 1);
        }
    }

    /// <summary>Frees every GPU copy; for closing the window.</summary>
    public static void UnloadAll()
    {
        foreach (var entry in entries)
        {
            // A texture that outlives the window (a cached picture) is uploaded again from its pixels by the next one.
            if (entry.Owner.TryGetTarget(out var t) && t is EngineTexture2D { HoldsPixels: false } image && entry.Texture.Id != 0) _ = image.Pixels;
            Unload(entry);
            if (t is not null) t.GpuEntry = null;
        }
        entries.Clear();
        foreach (var solid in new[] { black, gray, flatNormal, clear })
            if (solid.Id != 0) Rlgl.UnloadTexture(solid.Id);
        black = gray = flatNormal = clear = default;
        BoundFramebuffer = 0;
        scratch = [];
    }

    static Entry Upload(EngineTexture2D image, Entry? entry)
    {
        int w = image.Width, h = image.Height, row = w * 4;
        if (scratch.Length < row * h) scratch = new byte[row * h];
        var pixels = image.Pixels;
        for (int y = 0; y < h; y++) pixels.AsSpan(y * row, row).CopyTo(scratch.AsSpan((h - 1 - y) * row, row));

        bool mipmaps = image.FilterMode == FilterMode.Trilinear;
        fixed (byte* data = scratch)
        {
            if (entry is not null && entry.Texture.Width == w && entry.Texture.Height == h && (entry.Texture.Mipmaps > 1) == mipmaps)
                Rlgl.UpdateTexture(entry.Texture.Id, 0, 0, w, h, PixelFormat.UncompressedR8G8B8A8, data);
            else
            {
                if (entry is not null) Unload(entry);
                entry ??= Track(image);
                uint id = Rlgl.LoadTexture(data, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
                if (id == 0) throw new InvalidOperationException($"The texture '{image}' could not be uploaded.");
                entry.Texture = new RTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Filter = (FilterMode)(-1);
                entry.Wrap = (WrapMode)(-1);
            }
        }
        if (mipmaps)
        {
            int levels = 1;
            Rlgl.GenTextureMipmaps(entry.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8, &levels);
            entry.Texture.Mipmaps = levels;
            entry.Filter = (FilterMode)(-1);
        }
        entry.Version = image.Version;
        // llvmpipe keeps the texture in memory itself: a second copy in the managed heap would only double it.
        image.ReleasePixelsAfterUpload();
        uploadThread = Environment.CurrentManagedThreadId;
        EngineTexture2D.ReadBack ??= ReadBack;
        return entry;
    }

    static int uploadThread;

    /// <summary>An uploaded texture's pixels from the GPU, top row first.</summary>
    static byte[] ReadBack(EngineTexture2D image)
    {
        if (Environment.CurrentManagedThreadId != uploadThread || image.GpuEntry is not Entry entry || entry.Texture.Id == 0)
            throw new InvalidOperationException($"The pixels of '{image}' are on the GPU only: read them on the drawing thread.");
        int w = image.Width, h = image.Height, row = w * 4;
        var data = (byte*)Rlgl.ReadTexturePixels(entry.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        if (data is null) throw new InvalidOperationException($"The pixels of '{image}' could not be read back.");
        try
        {
            var pixels = new byte[row * h];
            for (int y = 0; y < h; y++) new ReadOnlySpan<byte>(data + (long)(h - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
            return pixels;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    static Entry MakeTarget(RenderTexture target, Entry? entry)
    {
        if (entry is not null) Unload(entry);
        entry ??= Track(target);
        int w = target.Width, h = target.Height;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) throw new InvalidOperationException($"No framebuffer could be made for '{target}'.");
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (target.DepthBuffer)
        {
            uint depth = Rlgl.LoadTextureDepth(w, h, true);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.EnableFramebuffer(BoundFramebuffer);
        if (BoundFramebuffer == 0) Rlgl.DisableFramebuffer();
        entry.Texture = new RTexture { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        entry.Framebuffer = fbo;
        entry.Version = target.Version;
        entry.Filter = (FilterMode)(-1);
        entry.Wrap = (WrapMode)(-1);
        if (!complete) throw new InvalidOperationException($"The framebuffer of '{target}' is incomplete.");
        return entry;
    }

    static Entry Track(Texture texture)
    {
        var entry = new Entry(texture);
        entries.Add(entry);
        texture.GpuEntry = entry;
        return entry;
    }

    static void Unload(Entry entry)
    {
        if (entry.Framebuffer != 0)
        {
            // Unloading binds the window's framebuffer; put back whichever target was bound.
            Rlgl.DrawRenderBatchActive();
            Rlgl.UnloadFramebuffer(entry.Framebuffer);
            if (BoundFramebuffer == entry.Framebuffer) BoundFramebuffer = 0;
            if (BoundFramebuffer != 0) Rlgl.EnableFramebuffer(BoundFramebuffer);
        }
        if (entry.Texture.Id != 0) Rlgl.UnloadTexture(entry.Texture.Id);
        entry.Texture = default;
        entry.Framebuffer = 0;
        entry.Version = 0;
    }

    static RTexture Solid(ref RTexture slot, byte r, byte g, byte b, byte a)
    {
        if (slot.Id != 0) return slot;
        byte* texel = stackalloc byte[] { r, g, b, a };
        uint id = Rlgl.LoadTexture(texel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        slot = new RTexture { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return slot;
    }
}
