namespace Engine.Rendering;

/// <summary>
/// A texture drawn into by cameras, <see cref="GL"/> and <see cref="Graphics.Blit(Texture?, RenderTexture?, Material?, int)"/>,
/// and sampled like any other. Its pixels live on the GPU only; read them back with <see cref="ReadPixels"/>.
/// </summary>
/// <remarks>
/// Drawing with <see cref="GL.LoadOrtho"/> puts unit-square point (u, v) where a mesh samples texture coordinate
/// (u, v), so stamps land where a ray cast's texture coordinate says. The GPU object is made when the texture is
/// first drawn into or sampled; <see cref="Release"/> frees it and leaves the texture ready to be created again.
/// </remarks>
public sealed class RenderTexture : Texture
{
    static readonly List<RenderTexture?> activeStack = new() { null };

    public RenderTexture(int width, int height, bool depthBuffer = true, string name = "")
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture of {width} × {height} pixels is not allowed.");
        Width = width;
        Height = height;
        DepthBuffer = depthBuffer;
        Name = name;
        WrapMode = WrapMode.Clamp;
    }

    /// <summary>The largest side a render texture may have (what every GL 3.3 driver supports).</summary>
    public const int MaxSize = 8192;

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>True if the texture has a depth buffer, which cameras drawing into it need for depth testing.</summary>
    public bool DepthBuffer { get; }

    /// <summary>True between <see cref="Create"/> (or the first use) and <see cref="Release"/>.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>Makes the texture ready to draw into; its contents start undefined until cleared. True once created.</summary>
    public bool Create()
    {
        if (IsCreated) return true;
        IsCreated = true;
        Version++;
        return true;
    }

    /// <summary>Moves on each time something draws into the texture or clears it, so whoever samples it can tell its pixels changed.</summary>
    public int Writes { get; private set; }

    internal override long SampledStamp => base.SampledStamp + Writes;

    internal static void MarkWritten(RenderTexture? target)
    {
        if (target is not null) target.Writes++;
    }

    /// <summary>Frees the GPU copy and its contents; drawing into it again creates a fresh one.</summary>
    public void Release()
    {
        if (!IsCreated) return;
        IsCreated = false;
        Graphics.Backend?.Release(this);
    }

    /// <summary>
    /// The target drawing goes to: a render texture, or null for the window. Setting it replaces the top of the
    /// target stack (creating the texture if needed); <see cref="PushActive"/> and <see cref="PopActive"/> nest.
    /// </summary>
    public static RenderTexture? Active
    {
        get => activeStack[^1];
        set
        {
            value?.Create();
            activeStack[^1] = value;
        }
    }

    /// <summary>Makes <paramref name="target"/> the active target until the matching <see cref="PopActive"/>.</summary>
    public static void PushActive(RenderTexture? target)
    {
        target?.Create();
        activeStack.Add(target);
    }

    /// <summary>Restores the target active before the last <see cref="PushActive"/>.</summary>
    /// <exception cref="InvalidOperationException">There is no matching push.</exception>
    public static void PopActive()
    {
        if (activeStack.Count == 1) throw new InvalidOperationException("PopActive without a matching PushActive.");
        activeStack.RemoveAt(activeStack.Count - 1);
    }

    /// <summary>Copies this texture's pixels into <paramref name="into"/> (same size), top row first, and applies it.</summary>
    /// <exception cref="ArgumentException">The sizes differ.</exception>
    /// <exception cref="InvalidOperationException">No host is running to read from.</exception>
    public void ReadPixels(Texture2D into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (into.Width != Width || into.Height != Height)
            throw new ArgumentException($"Cannot read {Width} × {Height} pixels into a {into.Width} × {into.Height} texture.", nameof(into));
        Create();
        Graphics.RequireBackend().ReadPixels(this, into);
        into.Apply();
    }

    /// <summary>A new texture holding a copy of this one's pixels.</summary>
    public Texture2D ToTexture2D()
    {
        var copy = new Texture2D(Width, Height, Name) { FilterMode = FilterMode, WrapMode = WrapMode };
        ReadPixels(copy);
        return copy;
    }

    internal static void ResetActive()
    {
        activeStack.Clear();
        activeStack.Add(null);
    }
}
