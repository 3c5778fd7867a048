using System.Runtime.InteropServices;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>An 8-bit-per-channel RGBA colour, the layout of a texture's pixels.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);
    public static implicit operator Color32(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

/// <summary>
/// An image held in memory as RGBA8 pixels, row 0 at the top (texture coordinate v = 1). Edit the pixels, then call
/// <see cref="Apply"/>: the window backend uploads a texture again when its <see cref="Texture.Version"/> has changed.
/// </summary>
/// <remarks>Once the window backend has uploaded a texture, its memory copy is let go; the first reader after that
/// gets the pixels read back from the GPU, and the copy is kept from then on. Read back on the drawing thread only.</remarks>
public sealed class Texture2D : Texture
{
    byte[]? pixels;
    bool keepPixels;

    /// <summary>Set by the window backend: reads an uploaded texture's pixels back, top row first.</summary>
    internal static Func<Texture2D, byte[]>? ReadBack;

    // Resources runs this before it loads or replaces a texture loader.
    static Texture2D() => Resources.RegisterLoader(typeof(Texture2D),
        file => FromPng(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)), ".png");

    public Texture2D(int width, int height, string name = "")
    {
        if (width < 1 || height < 1 || (long)width * height > Png.MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} × {height} pixels is not allowed.");
        ArgumentNullException.ThrowIfNull(name);
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    Texture2D(int width, int height, string name, byte[] rgba)
    {
        Width = width;
        Height = height;
        Name = name;
        pixels = rgba;
    }

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>The pixels as R, G, B, A bytes, row by row from the top; edits show after <see cref="Apply"/>.</summary>
    public byte[] Pixels => pixels ?? Restore();

    byte[] Restore()
    {
        keepPixels = true;
        return pixels = ReadBack?.Invoke(this) ?? throw new InvalidOperationException($"The pixels of '{Name}' were let go after upload and cannot be read back.");
    }

    /// <summary>The pixel array for a writer that replaces every pixel: one let go is not read back first.</summary>
    internal byte[] PixelsToOverwrite()
    {
        keepPixels = true;
        return pixels ??= new byte[Width * Height * 4];
    }

    /// <summary>Lets the memory copy go once uploaded, unless a reader has asked for the pixels since an earlier upload.</summary>
    internal void ReleasePixelsAfterUpload()
    {
        if (!keepPixels) pixels = null;
    }

    /// <summary>Whether the memory copy is held (false once let go after upload).</summary>
    internal bool HoldsPixels => pixels is not null;

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Create(int width, int height, Color32 fill, string name = "")
    {
        var t = new Texture2D(width, height, name);
        MemoryMarshal.Cast<byte, Color32>(t.Pixels.AsSpan()).Fill(fill);
        return t;
    }

    /// <summary>Decodes a PNG file; throws <see cref="InvalidDataException"/> if it is damaged.</summary>
    public static Texture2D FromPng(string name, ReadOnlySpan<byte> png)
    {
        ArgumentNullException.ThrowIfNull(name);
        var rgba = Png.Decode(png, out int width, out int height);
        return new Texture2D(width, height, name, rgba);
    }

    /// <summary>The pixels as a PNG file (RGBA, 8 bits per channel).</summary>
    public byte[] EncodeToPng(PngFilter filter = PngFilter.Adaptive) => Png.Encode(Width, Height, Pixels, filter);

    /// <summary>The pixel at column x, row y counted from the top.</summary>
    public Color32 GetPixel(int x, int y) => MemoryMarshal.Cast<byte, Color32>(Pixels.AsSpan())[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color) => MemoryMarshal.Cast<byte, Color32>(Pixels.AsSpan())[Index(x, y)] = color;

    /// <summary>A copy of every pixel, row by row from the top.</summary>
    public Color32[] GetPixels() => MemoryMarshal.Cast<byte, Color32>(Pixels.AsSpan()).ToArray();

    /// <summary>Replaces every pixel, row by row from the top.</summary>
    public void SetPixels(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != Width * Height)
            throw new ArgumentException($"Expected {Width * Height} pixels, got {colors.Length}.", nameof(colors));
        colors.CopyTo(MemoryMarshal.Cast<byte, Color32>(Pixels.AsSpan()));
    }

    /// <summary>Marks the pixels as changed so the backend uploads them before the next draw.</summary>
    public void Apply() => Version++;

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width) throw new ArgumentOutOfRangeException(nameof(x), $"Column {x} is outside 0..{Width - 1}.");
        if ((uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(y), $"Row {y} is outside 0..{Height - 1}.");
        return y * Width + x;
    }
}
