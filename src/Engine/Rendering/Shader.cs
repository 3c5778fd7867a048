using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>The kind of value a shader property holds.</summary>
public enum ShaderPropertyType { Float, Color, Vector, Texture }

/// <summary>A property a shader declares, with the value a material has until it sets its own.</summary>
/// <param name="DefaultTexture">For textures: "white", "black", "gray", "bump" (a flat normal) or "clear".</param>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, Vector4 DefaultValue, string DefaultTexture = "white");

/// <summary>
/// GLSL programs and the state they draw with, one per pass, read from a text file: <c>content/shaders/NAME.shader</c>
/// for the shader NAME (so "UI/Grayscale" is <c>content/shaders/UI/Grayscale.shader</c>). Adding a shader is adding a file.
/// </summary>
/// <remarks>
/// <para>A file is GLSL 330 code between marker lines starting with <c>@</c>; lines outside code blocks that are
/// blank or start with <c>//</c> are ignored:</para>
/// <code>
/// @queue 2000                          render queue of its materials (3000 and above: transparent)
/// @property _Color color 1 1 1 1       float v | color r g b [a] | vector x y z [w] | texture white|black|gray|bump|clear
/// @common                              code put in both stages of every pass, after the built-in declarations
/// @pass NAME                           starts a pass; state lines below apply to it
/// @cull back|front|off|[_Prop]         [_Prop]: a float property, 0 off, 1 front, 2 back
/// @zwrite on|off|[_Prop]
/// @ztest lequal|always
/// @blend off|alpha|additive|premultiplied|multiply|[_Prop]|SRC DST [SRCA DSTA] [OP [OPA]]
/// @colormask rgba|rgb|a|none|...
/// @vertex / @fragment                  the stage's code (without #version); a pass without @vertex reuses the one before
/// </code>
/// <para>Each stage starts with <c>#version 330</c> and these declarations, so a file need not repeat them. Vertex inputs
/// (at locations 0, 1, 5, 2, 3): <c>vertexPosition, vertexTexCoord, vertexTexCoord2, vertexNormal, vertexColor</c>. Uniforms: <c>mvp</c> (clip from
/// object space), <c>matModel</c>, <c>matNormal</c>, <c>_CameraPos</c>, <c>_LightDir</c> (towards the light, world space),
/// <c>_LightColor</c>, <c>_Ambient</c>, <c>_Time</c> (seconds). Every property is a uniform of its name, and each
/// texture <c>_X</c> also has <c>_X_ST</c> (scale xy, offset zw). Our front faces are the ones GL calls back faces
/// (see <see cref="Mesh"/>), so the built-in <c>IS_FRONT_FACE</c> stands for <c>!gl_FrontFacing</c>.</para>
/// </remarks>
public sealed class Shader
{
    /// <summary>The queue of opaque geometry.</summary>
    public const int GeometryQueue = 2000;
    /// <summary>The first queue drawn back to front, after all opaque geometry.</summary>
    public const int TransparentQueue = 3000;

    static readonly Dictionary<string, Shader?> found = new(StringComparer.Ordinal);
    readonly List<ShaderPass> passes = new();
    readonly List<ShaderProperty> properties = new();

    Shader(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<ShaderPass> Passes => passes;
    public IReadOnlyList<ShaderProperty> Properties => properties;
    public int RenderQueue { get; private set; } = GeometryQueue;

    /// <summary>The declaration of a property, or null if the shader has none of that name.</summary>
    public ShaderProperty? FindProperty(string name)
    {
        foreach (var p in properties) if (p.Name == name) return p;
        return null;
    }

    /// <summary>The shader of that name from <c>content/shaders</c>, loaded once; null (with an error logged) if missing or malformed.</summary>
    public static Shader? Find(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (found.TryGetValue(name, out var known)) return known;
        Shader? shader = null;
        var text = Resources.Load<TextAsset>("shaders/" + name + ".shader");
        if (text is null) Debug.LogError($"No shader '{name}': expected the file shaders/{name}.shader in the content folder.");
        else
        {
            try { shader = Parse(name, text.Text); }
            catch (FormatException e) { Debug.LogError($"Shader '{name}' is malformed: {e.Message}"); }
        }
        found[name] = shader;
        return shader;
    }

    /// <summary>Makes a shader available to <see cref="Find"/> under its name (for shaders made in code).</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        found[shader.Name] = shader;
    }

    internal static void ClearCache() => found.Clear();

