/*
 * Runs ProceduralTexture on a camera whose renderer records draws, and checks what it draws, in
 * which order and with which material values. The constructor installs fake resources, builds the
 * camera with its layers and materials, and steps one frame. A test then wraps records in
 * CustomProceduralMaterial parts, hands them to SetBaseMaterials and steps again, because
 * composition happens in a frame and not in the call. Results are read from the recorder, from the
 * decal stub and from the logged errors.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Framework;
using Framework.Content;
using Tessel.Game.Content;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Visuals;

namespace Tessel.Game.Tests.Visuals;

/// <summary>The compositor on a camera of the recording backend, with base materials made from records.</summary>
public sealed class ProceduralTextureTests : IDisposable
{
    const string BasePath = "materials/test-base", OutputPath = "textures/test-output";
    readonly FrameworkHost fw = new();
    readonly FakeResourceProvider provider;
    /// <summary>
    /// The three floats start at 0, so a part that still reads 0 shows that a binding was not
    /// applied, and a 0 here after a rebuild shows that the parts work on copies.
    /// </summary>
    readonly Material baseMaterial = Material("Base", "@property _Chlorosis float 0\n@property _Hue float 0\n@property _Gloss float 0\n");
    readonly RenderTexture output = new(64, 64, false, "Output");
    readonly ProceduralTexture compositor;
    readonly RecordingDecals decals = new();

    public ProceduralTextureTests()
    {
        // Only these two paths are registered; a record naming another path, such as
        // "materials/missing", gets no material.
        provider = new FakeResourceProvider().With(BasePath, baseMaterial).With(OutputPath, output).Install();
        using (World.Build())
        {
            var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
            camera.AddComponent<Camera>();
            compositor = camera.AddComponent<ProceduralTexture>();
            compositor.ColorLayer = new RenderTexture(64, 64, false, "Colour layer");
            compositor.AlphaLayer = new RenderTexture(64, 64, false, "Alpha layer");
            compositor.FinalBlendMaterialPrefab = Material("FinalBlend", "@property _AlphaTex texture white\n");
            compositor.BaseAlphaMaterial = Material("BaseAlpha", "");
            compositor.DecalRenderers.Add(decals);
        }
        // Uses up a first frame with no composition requested, so the frame a test steps is the
        // first one that has work.
        fw.Host.Step();
    }

    public void Dispose() => fw.Dispose();

    /// <summary>
    /// The records cover the latest frame only, so they must be read before the next Step.
    /// </summary>
    RecordingRenderer Recorder => fw.Host.Renderer;

    /// <summary>
    /// Builds the smallest shader that will do: the given properties, a _MainTex and one pass with
    /// empty programs. The name matters, because the tests identify draws by it.
    /// </summary>
    static Material Material(string name, string properties) =>
        new(Shader.Parse(name, properties + "@property _MainTex texture white\n@pass P\n@vertex\nvoid main() {}\n@fragment\nvoid main() {}\n")) { Name = name };

    static MaterialInfo Record(DecalSpotSide side = DecalSpotSide.Top, params MaterialBinding[] bindings) => new()
    {
        Material = new ResourceReference(BasePath), OutputTexture = new ResourceReference(OutputPath), Side = side, Bindings = bindings,
    };

    static MaterialBinding Range(string name, float min, float max) => new() { Type = MaterialBindingType.FloatRange, Name = name, RangeValue = new FloatRange(min, max) };
    static MaterialBinding Fixed(string name, float value) => new() { Type = MaterialBindingType.Float, Name = name, FloatValue = value };

    /// <summary>
    /// Takes the place of the real stamping and draws nothing. It notes how many records of every
    /// kind the renderer held when it was called, which places the stamp among the draws; without a
    /// Recorder that number is 0.
    /// </summary>
    sealed class RecordingDecals : IDecalRenderer
    {
        public readonly List<(Vector2 Ratio, DecalSpotSide Side, int ImmediatesBefore)> Calls = new();
        public RecordingRenderer? Recorder;

        public void Render(Vector2 scaleRatio, CustomProceduralMaterial proceduralMaterial) =>
            Calls.Add((scaleRatio, proceduralMaterial.Side, Recorder?.Records.Count ?? 0));
    }

    /// <summary>
    /// Strips the rich text markup first, since the prefix test would fail on a line that opens
    /// with a tag.
    /// </summary>
    List<string> Errors => fw.Lines.Select(l => RichText.Strip(l.Text)).Where(t => t.StartsWith("Error: ")).ToList();

    [Fact]
    public void EachBaseMaterial_IsDrawnIntoTheLayers_StampedAndBlendedIntoItsOutput_AfterTheNextFrame()
    {
        var main = new Texture2D(8, 8, "leaf");
        var parts = new List<CustomProceduralMaterial> { new(Record(DecalSpotSide.Top)), new(Record(DecalSpotSide.Bottom)) };
        foreach (var p in parts) p.Material!.MainTexture = main;
        // Must be set before the frame runs, or every call would note 0 records.
        decals.Recorder = Recorder;

        compositor.SetBaseMaterials(parts);
        // SetBaseMaterials only raises the request; no stamp may happen until the frame is
        // stepped.
        Assert.True(compositor.CompositionRequested);
        Assert.Empty(decals.Calls);
        fw.Host.Step();

        Assert.False(compositor.CompositionRequested);
        // Keeps clears and immediate draws that belong to no camera, which leaves the compositor's
        // own work and drops the camera's.
        var drawn = Recorder.Records.Where(r => r.Kind is RenderRecordKind.Clear or RenderRecordKind.Immediate && r.Camera is null)
            .Select(r => r.Kind == RenderRecordKind.Clear ? $"clear {r.Target!.Name} {r.Background.A}" : $"{r.MaterialName} {r.Target!.Name}").ToList();
        // The sequence for one part. Both parts share the two layers, so the layers have to be
        // cleared again for the second one, and the whole sequence appears twice.
        string[] one = ["clear Colour layer 1", "Base Colour layer", "clear Alpha layer 0", "BaseAlpha Alpha layer", "FinalBlend Output"];
        Assert.Equal([.. one, .. one], drawn);
        Assert.Equal([DecalSpotSide.Top, DecalSpotSide.Bottom], decals.Calls.Select(c => c.Side));
        // The alpha draw samples the base's own main texture; the stamps come after the layers and before the blend.
        Assert.Same(main, Recorder.Immediates.First(r => r.MaterialName == "BaseAlpha").Texture);
        var records = Recorder.Records.ToList();
        // An index equals the number of records before it. With the alpha draw at 3 and the blend
        // at 4, the stamp must have seen exactly 4 records: later than the alpha draw, not later
        // than the blend.
        int alpha = records.FindIndex(r => r.MaterialName == "BaseAlpha"), blend = records.FindIndex(r => r.MaterialName == "FinalBlend");
        Assert.InRange(decals.Calls[0].ImmediatesBefore, alpha + 1, blend);

        // Composed once: the next frames draw nothing more into the layers.
        fw.Host.Step();
        Assert.DoesNotContain(Recorder.Records, r => r.Target == compositor.ColorLayer);
    }

    /// <summary>
    /// The ratio is the longer side divided by each side: 1024 × 512 gives (1024 / 1024, 1024 /
    /// 512) = (1, 2).
    /// </summary>
    [Theory]
    [InlineData(1024, 512, 1, 2)]
    [InlineData(512, 1024, 2, 1)]
    [InlineData(256, 256, 1, 1)]
    public void TheScaleRatio_KeepsStampsSquare_OnTheBaseMaterialsMainTexture(int width, int height, float ru, float rv)
    {
        var part = new CustomProceduralMaterial(Record());
        part.Material!.MainTexture = new Texture2D(width, height, "main");
        compositor.SetBaseMaterials([part]);
        fw.Host.Step();

        Assert.Equal(new Vector2(ru, rv), Assert.Single(decals.Calls).Ratio);
    }

    /// <summary>
    /// The request must be cleared even with nothing to compose, and neither the colour layer nor
    /// the output may be touched.
    /// </summary>
    [Fact]
    public void AnEmptyList_ComposesNothing_AndClearsTheRequest()
    {
        compositor.SetBaseMaterials([]);
        fw.Host.Step();

        Assert.False(compositor.CompositionRequested);
        Assert.DoesNotContain(Recorder.Records, r => r.Target == compositor.ColorLayer || r.Target == output);
        Assert.Empty(decals.Calls);
    }

    [Fact]
    public void RangesAreDrawnAgainOnRebuild_EqualBoundsGiveThatValue_AndFixedValuesStay()
    {
        // A fixed seed makes the drawn hues the same on every run.
        RandomExtensions.Source = new Random(5);
        var part = new CustomProceduralMaterial(Record(DecalSpotSide.Top, Range("_Hue", -0.5f, 0.5f), Range("_Chlorosis", 0.25f, 0.25f), Fixed("_Gloss", 0.7f)));
        compositor.SetBaseMaterials([part]);
        var hues = new HashSet<float>();
        for (int i = 0; i < 6; i++)
        {
            compositor.Rebuild();
            hues.Add(part.Material!.GetFloat("_Hue"));
            Assert.InRange(part.Material.GetFloat("_Hue"), -0.5f, 0.5f);
            Assert.Equal(0.25f, part.Material.GetFloat("_Chlorosis"));
            Assert.Equal(0.7f, part.Material.GetFloat("_Gloss"));
        }
        // Six rebuilds must give at least four different hues; a value drawn once and kept would
        // leave only one in the set.
        Assert.True(hues.Count > 3, "a rebuild did not draw the hue again");
        // No frame was stepped after the rebuilds, so the request is still waiting.
        Assert.True(compositor.CompositionRequested);
        // The record's material itself is never changed: each part has its own copy.
        Assert.Equal(0f, baseMaterial.GetFloat("_Hue"));
    }

    [Fact]
    public void ARecordWithOutOfRangeOrUnusableValues_IsLogged_AndThePartStillComposes()
    {
        var part = new CustomProceduralMaterial(Record(DecalSpotSide.Top,
            Fixed("_Chlorosis", 7), Fixed("_Hue", float.NaN), Range("_Gloss", float.NegativeInfinity, 1)));
        // 7 is clamped to the upper limit of 1, while NaN cannot be clamped and leaves the
        // shader's default of 0.
        Assert.Equal(1f, part.Material!.GetFloat("_Chlorosis"));
        Assert.Equal(0f, part.Material.GetFloat("_Hue"));
        Assert.Contains(Errors, e => e.Contains("_Chlorosis = 7 is out of range; 1 is used"));
        Assert.Contains(Errors, e => e.Contains("_Hue is not a number"));
        Assert.Contains(Errors, e => e.Contains("the range of _Gloss is not a number"));

        // A record whose material does not load, and one without an output, are left out; the good one composes.
        var broken = new CustomProceduralMaterial(new MaterialInfo { Material = new ResourceReference("materials/missing"), OutputTexture = new ResourceReference(OutputPath) });
        var noOutput = new CustomProceduralMaterial(new MaterialInfo { Material = new ResourceReference(BasePath) });
        // The two unusable parts come first in the list, so this also shows that skipping them
        // does not stop the loop before the good one.
        compositor.SetBaseMaterials([broken, noOutput, part]);
        fw.Host.Step();

        Assert.Single(Recorder.Immediates, r => r.Target == output);
        Assert.Single(decals.Calls);
        Assert.Contains(Errors, e => e.Contains("has no output texture to compose"));
    }

    [Fact]
    public void ABaseMaterialWithoutAMainTexture_IsStampedAsForItsOutput_AndStillComposes()
    {
        compositor.SetBaseMaterials([new CustomProceduralMaterial(Record())]);
        fw.Host.Step();

        // With no main texture the ratio comes from the 64 × 64 output, which gives (1, 1).
        Assert.Equal(Vector2.One, Assert.Single(decals.Calls).Ratio);
        Assert.Single(Recorder.Immediates, r => r.Target == output);
    }
}
