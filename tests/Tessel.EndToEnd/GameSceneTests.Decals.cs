/*
 * Tests symptom decals by adding an early blight scenario to the loaded game data and playing it
 * through the game scene on the headless host. A test builds its scenario with EarlyBlight, hands
 * it to Play with a seed, then looks at the spots left active on the part, the leaves' material
 * and the draws the renderer recorded. The scenario reaches the game through the static
 * GameScene.Before hook, which the scene's constructor runs and its Dispose clears, so one scene
 * has to be disposed before the next is made. The seeds are fixed, which keeps the random choices
 * repeatable.
 */
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Framework.Content;
using Tessel.App.Art;
using Tessel.App.Prefabs;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Visuals;

namespace Tessel.EndToEnd;

/// <summary>Symptom decals on the real tomato leaves: where they land, what they answer, what the compositor draws.</summary>
public sealed partial class GameSceneTests
{
    /// <summary>Early blight on the tomato leaves: target spots inside the blades, haloed spots near the margins, and yellowing.</summary>
    static ScenarioData EarlyBlight(string? topImage = null, float chlorosis = 0.35f) => new()
    {
        ID = 9401,
        PlantPartsPrefabNames = [TomatoPrefabs.Leaves],
        Issues =
        [
            new PlantIssueData
            {
                PrimaryCause = PlantIssueCause.Fungal,
                PartIssues =
                [
                    new PlantPartIssueData
                    {
                        // The issue finds its part by name, so this has to be the same prefab as
                        // the one listed in PlantPartsPrefabNames.
                        PlantPartPrefabStr = TomatoPrefabs.Leaves,
                        BaseMaterials =
                        [
                            new MaterialInfo
                            {
                                // Only the top side gets a binding. Its value comes from a range
                                // 0.2 wide that starts at the argument: 0.35 gives 0.35 to 0.55,
                                // and 3 gives 3 to 3.2.
                                Material = new ResourceReference("materials/base/tomato-leaflets-top"),
                                OutputTexture = new ResourceReference("textures/composed/tomato-leaflets-top"),
                                Side = DecalSpotSide.Top,
                                Bindings = [new MaterialBinding { Type = MaterialBindingType.FloatRange, Name = SurfaceParameters.Chlorosis, RangeValue = new(chlorosis, chlorosis + 0.2f) }],
                            },
                            new MaterialInfo
                            {
                                Material = new ResourceReference("materials/base/tomato-leaflets-bottom"),
                                OutputTexture = new ResourceReference("textures/composed/tomato-leaflets-bottom"),
                                Side = DecalSpotSide.Bottom,
                            },
                        ],
                        TextureDecals =
                        [
                            Decal(DecalLocation.LeafInner, topImage ?? DecalArt.TargetSpot, DecalArt.TargetSpotBelow, "Targets", [SymptomType.Spot, SymptomType.Circular]),
                            Decal(DecalLocation.LeafOuter, DecalArt.SpotHalo, DecalArt.SpotHaloBelow, "Haloes", [SymptomType.Spot]),
                        ],
                    },
                ],
            },
        ],
    };

    /// <summary>
    /// Both groups share these amounts, sizes and rotations, so the tests tell them apart by
    /// location, texture, group name and symptoms. The counts checked in the first test rest on the
    /// 6 and the 10.
    /// </summary>
    static TextureDecalInfo Decal(DecalLocation location, string top, string bottom, string group, SymptomType[] symptoms) => new()
    {
        DecalType = TextureDecalType.Color, Location = location, MinAmount = 6, MaxAmount = 10, MinSize = 0.05f, MaxSize = 0.08f,
        MinRotation = 0, MaxRotation = 360, TextureTop = new ResourceReference(top), TextureBottom = new ResourceReference(bottom),
        GroupName = group, SymptomGroup = SymptomGroupType.Leaf, SymptomTypes = symptoms,
    };