    /// <summary>Reads shader text in the file format above.</summary>
    /// <exception cref="FormatException">A marker line is malformed, or a pass has no code.</exception>
    public static Shader Parse(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        var shader = new Shader(name);
        var common = new StringBuilder();
        ShaderPass? pass = null;
        string? vertex = null, fragment = null, lastVertex = null;
        StringBuilder? block = null;
        char blockKind = ' ';
        int lineNumber = 0;

        void EndBlock()
        {
            if (block is null) return;
            var code = block.ToString();
            if (blockKind == 'c') common.Append(code);
            else if (blockKind == 'v') vertex = code;
            else if (blockKind == 'f') fragment = code;
            block = null;
        }

        void EndPass()
        {
            if (pass is null) return;
            vertex ??= lastVertex;
            if (vertex is null || fragment is null)
                throw new FormatException($"pass '{pass.Name}' needs both @vertex and @fragment code.");
            pass.VertexSource = Compose(true, common.ToString(), vertex);
            pass.FragmentSource = Compose(false, common.ToString(), fragment);
            lastVertex = vertex;
            vertex = fragment = null;
            shader.passes.Add(pass);
            pass = null;
        }

        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.TrimEnd('\r');
            var trimmed = line.Trim();
            if (!trimmed.StartsWith('@'))
            {
                if (block is not null) block.Append(line).Append('\n');
                else if (trimmed.Length > 0 && !trimmed.StartsWith("//", StringComparison.Ordinal))
                    throw new FormatException($"line {lineNumber}: code outside a @vertex, @fragment or @common block.");
                continue;
            }
            EndBlock();
            var words = trimmed[1..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var keyword = words.Length > 0 ? words[0].ToLowerInvariant() : "";
            try
            {
                switch (keyword)
                {
                    case "queue": shader.RenderQueue = Int(words, 1); break;
                    case "property": shader.properties.Add(Property(words)); break;
                    case "common":
                    case "vertex":
                    case "fragment":
                        if (keyword != "common" && pass is null) throw new FormatException($"@{keyword} before any @pass.");
                        blockKind = keyword[0];
                        block = new StringBuilder($"#line {lineNumber + 1}\n");
                        break;
                    case "pass":
                        EndPass();
                        pass = new ShaderPass(words.Length > 1 ? string.Join(' ', words[1..]) : $"Pass{shader.passes.Count}", shader.passes.Count);
                        break;
                    case "cull": State(pass, keyword).SetCull(words); break;
                    case "zwrite": State(pass, keyword).SetZWrite(words); break;
                    case "ztest": State(pass, keyword).ZTest = Word(words, 1) switch
                    {
                        "lequal" => true,
                        "always" => false,
                        var w => throw new FormatException($"@ztest takes lequal or always, not '{w}'."),
                    };
                    break;
                    case "blend": State(pass, keyword).SetBlend(words); break;
                    case "colormask": State(pass, keyword).ColorMask = Mask(Word(words, 1)); break;
                    default: throw new FormatException($"unknown marker '@{keyword}'.");
                }
            }
            catch (FormatException e) when (!e.Message.StartsWith("line ", StringComparison.Ordinal))
            {
                throw new FormatException($"line {lineNumber}: {e.Message}", e);
            }
        }
        EndBlock();
        EndPass();
        if (shader.passes.Count == 0) throw new FormatException("no @pass.");
        return shader;
    }

    static ShaderPass State(ShaderPass? pass, string keyword) =>
        pass ?? throw new FormatException($"@{keyword} before any @pass.");

    static ShaderProperty Property(string[] words)
    {
        if (words.Length < 3) throw new FormatException("@property needs a name and a type.");
        var name = words[1];
        if (!IsIdentifier(name)) throw new FormatException($"'{name}' is not a GLSL name.");
        switch (words[2].ToLowerInvariant())
        {
            case "float": return new(name, ShaderPropertyType.Float, new Vector4(Float(words, 3, 0), 0, 0, 0));
            case "color": return new(name, ShaderPropertyType.Color, new Vector4(Float(words, 3, 1), Float(words, 4, 1), Float(words, 5, 1), Float(words, 6, 1)));
            case "vector": return new(name, ShaderPropertyType.Vector, new Vector4(Float(words, 3, 0), Float(words, 4, 0), Float(words, 5, 0), Float(words, 6, 0)));
            case "texture":
                var kind = words.Length > 3 ? words[3].ToLowerInvariant() : "white";
                if (kind is not ("white" or "black" or "gray" or "bump" or "clear"))
                    throw new FormatException($"texture default '{kind}' is not white, black, gray, bump or clear.");
                return new(name, ShaderPropertyType.Texture, Vector4.Zero, kind);
            default: throw new FormatException($"property type '{words[2]}' is not float, color, vector or texture.");
        }
    }

    static string Compose(bool vertexStage, string common, string code) => new StringBuilder()
        .Append("#version 330\n")
        .Append(vertexStage ? VertexPrelude : FragmentPrelude)
        .Append(Uniforms)
        .Append(common)
        .Append(code)
        .ToString();

    const string Uniforms = """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 _CameraPos;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _Ambient;
        uniform float _Time;

        """;

