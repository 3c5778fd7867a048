namespace Engine.Rendering;

/// <summary>How a texture is sampled between texels: nearest, linear, or linear across mipmap levels too.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>What a texture coordinate outside 0..1 samples: the texture tiled, or its edge texels.</summary>
public enum WrapMode { Repeat, Clamp }

/// <summary>
/// An image the GPU samples: a <see cref="Texture2D"/> held in memory, or a <see cref="RenderTexture"/> drawn into.
/// </summary>
/// <remarks>
/// Texture coordinates have their origin at the bottom-left: (0, 0) samples the bottom-left corner of an image
/// and (1, 1) its top-right. Pixel rows of a <see cref="Texture2D"/> count from the top, so its row 0 is at v = 1.
/// </remarks>
public abstract class Texture
{
    string name = "";

    public string Name { get => name; set => name = value ?? throw new ArgumentNullException(nameof(value)); }
    public abstract int Width { get; }
    public abstract int Height { get; }
    FilterMode filterMode = FilterMode.Bilinear;
    WrapMode wrapMode = WrapMode.Repeat;
    int samplingChanges;

    public FilterMode FilterMode { get => filterMode; set { if (filterMode != value) { filterMode = value; samplingChanges++; } } }
    public WrapMode WrapMode { get => wrapMode; set { if (wrapMode != value) { wrapMode = value; samplingChanges++; } } }

    /// <summary>Changes whenever the GPU copy must be made again; starts at 1 so a new texture is uploaded once.</summary>
    public int Version { get; protected set; } = 1;

    /// <summary>Grows whenever what sampling the texture gives may have changed: its pixels, size or sampling modes.</summary>
    internal virtual long SampledStamp => (long)Version + samplingChanges;

    /// <summary>The size of one texel in texture coordinates.</summary>
    public System.Numerics.Vector2 TexelSize => new(1f / Width, 1f / Height);

    /// <summary>The window backend's GPU copy; only the backend reads or writes it.</summary>
    internal object? GpuEntry;

    public override string ToString() => $"{(Name.Length > 0 ? Name : GetType().Name)} ({Width}×{Height})";
}