    static GameScene Play(ScenarioData scenario, int seed)
    {
        // Set before the constructor is called, since that is what runs it: the app is configured
        // by then and the scene is not yet loaded.
        GameScene.Before = () =>
        {
            var data = PersistantData.Get();
            // Builds a new list with the scenario at its end, so the shipped ones keep their
            // places.
            data.GameData.ScenarioGroups[0].Scenarios = [.. data.GameData.ScenarioGroups[0].Scenarios, scenario];
            data.BeginScenario(scenario, false);
        };
        // No scenario is named, as the hook has already begun one. The constructor adds part 0,
        // which is the leaves, the only part this scenario has.
        return new GameScene("--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Goes by ActiveInHierarchy, so a spot switched off itself or through a parent does not count
    /// as a symptom of this play.
    /// </summary>
    static List<BakedDecalProjector> ActiveSpots(GameScene scene) =>
        scene.Part.GetComponentsInChildren<BakedDecalProjector>().Where(s => s.GameObject.ActiveInHierarchy).ToList();

    [Fact]
    public void ASecondPlay_PutsTheSymptomsElsewhere_AndShadesTheLeavesAnew_WithTheSameAnswers()
    {
        (HashSet<string> Spots, List<string> Answers, float Chlorosis) Look(int seed)
        {
            // Disposed when Look returns, before the next seed's scene is built, so only names,
            // strings and a number are handed out, not objects of the scene.
            using var scene = Play(EarlyBlight(), seed);
            var spots = ActiveSpots(scene);
            // InRange includes both ends: a group set to 6 and 10 is expected to place 6 to 9
            // spots, so the maximum counts as exclusive.
            Assert.InRange(spots.Count(s => s.Location == DecalLocation.LeafInner), 6, 9);
            Assert.InRange(spots.Count(s => s.Location == DecalLocation.LeafOuter), 6, 9);
            // Each touchable spot gives its group name and its sorted symptoms, and Distinct folds
            // the repeats into one line a group. Targets is declared with Spot before Circular and
            // comes out as "Targets: Circular, Spot".
            var answers = scene.Part.GetComponentsInChildren<InteractiveHotSpot>()
                .Where(h => h.GetComponent<BakedDecalProjector>() is not null)
                .Select(h => h.Info.GroupName + ": " + string.Join(", ", h.Info.ActualSymptoms!.Order()))
                .Distinct().Order().ToList();
            float chlorosis = scene.Part.ProceduralMaterials[0].Material!.GetFloat(SurfaceParameters.Chlorosis);
            return (spots.Select(s => s.Name).ToHashSet(), answers, chlorosis);
        }

        var first = Look(1);
        var second = Look(2);

        // Compares the names of the spots, not their positions; one spot that differs is enough.
        Assert.False(first.Spots.SetEquals(second.Spots), "both plays put the symptoms on the same spots");
        Assert.Equal(["Haloes: Spot", "Targets: Circular, Spot"], first.Answers);
        Assert.Equal(first.Answers, second.Answers);
        Assert.NotEqual(first.Chlorosis, second.Chlorosis);
        Assert.All([first.Chlorosis, second.Chlorosis], c => Assert.InRange(c, 0.35f, 0.55f));
        // The same seed shows the same sample again.
        Assert.True(Look(1).Spots.SetEquals(first.Spots));
    }

    [Fact]
    public void ChoosingThePart_ComposesItsLeaves_WithEverySpotStampedOnItsLeaflet_AndItsTouchBoxOnTheBlade()
    {
        using var scene = Play(EarlyBlight(), 3);
        var spots = ActiveSpots(scene);
        // The same path as the top material's OutputTexture, so this is the texture the final
        // blend has to draw into.
        var output = (RenderTexture)Engine.Platform.Resources.Load<RenderTexture>("textures/composed/tomato-leaflets-top")!;

        // Composed once, when the part was chosen: the stamps went into the colour layer and the blend into the leaves' texture.
        var compositor = scene.Camera.GetComponent<ProceduralTexture>()!;
        Assert.False(compositor.CompositionRequested);
        // Asks for the composition again, and the single step after it draws it, so the stamps
        // counted below belong to a known frame.
        compositor.Rebuild();
        scene.Host.Step();
        var stamps = scene.Host.Renderer.Immediates.Where(r => r.Target == ComposedSurface.ColourLayer.Value && r.MaterialName == "Decal stamp").ToList();
        // A spot is stamped twice, once with its top image and once with its bottom one. With 7
        // inner and 8 outer spots that makes 30 stamps, of which 7 carry target-spot.
        Assert.Equal(2 * spots.Count, stamps.Count);
        Assert.Equal(spots.Count(s => s.Location == DecalLocation.LeafInner), stamps.Count(r => r.Texture?.Name == "target-spot"));
        Assert.Contains(scene.Host.Renderer.Immediates, r => r.Target == output && r.MaterialName == "Final blend");
        foreach (var spot in spots)
        {
            var box = spot.GetComponent<BoxCollider>()!;
            // Compared to five decimals. The hit transform checked next may sit 0.002 to either
            // side of 0.004, so anywhere from 0.002 to 0.006.
            Assert.Equal(BakedDecalRenderer.DECAL_COLLISION_HEIGHT, box.Size.Z, 5);
            Assert.InRange(spot.HitTransform!.LocalPosition.Z, PlantPartBuilderSpotHeight - 0.002f, PlantPartBuilderSpotHeight + 0.002f);
        }
    }

    [Fact]
    public void AMissingDecalImage_AndAnOutOfRangeShade_AreLogged_AndTheLeavesStillShowWhatCouldBeComposed()
    {
        var lines = new List<string>();
        void Record(LogChannel channel, string text) => lines.Add(text);
        // The event is static. The handler is added before the scene is built, to catch what is
        // logged during the build, and removed in the finally block, or it would go on collecting
        // lines from later tests.
        Debug.MessageLogged += Record;
        try
        {
            // The inner spots get an image path that does not exist, and the shade a range of 3 to
            // 3.2, which lies above the limit of 1 whatever the seed draws.
            using var scene = Play(EarlyBlight(topImage: "images/decals/no-such-spot", chlorosis: 3), 4);
            var compositor = scene.Camera.GetComponent<ProceduralTexture>()!;
            compositor.Rebuild();
            scene.Host.Step();

            Assert.Contains(lines, l => l.Contains("is out of range; 1 is used"));
            Assert.Contains(lines, l => l.Contains("has no top image to stamp"));
            Assert.Equal(1f, scene.Part.ProceduralMaterials[0].Material!.GetFloat(SurfaceParameters.Chlorosis));
            // The haloed spots still stamp, and the leaves are still composed.
            var stamps = scene.Host.Renderer.Immediates.Where(r => r.Target == ComposedSurface.ColourLayer.Value && r.MaterialName == "Decal stamp").ToList();
            Assert.Contains(stamps, r => r.Texture?.Name == "spot-halo");
            // target-spot is the image that was replaced, so its absence shows that no default
            // stood in for the missing one.
            Assert.DoesNotContain(stamps, r => r.Texture?.Name == "target-spot");
            Assert.Contains(scene.Host.Renderer.Immediates, r => r.MaterialName == "Final blend" && r.Target?.Name == "tomato-leaflets (composed)");
        }
        finally
        {
            Debug.MessageLogged -= Record;
        }
    }

    /// <summary>
    /// A literal kept here, not read from the code that places the spots: when that height changes,
    /// this has to change with it.
    /// </summary>
    const float PlantPartBuilderSpotHeight = 0.004f;
}