    // Locations fixed here, not left to the linker: the backend's vertex layouts rely on them.
    const string VertexPrelude = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 5) in vec2 vertexTexCoord2;

        """;

    const string FragmentPrelude = """
        #define IS_FRONT_FACE (!gl_FrontFacing)

        """;

    static string Word(string[] words, int i) =>
        i < words.Length ? words[i].ToLowerInvariant() : throw new FormatException($"@{words[0]} needs a value.");

    static int Int(string[] words, int i) =>
        int.TryParse(Word(words, i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{words[i]}' is not a whole number.");

    static float Float(string[] words, int i, float fallback)
    {
        if (i >= words.Length) return fallback;
        return float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new FormatException($"'{words[i]}' is not a number.");
    }

    internal static bool IsIdentifier(string s)
    {
        if (s.Length == 0 || !(char.IsAsciiLetter(s[0]) || s[0] == '_')) return false;
        foreach (var c in s) if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return !s.StartsWith("gl_", StringComparison.Ordinal);
    }

    internal static string? PropertyReference(string word)
    {
        if (word.Length < 3 || word[0] != '[' || word[^1] != ']') return null;
        var name = word[1..^1];
        return IsIdentifier(name) ? name : throw new FormatException($"'{name}' is not a property name.");
    }

    static ColorMask Mask(string word)
    {
        if (word == "none" || word == "0") return ColorMask.None;
        var mask = ColorMask.None;
        foreach (var c in word)
            mask |= c switch
            {
                'r' => ColorMask.R, 'g' => ColorMask.G, 'b' => ColorMask.B, 'a' => ColorMask.A,
                _ => throw new FormatException($"colour mask '{word}' may hold only r, g, b and a."),
            };
        return mask;
    }

    internal static BlendFactor Factor(string word) => word switch
    {
        "zero" => BlendFactor.Zero,
        "one" => BlendFactor.One,
        "srccolor" => BlendFactor.SrcColor,
        "oneminussrccolor" => BlendFactor.OneMinusSrcColor,
        "srcalpha" => BlendFactor.SrcAlpha,
        "oneminussrcalpha" => BlendFactor.OneMinusSrcAlpha,
        "dstalpha" => BlendFactor.DstAlpha,
        "oneminusdstalpha" => BlendFactor.OneMinusDstAlpha,
        "dstcolor" => BlendFactor.DstColor,
        "oneminusdstcolor" => BlendFactor.OneMinusDstColor,
        _ => throw new FormatException($"'{word}' is not a blend factor."),
    };

    internal static BlendOp Op(string word) => word switch
    {
        "add" => BlendOp.Add,
        "sub" or "subtract" => BlendOp.Subtract,
        "revsub" or "reversesubtract" => BlendOp.ReverseSubtract,
        "min" => BlendOp.Min,
        "max" => BlendOp.Max,
        _ => throw new FormatException($"'{word}' is not a blend operation."),
    };

    public override string ToString() => Name;
}

/// <summary>The state markers of a pass, read from their words.</summary>
static class ShaderPassMarkers
{
    public static void SetCull(this ShaderPass pass, string[] words)
    {
        var word = words.Length > 1 ? words[1] : throw new FormatException("@cull needs a value.");
        if (Shader.PropertyReference(word) is { } property) { pass.CullProperty = property; return; }
        pass.Cull = word.ToLowerInvariant() switch
        {
            "back" => CullMode.Back,
            "front" => CullMode.Front,
            "off" => CullMode.Off,
            _ => throw new FormatException($"@cull takes back, front, off or [_Property], not '{word}'."),
        };
    }

    public static void SetZWrite(this ShaderPass pass, string[] words)
    {
        var word = words.Length > 1 ? words[1] : throw new FormatException("@zwrite needs a value.");
        if (Shader.PropertyReference(word) is { } property) { pass.ZWriteProperty = property; return; }
        pass.ZWrite = word.ToLowerInvariant() switch
        {
            "on" => true,
            "off" => false,
            _ => throw new FormatException($"@zwrite takes on, off or [_Property], not '{word}'."),
        };
    }

    public static void SetBlend(this ShaderPass pass, string[] words)
    {
        if (words.Length < 2) throw new FormatException("@blend needs a value.");
        if (Shader.PropertyReference(words[1]) is { } property) { pass.BlendProperty = property; return; }
        var w = new string[words.Length - 1];
        for (int i = 1; i < words.Length; i++) w[i - 1] = words[i].ToLowerInvariant();
        if (w.Length == 1)
        {
            pass.Blend = w[0] switch
            {
                "off" => BlendState.Off,
                "alpha" => BlendState.Alpha,
                "additive" => BlendState.Additive,
                "premultiplied" => BlendState.Premultiplied,
                "multiply" => BlendState.Multiply,
                _ => throw new FormatException($"'{w[0]}' is not a blend preset (off, alpha, additive, premultiplied, multiply)."),
            };
            return;
        }
        // SRC DST, SRC DST OP, SRC DST SRCA DSTA, SRC DST SRCA DSTA OP, SRC DST SRCA DSTA OP OPA.
        var src = Shader.Factor(w[0]);
        var dst = Shader.Factor(w[1]);
        BlendFactor srcA = src, dstA = dst;
        BlendOp op = BlendOp.Add, opA;
        int next = 2;
        if (w.Length >= 4)
        {
            srcA = Shader.Factor(w[2]);
            dstA = Shader.Factor(w[3]);
            next = 4;
        }
        if (w.Length > next) op = Shader.Op(w[next++]);
        opA = w.Length > next ? Shader.Op(w[next++]) : op;
        if (w.Length > next) throw new FormatException("@blend has too many words.");
        pass.Blend = new BlendState(true, src, dst, srcA, dstA, op, opA);
    }
}
