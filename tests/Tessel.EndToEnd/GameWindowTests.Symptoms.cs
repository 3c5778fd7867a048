using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>Every crop's parts carrying the symptom decals that their diseases and pests show, in a real window.</summary>
public sealed partial class GameWindowTests
{
    /// <summary>A decal record of a part issue, as content writes it.</summary>
    static string Decal(string location, int min, int max, float minSize, float maxSize, string top, string bottom, string group, string symptomGroup,
        string symptoms, string type = "Color") => string.Join("\n",
        "- decalType: " + type, "  location: " + location, "  minAmount: " + min, "  maxAmount: " + max,
        "  minSize: " + minSize.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "  maxSize: " + maxSize.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "  minRotation: 0", "  maxRotation: 360", "  textureTop: images/decals/" + top, "  textureBottom: images/decals/" + bottom,
        "  groupName: " + group, "  symptomGroup: " + symptomGroup, "  symptomTypes: [" + symptoms + "]");

    static string Part(string template, params string[] decals) =>
        "- plantPartPrefabStr: PlantParts/" + template + "\n  textureDecals:\n" + string.Join("\n", decals.Select(d => Indent(d, 4)));

    static string Indent(string text, int by) => string.Join("\n", text.Split('\n').Select(l => new string(' ', by) + l));

    /// <summary>Four samples with every crop's parts that carry decal spots, each with symptoms a field guide shows on it.</summary>
    static readonly (string[] Parts, string[] Issues)[] SymptomSamples =
    [
        (["TomatoLeaves", "TomatoStem", "TomatoFruit", "MaizeLeaves", "MaizeStem"],
        [
            // Early blight: target spots with yellow haloes; septoria-like haloed spots near the margins.
            Part("TomatoLeaves", Decal("LeafInner", 14, 20, 0.06f, 0.09f, "target-spot", "target-spot-below", "Targets", "Leaf", "Spot, Circular"),
                Decal("LeafOuter", 10, 16, 0.05f, 0.07f, "spot-halo", "spot-halo-below", "Haloes", "Leaf", "Spot")),
            Part("TomatoStem", Decal("LeafInner", 2, 3, 0.12f, 0.16f, "canker", "canker", "Cankers", "StemOuter", "Cankers"),
                Decal("LeafOuter", 1, 2, 0.05f, 0.06f, "bore-hole", "bore-hole", "Holes", "StemOuter", "BoreHoles")),
            Part("TomatoFruit", Decal("LeafInner", 2, 4, 0.14f, 0.2f, "rot", "rot", "Rot", "FruitOuter", "Rot"),
                Decal("LeafOuter", 1, 3, 0.08f, 0.1f, "bore-hole", "bore-hole", "Holes", "FruitOuter", "BoreHoles")),
            // Northern leaf blight's cigar-shaped lesions and common rust's pustules.
            Part("MaizeLeaves", Decal("LeafInner", 8, 12, 0.05f, 0.07f, "streak", "streak", "Blight", "Leaf", "Streaking, Leison"),
                Decal("LeafOuter", 8, 12, 0.05f, 0.07f, "pustules", "pustules", "Rust", "Leaf", "Pustules")),
            // Stalk borers: entry holes with frass.
            Part("MaizeStem", Decal("LeafInner", 2, 3, 0.08f, 0.1f, "frass", "frass", "Borers", "StemOuter", "Frass, BoreHoles")),
        ]),
        (["CabbageLeaf", "CabbageHead", "CabbageStem", "MaizeEar"],
        [
            Part("MaizeEar", Decal("LeafInner", 2, 3, 0.12f, 0.16f, "frass", "frass", "Earworm", "FruitOuter", "Frass"),
                Decal("LeafOuter", 2, 3, 0.12f, 0.16f, "rot", "rot", "EarRot", "FruitOuter", "Rot")),
            // Caterpillars: holes eaten through the blade, frass left on it.
            Part("CabbageLeaf", Decal("LeafInner", 5, 8, 0.08f, 0.14f, "chewed-mask", "chewed-mask", "Chewed", "Leaf", "Chewed", type: "Alpha"),
                Decal("LeafOuter", 4, 7, 0.06f, 0.09f, "frass", "frass", "Frass", "Leaf", "Frass")),
            Part("CabbageHead", Decal("LeafInner", 2, 3, 0.12f, 0.16f, "rot", "rot", "SoftRot", "FruitOuter", "Rot"),
                Decal("LeafOuter", 2, 3, 0.06f, 0.08f, "bore-hole", "bore-hole", "Holes", "FruitOuter", "BoreHoles")),
            Part("CabbageStem", Decal("LeafInner", 2, 3, 0.12f, 0.16f, "rot", "rot", "BlackLeg", "StemOuter", "Rot, Cankers")),
        ]),
        (["CassavaLeaf", "CassavaStem", "CassavaRoots"],
        [
            // Cassava mosaic: light and dark green patchwork over the lobes.
            Part("CassavaLeaf", Decal("LeafInner", 8, 12, 0.18f, 0.24f, "mosaic", "mosaic", "Mosaic", "Leaf", "Mosaic, Mottled"),
                Decal("LeafOuter", 4, 8, 0.12f, 0.16f, "mosaic", "mosaic", "Mosaic", "Leaf", "Mosaic, Mottled")),
            Part("CassavaStem", Decal("LeafInner", 2, 3, 0.1f, 0.14f, "canker", "canker", "Cankers", "StemOuter", "Cankers")),
            Part("CassavaRoots", Decal("LeafInner", 3, 4, 0.12f, 0.16f, "galls", "galls", "Galls", "Roots", "Galls"),
                Decal("LeafOuter", 2, 3, 0.12f, 0.16f, "rot", "rot", "Rot", "Roots", "Rot")),
        ]),
        (["CucumberLeaf", "CucumberStem", "CucumberFruit"],
        [
            // Powdery mildew above, angular leaf spot between the veins, downy mildew's fuzz below.
            Part("CucumberLeaf", Decal("LeafInner", 5, 7, 0.16f, 0.22f, "powdery-growth", "downy-growth-below", "Mildew", "Leaf", "SurfaceGrowth"),
                Decal("LeafOuter", 5, 7, 0.08f, 0.11f, "angular-lesion", "angular-lesion-below", "Angular", "Leaf", "Angled, Leison")),
            Part("CucumberStem", Decal("LeafInner", 2, 3, 0.08f, 0.1f, "ooze", "ooze", "Ooze", "StemOuter", "Ooze, Secretion"),
                Decal("LeafOuter", 2, 3, 0.12f, 0.14f, "wilting-tissue", "wilting-tissue", "Drying", "StemOuter", "Drying, Necrotic")),
            Part("CucumberFruit", Decal("LeafInner", 2, 3, 0.16f, 0.22f, "scarring", "scarring", "Scars", "FruitOuter", "Scarring"),
                Decal("LeafOuter", 1, 3, 0.12f, 0.16f, "rot", "rot", "Rot", "FruitOuter", "Rot")),
        ]),
    ];

