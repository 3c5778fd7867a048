using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>The game scene in a real window: the tomato sample turned, zoomed and inspected with the mouse, and the stream test.</summary>
public sealed partial class GameWindowTests
{
    static bool Leafy(uint p)
    {
        int r = (int)(p >> 16 & 0xFF), g = (int)(p >> 8 & 0xFF), b = (int)(p & 0xFF);
        return g > r + 20 && g > b + 20;
    }

    static bool Cream(uint p)
    {
        int r = (int)(p >> 16 & 0xFF), g = (int)(p >> 8 & 0xFF), b = (int)(p & 0xFF);
        return r > 225 && g > 220 && b > 200 && r >= b;
    }

    /// <summary>The share of a region's pixels that are clearly lighter in <paramref name="a"/> than in <paramref name="b"/>.</summary>
    static double Brighter(Screenshot a, Screenshot b, Region region)
    {
        long lighter = 0, all = 0;
        for (int y = region.Y; y < region.Y + region.Height; y++)
            for (int x = region.X; x < region.X + region.Width; x++, all++)
                if (Screenshot.Luminance(a[x, y]) > Screenshot.Luminance(b[x, y]) + 12) lighter++;
        return lighter / (double)all;
    }

    static double Changed(Screenshot a, Screenshot b, Region region)
    {
        long changed = 0, all = 0;
        for (int y = region.Y; y < region.Y + region.Height; y++)
            for (int x = region.X; x < region.X + region.Width; x++, all++)
                if (Screenshot.ChannelDelta(a[x, y], b[x, y]) > 24) changed++;
        return changed / (double)all;
    }

    /// <summary>
    /// Cut open, the stem shows its section: pale pith between the brown vessels of bacterial wilt. The section shares
    /// its shader with the composed skin, whose atlas settings must not carry over to it (it was once one flat green).
    /// </summary>
    [WindowFact]
    public void CuttingTheStem_ShowsItsSection_PalePithAndBrownVessels()
    {
        using var game = new GameProcess();
        game.Play("game-cut.txt", "--scenario", "101", "--part", "1", "--seed", "1");
        var cut = Screenshot.Load(game.Shot("game-cut.png", "game-cut.png"));
        static bool Pale(uint p) => Screenshot.Luminance(p) > 200;
        static bool Brown(uint p)
        {
            int r = (int)(p >> 16 & 0xFF), g = (int)(p >> 8 & 0xFF), b = (int)(p & 0xFF);
            return r > g + 10 && r > b + 20 && r < 170;
        }
        double pith = cut.Fraction(new Region(633, 150, 16, 450), Pale);
        double vessels = cut.Fraction(new Region(612, 150, 58, 450), Brown);
        Assert.True(pith > 0.5, $"no pale pith down the middle of the section: {pith:P1}");
        Assert.True(vessels > 0.05, $"no brown vessels in the section: {vessels:P1}");
    }

