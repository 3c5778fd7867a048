namespace Engine.Rendering;

/// <summary>Which faces a pass skips. Values match the float a material property holds to choose one.</summary>
public enum CullMode { Off = 0, Front = 1, Back = 2 }

/// <summary>Ready-made blend settings. Values match the float a material property holds to choose one.</summary>
public enum BlendPreset { Off = 0, Alpha = 1, Additive = 2, Premultiplied = 3, Multiply = 4 }

/// <summary>A blend factor, as GL names them.</summary>
public enum BlendFactor
{
    Zero, One, SrcColor, OneMinusSrcColor, SrcAlpha, OneMinusSrcAlpha, DstAlpha, OneMinusDstAlpha, DstColor, OneMinusDstColor,
}

/// <summary>How the weighted source and target are combined.</summary>
public enum BlendOp { Add, Subtract, ReverseSubtract, Min, Max }

/// <summary>Which colour channels a pass writes.</summary>
[Flags]
public enum ColorMask { None = 0, R = 1, G = 2, B = 4, A = 8, Rgb = R | G | B, All = Rgb | A }

/// <summary>How a pass's output is mixed into the target: colour = src·SrcColor op dst·DstColor, alpha likewise.</summary>
public readonly record struct BlendState(
    bool Enabled, BlendFactor SrcColor, BlendFactor DstColor, BlendFactor SrcAlpha, BlendFactor DstAlpha,
    BlendOp ColorOp = BlendOp.Add, BlendOp AlphaOp = BlendOp.Add)
{
    public static readonly BlendState Off = new(false, BlendFactor.One, BlendFactor.Zero, BlendFactor.One, BlendFactor.Zero);

    /// <summary>
    /// Straight alpha "over": colour by source alpha, and alpha accumulated as a + b·(1 − a), so an opaque target
    /// stays opaque under soft edges and a transparent one gains coverage.
    /// </summary>
    public static readonly BlendState Alpha = new(true, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha);
    public static readonly BlendState Additive = new(true, BlendFactor.SrcAlpha, BlendFactor.One, BlendFactor.Zero, BlendFactor.One);
    public static readonly BlendState Premultiplied = new(true, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha);
    public static readonly BlendState Multiply = new(true, BlendFactor.DstColor, BlendFactor.Zero, BlendFactor.Zero, BlendFactor.One);

    public static BlendState Of(BlendPreset preset) => preset switch
    {
        BlendPreset.Alpha => Alpha,
        BlendPreset.Additive => Additive,
        BlendPreset.Premultiplied => Premultiplied,
        BlendPreset.Multiply => Multiply,
        _ => Off,
    };
}

/// <summary>The fixed-function state a pass draws with, once material properties it refers to are read.</summary>
public readonly record struct PassState(CullMode Cull, bool ZWrite, bool ZTest, BlendState Blend, ColorMask ColorMask);

/// <summary>
/// One pass of a <see cref="Shader"/>: GLSL 330 vertex and fragment code and the state it draws with. Cull, depth
/// write and blend may name a float material property instead of a fixed value, so materials can switch them.
/// </summary>
public sealed class ShaderPass
{
    internal ShaderPass(string name, int index) { Name = name; Index = index; }

    public string Name { get; }
    public int Index { get; }
    /// <summary>The complete vertex stage, from <c>#version</c> on.</summary>
    public string VertexSource { get; internal set; } = "";
    /// <summary>The complete fragment stage, from <c>#version</c> on.</summary>
    public string FragmentSource { get; internal set; } = "";

    public CullMode Cull { get; internal set; } = CullMode.Back;
    public bool ZWrite { get; internal set; } = true;
    /// <summary>True: draw only where nearer or equal (less-or-equal); false: always draw.</summary>
    public bool ZTest { get; internal set; } = true;
    public BlendState Blend { get; internal set; } = BlendState.Off;
    public ColorMask ColorMask { get; internal set; } = ColorMask.All;

    /// <summary>Float properties that override <see cref="Cull"/>, <see cref="ZWrite"/> and <see cref="Blend"/> when set.</summary>
    public string? CullProperty { get; internal set; }
    public string? ZWriteProperty { get; internal set; }
    public string? BlendProperty { get; internal set; }

    /// <summary>The window backend's compiled program; only the backend reads or writes it.</summary>
    internal object? GpuEntry;

    bool? usesTime;

    /// <summary>True if the pass reads the clock (<c>_Time</c>) beyond declaring it, so what it draws changes every frame.</summary>
    internal bool UsesTime => usesTime ??= ReadsTime(VertexSource) || ReadsTime(FragmentSource);

    static bool ReadsTime(string source)
    {
        const string declaration = "uniform float _Time;";
        int declared = source.IndexOf(declaration, StringComparison.Ordinal);
        int from = declared < 0 ? 0 : declared + declaration.Length;
        return source.IndexOf("_Time", from, StringComparison.Ordinal) >= 0;
    }

    /// <summary>The state this pass draws with for a material.</summary>
    public PassState Resolve(Material material)
    {
        var cull = CullProperty is null ? Cull : (CullMode)Math.Clamp((int)MathF.Round(material.GetFloat(CullProperty)), 0, 2);
        var zwrite = ZWriteProperty is null ? ZWrite : material.GetFloat(ZWriteProperty) >= 0.5f;
        var blend = BlendProperty is null ? Blend : BlendState.Of((BlendPreset)Math.Clamp((int)MathF.Round(material.GetFloat(BlendProperty)), 0, 4));
        return new PassState(cull, zwrite, ZTest, blend, ColorMask);
    }

    public override string ToString() => Name;
}