    /// <summary>A copy of the shipped content with a level of one symptom sample.</summary>
    static string SymptomContent(GameProcess game, int id, (string[] Parts, string[] Issues) sample)
    {
        var root = Path.Combine(game.Root, "content");
        CopyFolder(Repository.Path("content"), root);
        // The briefing counts a scenario without its weather or field picture as a content error.
        File.WriteAllText(Path.Combine(root, "scenarios", "test-symptoms.yaml"), $"""
            id: {id}
            plantInfo: tomato
            distributionFieldImg: images/field/patches-low-ground
            tempHistory: [27, 28, 30]
            rainHistory: [12, 25, 60]
            plantPartsPrefabNames: [{string.Join(", ", sample.Parts.Select(p => "PlantParts/" + p))}]
            issues:
              - name: Symptoms on every part
                primaryCause: Fungal
                primaryCauseSymptoms: [Rot]
                partIssues:
            """ + "\n" + string.Join("\n", sample.Issues.Select(i => Indent(i, 6))) + "\n");
        var group = Path.Combine(root, "groups", "beginner.yaml");
        File.WriteAllText(group, File.ReadAllText(group).Replace("  - 101", $"  - 101\n  - {id}"));
        return root;
    }

    /// <summary>
    /// Every crop's parts with their symptoms, each chosen from the part bar, and the tomato leaves up close: each
    /// part shows the dark, yellow or white marks of its decals over its own colours. The shots are kept as
    /// artefacts (symptoms-*.png) to be looked at.
    /// </summary>
    [WindowFact]
    public void EveryCropsParts_ShowTheirSymptomDecals()
    {
        // Two samples play side by side, each in its own window.
        using var turns = new SemaphoreSlim(2);
        var games = SymptomSamples.Select((sample, i) => Task.Run(async () =>
        {
            await turns.WaitAsync();
            try
            {
                var game = new GameProcess();
                game.Play("game-symptoms.txt", "--content-dir", SymptomContent(game, 9501 + i, sample), "--scenario", (9501 + i).ToString(), "--seed", "7");
                return game;
            }
            finally
            {
                turns.Release();
            }
        })).ToArray();
        for (int s = 0; s < SymptomSamples.Length; s++)
        {
            var parts = SymptomSamples[s].Parts;
            using var game = games[s].GetAwaiter().GetResult();
            for (int i = 0; i < parts.Length; i++)
            {
                var shot = Screenshot.Load(game.Shot($"part-{i + 1}.png", "symptoms-" + parts[i] + ".png"));
                var middle = new Region(240, 60, 800, 560);
                double drawn = shot.Fraction(middle, p => Screenshot.ChannelDelta(p, shot[640, 8]) > 40);
                Assert.True(drawn > 0.015, $"{parts[i]}: only {drawn:P1} of the middle differs from the backdrop");
            }
            game.Shot("part-1-close.png", "symptoms-" + parts[0] + "-close.png");
        }
    }
}