    [WindowFact]
    public void TheTomatoSample_IsTurnedZoomedAndInspected_WithTheMouse()
    {
        using var game = new GameProcess();
        game.Play("game-tomato.txt", "--scenario", "101", "--part", "0", "--seed", "1");
        var leaves = Screenshot.Load(game.Shot("game-leaves.png", "game-leaves.png"));
        var menu = Screenshot.Load(game.Shot("game-menu.png", "game-menu.png"));
        var turned = Screenshot.Load(game.Shot("game-turned.png", "game-turned.png"));
        var zoomed = Screenshot.Load(game.Shot("game-zoomed.png", "game-zoomed.png"));

        var middle = new Region(320, 40, 640, 640);
        double green = leaves.Fraction(middle, Leafy);
        Assert.InRange(green, 0.08, 0.7);
        Assert.True(leaves.DistinctColours(middle) > 2000, "the sample looks flat: no shading or texture");
        // The backdrop is light at the middle and the sample's edges are smoothed: few pure two-tone stairs.
        Assert.True(Screenshot.Luminance(leaves[640, 20]) > 180);

        // The two tools sit on the circle clockwise from the top of the tapped point (642, 401): 133 pixels out at 720 lines.
        Assert.True(menu.Fraction(new Region(642 - 20, 401 - 133 - 20, 40, 40), Cream) > 0.2, "no tool at the top of the menu");
        Assert.True(menu.Fraction(new Region(642 + 67 - 20, 401 - 115 - 20, 40, 40), Cream) > 0.2, "no second tool 30 degrees clockwise");

        Assert.True(Changed(leaves, turned, middle) > 0.05, "the drag did not turn the sample");
        double turnedGreen = turned.Fraction(middle, Leafy), zoomedGreen = zoomed.Fraction(middle, Leafy);
        Assert.True(zoomedGreen > turnedGreen * 1.15, $"the wheel did not bring the sample closer: {turnedGreen:P1} green before, {zoomedGreen:P1} after");

        foreach (var name in new[] { "game-leaves", "game-menu", "game-turned", "game-zoomed" })
            ReferenceImages.Committed.AssertMatches(Path.Combine(game.ShotsDir, name + ".png"), name);
    }

    /// <summary>Two samples that hold between them every crop's parts besides the tomato's shoot, stem and roots.</summary>
    static readonly string[][] CropSamples =
    [
        ["PlantParts/TomatoFruit", "PlantParts/MaizeLeaves", "PlantParts/MaizeStem", "PlantParts/MaizeEar", "PlantParts/MaizeRoots",
            "PlantParts/CabbageLeaf", "PlantParts/CabbageHead", "PlantParts/CabbageStem", "PlantParts/CabbageRoots"],
        ["PlantParts/CassavaLeaf", "PlantParts/CassavaStem", "PlantParts/CassavaRoots",
            "PlantParts/CucumberLeaf", "PlantParts/CucumberStem", "PlantParts/CucumberFruit", "PlantParts/CucumberRoots"],
    ];

    /// <summary>
    /// Every crop's parts drawn in the window, each chosen with its number key from the part bar: each stands out
    /// from the backdrop in the middle of the window, shaded and textured, and differs from the part before.
    /// The shots are kept as artefacts (crop-*.png) to be looked at.
    /// </summary>
    [WindowFact]
    public void EveryCropsParts_AreDrawn_EachChosenFromThePartBar()
    {
        // The two samples play side by side, each in its own window.
        var games = CropSamples.Select((parts, sample) => Task.Run(() =>
        {
            var game = new GameProcess();
            game.Play("game-crops.txt", "--content-dir", CropContent(game, 9201 + sample, parts), "--scenario", (9201 + sample).ToString(), "--part", "0");
            return game;
        })).ToArray();
        for (int sample = 0; sample < CropSamples.Length; sample++)
        {
            var parts = CropSamples[sample];
            using var game = games[sample].GetAwaiter().GetResult();
            Screenshot? before = null;
            for (int i = 0; i < parts.Length; i++)
            {
                string name = "crop-" + parts[i]["PlantParts/".Length..] + ".png";
                var shot = Screenshot.Load(game.Shot($"part-{i + 1}.png", name));
                var middle = new Region(240, 60, 800, 560);
                // The backdrop is a soft grey-green gradient: the part is what differs from its colour at the top.
                double drawn = shot.Fraction(middle, p => Screenshot.ChannelDelta(p, shot[640, 8]) > 40);
                Assert.True(drawn > 0.015, $"{name}: only {drawn:P1} of the middle differs from the backdrop");
                Assert.True(shot.DistinctColours(middle) > 1500, $"{name} looks flat: no shading or texture");
                if (before is not null) Assert.True(Changed(before, shot, middle) > 0.01, $"{name} looks like the part before it");
                before = shot;
            }
        }
    }

