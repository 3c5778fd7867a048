/*
 * Checks how a material stores its values, falls back to its shader's defaults and is copied, both
 * directly and through a renderer. The shaders come from text parsed without a GPU, mostly with
 * the Declared block of properties. The renderer tests show that reading Material or Materials
 * swaps in instances of the renderer's own, while SharedMaterial and SharedMaterials report what
 * is assigned. The last test follows property values into the cull, blend and depth state of a
 * pass.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// The last three properties are plain floats that mean something only once a pass names them
    /// in brackets, as PassState_ReadsTheMaterialPropertiesThePassNames does.
    /// </summary>
    const string Declared = """
        @property _Color color 0.5 0.25 1 1
        @property _Gloss float 0.3
        @property _MainTex texture gray
        @property _Cull float 2
        @property _Blend float 0
        @property _ZWrite float 1
        """;

    [Fact]
    public void Copy_HasEveryValueOfTheSource_AndChangesOnEitherSideStayThere()
    {
        var texture = new Texture2D(2, 2, "grain");
        var source = new Material(TestShader("Surface", properties: Declared)) { Name = "Leaf", RenderQueue = 3100 };
        source.SetFloat("_Gloss", 0.8f);
        source.Color = Color.Red;
        // The shader does not declare _Wind, so this checks that values set without a declaration
        // are copied too.
        source.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        source.MainTexture = texture;
        source.MainTextureScale = new Vector2(2, 3);
        source.MainTextureOffset = new Vector2(0.25f, 0.5f);

        var copy = new Material(source);

        Assert.Equal(("Leaf", source.Shader, 3100), (copy.Name, copy.Shader, copy.RenderQueue));
        Assert.Equal(0.8f, copy.GetFloat("_Gloss"));
        Assert.Equal(Color.Red, copy.Color);
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Wind"));
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal((new Vector2(2, 3), new Vector2(0.25f, 0.5f)), (copy.MainTextureScale, copy.MainTextureOffset));

        // Edits go both ways, two on the copy and one on the source, since shared storage could
        // show up from either side.
        copy.SetFloat("_Gloss", 0.1f);
        copy.MainTexture = null;
        source.Color = Color.Blue;
        Assert.Equal(0.8f, source.GetFloat("_Gloss"));
        Assert.Same(texture, source.MainTexture);
        Assert.Equal(Color.Red, copy.Color);
    }

    [Fact]
    public void UnsetProperties_ReadAsTheShadersDefaults()
    {
        var material = new Material(TestShader("Surface", queue: 2450, properties: Declared));

        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), material.Color);
        Assert.Equal(0.3f, material.GetFloat("_Gloss"));
        Assert.True(material.HasProperty("_MainTex"));
        // The declared default "gray" is what the shader samples when nothing is set; the material
        // itself still reports null.
        Assert.Null(material.MainTexture);
        Assert.Equal(Vector2.One, material.MainTextureScale);
        Assert.False(material.HasProperty("_Undeclared"));
        Assert.Equal(0f, material.GetFloat("_Undeclared"));
        Assert.Equal(2450, material.RenderQueue);

        // Setting an undeclared property makes it exist on this material: HasProperty was false
        // above and turns true.
        material.SetFloat("_Undeclared", 2);
        material.RenderQueue = 3000;
        Assert.True(material.HasProperty("_Undeclared"));
        // Drops the material's own 3000, so the shader's 2450 shows through again.
        material.ResetRenderQueue();
        Assert.Equal(2450, material.RenderQueue);
    }

    [Fact]
    public void SetTexture_KeepsTheTiling_AndNullShowsTheDefaultAgain()
    {
        var material = new Material(TestShader(properties: Declared));
        // Tiling is set before there is a texture, and has to outlive both the assignment and the
        // removal of one.
        material.SetTextureScale("_MainTex", new Vector2(4, 4));
        material.SetTexture("_MainTex", new Texture2D(1, 1));
        Assert.Equal(new Vector2(4, 4), material.MainTextureScale);
        material.SetTexture("_MainTex", null);
        Assert.Null(material.MainTexture);
        Assert.Equal(new Vector2(4, 4), material.MainTextureScale);
    }

    [Fact]
    public void RendererMaterial_IsOneNamedInstancePerRenderer_AndTheSharedMaterialIsLeftAlone()
    {
        using var host = new HeadlessHost();
        var shared = TestMaterial("Leaf");
        shared.Color = Color.White;
        var first = Renderer("first", Vector3.Zero, shared);
        var second = Renderer("second", Vector3.Zero, shared);

        // The getter has a side effect: it makes the instance and assigns it to this renderer,
        // which is why SharedMaterial returns the instance below. The second renderer keeps the
        // shared material.
        var instance = first.Material!;
        instance.Color = Color.Red;

        Assert.NotSame(shared, instance);
        Assert.Equal("Leaf (Instance)", instance.Name);
        Assert.Same(instance, first.Material);
        Assert.Same(instance, first.SharedMaterial);
        Assert.Same(shared, second.SharedMaterial);
        Assert.Equal("Leaf", shared.Name);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void RendererMaterials_InstantiateEverySlotOnce_AndArraysHandedOutAreCopies()
    {
        using var host = new HeadlessHost();
        var a = TestMaterial("A");
        var b = TestMaterial("B");
        var renderer = Renderer("r", Vector3.Zero, null);
        renderer.SharedMaterials = [a, null, b];

        var shared = renderer.SharedMaterials;
        // Writes to the returned array only. To change a slot, the array has to be assigned back
        // to SharedMaterials.
        shared[0] = b;
        Assert.Same(a, renderer.SharedMaterials[0]);

        var own = renderer.Materials;
        // An empty slot stays null and keeps its place, so indices still match the slots that were
        // assigned.
        Assert.Equal(["A (Instance)", null, "B (Instance)"], own.Select(m => m?.Name));
        Assert.Equal(own, renderer.Materials);
        Assert.Same(own[0], renderer.Material);
    }

    /// <summary>
    /// The floats select the state: cull 0 is Off, 1 is Front and 2 is Back; blend 0 is disabled
    /// while 1 and 2 enable it; zwrite 0 stops depth writes.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, CullMode.Off, false, true)]
    [InlineData(2, 1, 0, CullMode.Back, true, false)]
    [InlineData(1, 2, 1, CullMode.Front, true, true)]
    public void PassState_ReadsTheMaterialPropertiesThePassNames(float cull, float blend, float zwrite, CullMode expectedCull, bool blends, bool writesDepth)
    {
        var shader = Shader.Parse("Switchable", Declared + """

            @pass Main
            @cull [_Cull]
            @blend [_Blend]
            @zwrite [_ZWrite]
            @vertex
            void main() {}
            @fragment
            void main() {}
            """);
        var material = new Material(shader);
        material.SetFloat("_Cull", cull);
        material.SetFloat("_Blend", blend);
        material.SetFloat("_ZWrite", zwrite);

        // The values were set after parsing, so the pass must look them up in the material given
        // here, and one shader can yield a different state per material.
        var state = shader.Passes[0].Resolve(material);

        Assert.Equal((expectedCull, blends, writesDepth), (state.Cull, state.Blend.Enabled, state.ZWrite));
        if (blend == 1) Assert.Equal(BlendState.Alpha, state.Blend);
    }
}
