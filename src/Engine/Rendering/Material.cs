using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader and the values of its properties: floats, colours, vectors and textures, by name. A property the
/// material has not set reads as the shader's default. Copies made with <see cref="Material(Material)"/> are
/// independent: changing one leaves the other alone, though both refer to the same textures.
/// </summary>
public sealed class Material
{
    /// <summary>The colour property most shaders multiply their output by.</summary>
    public const string ColorProperty = "_Color";
    /// <summary>The texture property most shaders sample.</summary>
    public const string MainTextureProperty = "_MainTex";

    internal enum Kind : byte { Float, Vector, Texture }

    /// <summary>A set value; for a texture, <see cref="Vector"/> holds its scale (xy) and offset (zw).</summary>
    internal readonly record struct Value(Kind Kind, Vector4 Vector, Texture? Texture = null);

    // Materials written as .mat files load by path like any other asset.
    static Material() => Platform.Resources.RegisterLoader(typeof(Material),
        file => MaterialFile.Parse(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)), MaterialFile.Extension);

    static readonly Vector4 NoTiling = new(1, 1, 0, 0);
    readonly Dictionary<string, Value> values;
    Shader shader;
    string name;
    int? renderQueue;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.Name;
        values = new Dictionary<string, Value>(StringComparer.Ordinal);
    }

    /// <summary>A copy of <paramref name="source"/>: its name, shader, render queue and every property value.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        values = new Dictionary<string, Value>(source.values, StringComparer.Ordinal);
    }

    public string Name { get => name; set => name = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Changing the shader keeps the values set; properties the new shader lacks are kept but unused.</summary>
    public Shader Shader
    {
        get => shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(shader, value)) return;
            shader = value;
            Version++;
        }
    }

    /// <summary>Moves on with every change of shader, queue or property value, so a drawn view can tell it is still current.</summary>
    public int Version { get; private set; } = 1;

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture? MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTextureProperty); set => SetTextureOffset(MainTextureProperty, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTextureProperty); set => SetTextureScale(MainTextureProperty, value); }

    /// <summary>The queue this material draws in: the shader's unless set. At and above 3000 it draws as transparent, back to front.</summary>
    public int RenderQueue { get => renderQueue ?? shader.RenderQueue; set { if (renderQueue != value) { renderQueue = value; Version++; } } }

    /// <summary>Goes back to the shader's render queue.</summary>
    public void ResetRenderQueue() { if (renderQueue is not null) { renderQueue = null; Version++; } }

    public int PassCount => shader.Passes.Count;

    /// <summary>True if the shader declares the property or the material has set it.</summary>
    public bool HasProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return values.ContainsKey(name) || shader.FindProperty(name) is not null;
    }

    public void SetFloat(string name, float value) => Set(name, new Value(Kind.Float, new Vector4(value, 0, 0, 0)));
    public float GetFloat(string name) => Read(name).X;

    public void SetColor(string name, Color value) => Set(name, new Value(Kind.Vector, new Vector4(value.R, value.G, value.B, value.A)));
    public Color GetColor(string name) { var v = Read(name); return new Color(v.X, v.Y, v.Z, v.W); }

    public void SetVector(string name, Vector4 value) => Set(name, new Value(Kind.Vector, value));
    public Vector4 GetVector(string name) => Read(name);

    /// <summary>Sets a texture property, keeping its scale and offset; null unsets it, so the shader's default shows.</summary>
    public void SetTexture(string name, Texture? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var tiling = values.TryGetValue(name, out var old) && old.Kind == Kind.Texture ? old.Vector : NoTiling;
        Store(name, new Value(Kind.Texture, tiling, value));
    }

    public Texture? GetTexture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return values.TryGetValue(name, out var v) && v.Kind == Kind.Texture ? v.Texture : null;
    }

    public void SetTextureOffset(string name, Vector2 offset) { var t = Tiling(name); SetTiling(name, new Vector4(t.X, t.Y, offset.X, offset.Y)); }
    public Vector2 GetTextureOffset(string name) { var t = Tiling(name); return new Vector2(t.Z, t.W); }
    public void SetTextureScale(string name, Vector2 scale) { var t = Tiling(name); SetTiling(name, new Vector4(scale.X, scale.Y, t.Z, t.W)); }
    public Vector2 GetTextureScale(string name) { var t = Tiling(name); return new Vector2(t.X, t.Y); }

    /// <summary>Replaces this material's values with a copy of <paramref name="other"/>'s; the shader stays.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other == this) return;
        values.Clear();
        foreach (var (key, value) in other.values) values[key] = value;
        Version++;
    }

    /// <summary>Makes this material and <paramref name="pass"/> of its shader the one later <see cref="GL"/> drawing uses.</summary>
    /// <returns>False (and nothing changes) if the shader has no such pass.</returns>
    public bool SetPass(int pass) => GL.SetPass(this, pass);

    /// <summary>True if a pass of the shader reads the clock, so what it draws changes every frame.</summary>
    internal bool ReadsClock
    {
        get
        {
            var passes = shader.Passes;
            for (int i = 0; i < passes.Count; i++) if (passes[i].UsesTime) return true;
            return false;
        }
    }

    /// <summary>The sum of the sampled states of the textures set; with the same <see cref="Version"/>, equal sums mean unchanged textures.</summary>
    internal long TexturesStamp
    {
        get
        {
            long sum = 0;
            foreach (var (_, value) in values)
                if (value.Texture is { } texture) sum += texture.SampledStamp;
            return sum;
        }
    }

    /// <summary>Stands a texture in for the main one for a single draw, leaving <see cref="Version"/> as it is; the caller puts the old one back.</summary>
    internal void StandInMainTexture(Texture? texture)
    {
        var tiling = Tiling(MainTextureProperty);
        values[MainTextureProperty] = new Value(Kind.Texture, tiling, texture);
    }

    /// <summary>The values this material has set, for the backend to bind.</summary>
    internal Dictionary<string, Value> Values => values;

    /// <summary>The value of a property as a vector: set, else the shader's default, else zero.</summary>
    internal Vector4 Read(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (values.TryGetValue(name, out var v) && v.Kind != Kind.Texture) return v.Vector;
        return shader.FindProperty(name) is { Type: not ShaderPropertyType.Texture } p ? p.DefaultValue : Vector4.Zero;
    }

    void Set(string name, Value value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Store(name, value);
    }

    // Setting what is already set changes nothing, so a view drawn with this material stays current.
    void Store(string name, Value value)
    {
        if (values.TryGetValue(name, out var old) && old == value) return;
        values[name] = value;
        Version++;
    }

    Vector4 Tiling(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return values.TryGetValue(name, out var v) && v.Kind == Kind.Texture ? v.Vector : NoTiling;
    }

    void SetTiling(string name, Vector4 tiling)
    {
        Store(name, new Value(Kind.Texture, tiling, GetTexture(name)));
    }

    public override string ToString() => name;
}