    /// <summary>A copy of the shipped content with a level of the given parts, for looking at them only.</summary>
    static string CropContent(GameProcess game, int id, string[] parts)
    {
        var root = Path.Combine(game.Root, "content");
        CopyFolder(Repository.Path("content"), root);
        File.WriteAllText(Path.Combine(root, "scenarios", "test-crops.yaml"), $$"""
            id: {{id}}
            plantInfo: tomato
            plantPartsPrefabNames: [{{string.Join(", ", parts)}}]
            issues:
              - name: A look at the parts
                primaryCause: Abiotic
                primaryCauseSymptoms: [Yellowed]
            """);
        var group = Path.Combine(root, "groups", "beginner.yaml");
        File.WriteAllText(group, File.ReadAllText(group).Replace("  - 101", $"  - 101\n  - {id}"));
        return root;
    }

    /// <summary>A copy of the shipped content with a fusarium wilt level (9101) on the same parts: vessels browned, but no bacteria to stream.</summary>
    static string FungalContent(GameProcess game)
    {
        var root = Path.Combine(game.Root, "content");
        CopyFolder(Repository.Path("content"), root);
        File.WriteAllText(Path.Combine(root, "scenarios", "test-fusarium-wilt.yaml"), """
            id: 9101
            plantInfo: tomato
            plantPartsPrefabNames: [PlantParts/TomatoLeaves, PlantParts/TomatoStem, PlantParts/TomatoRoots]
            issues:
              - name: Fusarium wilt of tomato
                primaryCause: Fungal
                primaryCauseSymptoms: [Staining]
                partIssues:
                  - plantPartPrefabStr: PlantParts/TomatoStem
                    meshHotSpots:
                      - meshName: CutSurface
                        symptomGroup: StemInner
                        symptomTypes: [Staining]
            """);
        var group = Path.Combine(root, "groups", "beginner.yaml");
        File.WriteAllText(group, File.ReadAllText(group).Replace("  - 101", "  - 101\n  - 9101"));
        return root;
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [WindowFact]
    public void TheStreamTest_ShowsOozeInTheJar_ForBacterialWilt_AndClearWaterForFusariumWilt()
    {
        using var bacterial = new GameProcess();
        bacterial.Play("game-stream.txt", "--scenario", "101", "--part", "1", "--seed", "1");
        var ooze = Screenshot.Load(bacterial.Shot("game-stream.png", "game-stream-bacterial.png"));
        using var fungal = new GameProcess();
        fungal.Play("game-stream.txt", "--content-dir", FungalContent(fungal), "--scenario", "9101", "--part", "1", "--seed", "1");
        var clear = Screenshot.Load(fungal.Shot("game-stream.png", "game-stream-fungal.png"));

        // The two runs differ only where milky threads stream down from the cut end into the water.
        var water = new Region(560, 380, 160, 180);
        double whiter = Brighter(ooze, clear, water);
        Assert.True(whiter > 0.03, $"no ooze: {whiter:P1} of the water below the cut end is whiter with bacteria");
        Assert.True(Changed(ooze, clear, new Region(0, 0, 1280, 360)) < 0.002, "the two runs differ above the water");
        Assert.True(Changed(ooze, clear, new Region(0, 0, 520, 720)) < 0.002, "the two runs differ beside the jar");
        // The jar is there in both: its glass and water lighten the backdrop round the stem.
        foreach (var shot in new[] { ooze, clear })
            Assert.True(shot.Fraction(new Region(520, 300, 40, 250), p => Screenshot.Luminance(p) > 190) > 0.5, "no jar beside the stem");

        ReferenceImages.Committed.AssertMatches(Path.Combine(bacterial.ShotsDir, "game-stream.png"), "game-stream-bacterial");
        ReferenceImages.Committed.AssertMatches(Path.Combine(fungal.ShotsDir, "game-stream.png"), "game-stream-fungal");
    }
}
