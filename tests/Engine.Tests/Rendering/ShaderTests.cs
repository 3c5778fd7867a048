/*
 * Shader text goes through Shader.Parse and the result is checked piece by piece: queue,
 * properties, per-pass state, and the GLSL assembled for each stage. Most parsing checks share the
 * TwoPasses sample, whose second pass leaves out nearly everything so that defaults and reuse
 * show. Malformed texts must raise a FormatException that names the problem. The Find tests read
 * the shader files under Resources.ContentRoot instead, and one of them listens to the static
 * Debug.MessageLogged event while it runs.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ShaderTests
{
    const string TwoPasses = """
        // A comment line outside code.
        @queue 3000
        @property _Tint color 1 0.5 0.25
        @property _Strength float 2
        @property _Mask texture black
        @common
        float shared() { return 1.0; }
        @pass Base
        @cull off
        @zwrite off
        @ztest always
        @blend alpha
        @colormask rgb
        @vertex
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        @fragment
        out vec4 c;
        void main() { c = vec4(shared()); }
        @pass Glow
        @blend srcalpha one zero one revsub max
        @fragment
        out vec4 c;
        void main() { c = vec4(0.0); }
        """;

    [Fact]
    public void Parse_ReadsQueuePropertiesAndEachPassesState()
    {
        var shader = Shader.Parse("Glowing", TwoPasses);

        Assert.Equal(("Glowing", 3000, 2), (shader.Name, shader.RenderQueue, shader.Passes.Count));
        // The marker gives three numbers, 1 0.5 0.25, and the expected vector has a fourth of 1,
        // so a colour without alpha comes out opaque.
        Assert.Equal(new ShaderProperty("_Tint", ShaderPropertyType.Color, new Vector4(1, 0.5f, 0.25f, 1)), shader.FindProperty("_Tint"));
        Assert.Equal(2f, shader.FindProperty("_Strength")!.DefaultValue.X);
        Assert.Equal("black", shader.FindProperty("_Mask")!.DefaultTexture);

        var base_ = shader.Passes[0];
        Assert.Equal(("Base", CullMode.Off, false, false, BlendState.Alpha, ColorMask.Rgb),
            (base_.Name, base_.Cull, base_.ZWrite, base_.ZTest, base_.Blend, base_.ColorMask));
        var glow = shader.Passes[1];
        // The six words fill the state in order: two colour factors, two alpha factors, then the
        // colour and the alpha operation.
        Assert.Equal(new BlendState(true, BlendFactor.SrcAlpha, BlendFactor.One, BlendFactor.Zero, BlendFactor.One, BlendOp.ReverseSubtract, BlendOp.Max), glow.Blend);
        // Glow names none of these, so it has the defaults and nothing carried over from Base,
        // which turned all three off.
        Assert.Equal((CullMode.Back, true, true), (glow.Cull, glow.ZWrite, glow.ZTest));
    }

    [Fact]
    public void Parse_MakesCompleteStages_WithTheCommonCode_AndReusesTheLastVertexStage()
    {
        var shader = Shader.Parse("Glowing", TwoPasses);
        foreach (var pass in shader.Passes)
        {
            Assert.StartsWith("#version 330\n", pass.VertexSource);
            Assert.StartsWith("#version 330\n", pass.FragmentSource);
            Assert.Contains("float shared()", pass.FragmentSource);
            Assert.Contains("layout(location = 0) in vec3 vertexPosition;", pass.VertexSource);
            Assert.Contains("uniform mat4 mvp;", pass.VertexSource);
        }
        Assert.Contains("gl_Position = mvp", shader.Passes[1].VertexSource);
        Assert.Contains("c = vec4(0.0)", shader.Passes[1].FragmentSource);
        // Line numbers in GL's messages point into the file.
        Assert.Contains("#line 15\nvoid main() { gl_Position", shader.Passes[0].VertexSource);
    }

    [Theory]
    [InlineData("", "no @pass")]
    [InlineData("void main() {}", "line 1: code outside")]
    [InlineData("@blend alpha", "line 1: @blend before any @pass")]
    [InlineData("@pass A\n@fragment\nvoid main() {}", "needs both @vertex and @fragment")]
    [InlineData("@pass A\n@cull sideways", "line 2: @cull takes back, front, off")]
    [InlineData("@pass A\n@blend srcalpha sideways", "'sideways' is not a blend factor")]
    [InlineData("@pass A\n@blend one zero one zero add add add", "too many words")]
    [InlineData("@property _Tint color 1 x", "line 1: 'x' is not a number")]
    [InlineData("@property gl_Tint float 0", "not a GLSL name")]
    [InlineData("@property _Tex texture purple", "texture default 'purple'")]
    [InlineData("@queue soon", "not a whole number")]
    [InlineData("@sparkle", "unknown marker '@sparkle'")]
    public void Parse_RejectsMalformedText_SayingWhere(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Shader.Parse("Broken", text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Find_LoadsEveryShaderFileInTheContentFolder_Once()
    {
        var folder = Path.Combine(Resources.ContentRoot, "shaders");
        var names = Directory.EnumerateFiles(folder, "*.shader", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(folder, f), null).Replace('\\', '/'))
            .ToList();
        // This guards the loop below, which would pass without checking anything if the folder
        // were empty. Extra shaders are allowed.
        Assert.Superset(new HashSet<string> { "Lit", "Unlit", "UI/Grayscale", "Decal/Stamp", "Decal/Erase", "Hidden/BlitCopy", "Particles/Soft", "Procedural/BaseAlpha", "Procedural/FinalBlend" }, names.ToHashSet());
        foreach (var name in names)
        {
            var shader = Shader.Find(name);
            Assert.True(shader is not null, $"shaders/{name}.shader did not load");
            // A second lookup must hand back the same object, not a freshly parsed equal one.
            Assert.Same(shader, Shader.Find(name));
        }
    }

    [Fact]
    public void Find_ReportsAMissingShader_AndGivesNull()
    {
        var errors = new List<string>();
        void Listen(LogChannel channel, string text) { if (channel == LogChannel.Error) errors.Add(text); }
        // The event is static, so the handler has to come off in the finally block even when the
        // assertion fails; otherwise it would go on collecting errors from other tests.
        Debug.MessageLogged += Listen;
        try
        {
            Assert.Null(Shader.Find("No/Such/Shader"));
        }
        finally
        {
            Debug.MessageLogged -= Listen;
        }
        Assert.Contains(errors, e => e.Contains("shaders/No/Such/Shader.shader"));
    }
}
