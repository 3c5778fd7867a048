using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>
/// The investigation's dialogs in a real window: the plant-part strip, the tagging dialog before and after a tick,
/// the label pointing at the tagged spot, the close-up photo and the hand lens, and eight long symptom names in
/// French and Chinese. Every shot is kept as an artefact and compared with its reference.
/// </summary>
public sealed class InvestigationWindowTests
{
    // At 1280 × 720 a canvas unit of the 1920 × 1080 layout is two thirds of a pixel.
    static Region At(float x, float y, float w, float h) => new((int)(x * 2 / 3), (int)(y * 2 / 3), (int)(w * 2 / 3), (int)(h * 2 / 3));

    static (int R, int G, int B) Rgb(uint p) => ((int)(p >> 16 & 0xFF), (int)(p >> 8 & 0xFF), (int)(p & 0xFF));

    static bool Card(uint p) => Screenshot.ChannelDelta(p, 0x364F3C) < 14;
    static bool LeafDisc(uint p) => Screenshot.ChannelDelta(p, 0x4E8F4B) < 24;
    static bool Ticked(uint p) { var (r, g, b) = Rgb(p); return g > 130 && g > r + 25 && g > b + 40; }
    static bool Cream(uint p) { var (r, g, b) = Rgb(p); return r > 225 && g > 220 && b > 200; }
    static bool Leafy(uint p) { var (r, g, b) = Rgb(p); return g > r + 15 && g > b + 15; }
    static bool Brass(uint p) { var (r, g, b) = Rgb(p); return r > 150 && g > 100 && g < 190 && b < 110 && r > b + 70; }

    [WindowFact]
    public void TaggingTheFoliage_ThenItsLabel_AndItsCloseUpPhoto()
    {
        using var game = new GameProcess();
        game.Play("game-investigation.txt", "--scenario", "101", "--part", "0", "--seed", "1");
        var stage = Screenshot.Load(game.Shot("inv-stage.png", "inv-stage.png"));
        var symptoms = Screenshot.Load(game.Shot("inv-symptoms.png", "inv-symptoms.png"));
        var ticked = Screenshot.Load(game.Shot("inv-ticked.png", "inv-ticked.png"));
        var details = Screenshot.Load(game.Shot("inv-details.png", "inv-details.png"));
        var photo = Screenshot.Load(game.Shot("inv-photo.png", "inv-photo.png"));

        // The strip down the left: three discs on a dark panel, the first (the leaves, shown) leaf green in a cream ring.
        Assert.True(stage.Fraction(At(54, 381, 104, 104), LeafDisc) > 0.3, "the shown part's icon is not lit");
        Assert.True(stage.Fraction(At(54, 381, 104, 104), Cream) > 0.1, "the shown part's icon has no cream ring");
        Assert.True(stage.Fraction(At(54, 531, 104, 104), Cream) < 0.01, "a part not shown is lit");

        // Eight tick boxes in two columns, unticked; the first turns green when clicked, the others stay.
        var first = At(416, 324, 530, 92);
        for (int i = 0; i < 8; i++)
            Assert.True(symptoms.Fraction(At(416 + i % 2 * 558 + 100, 324 + i / 2 * 108 + 6, 300, 10), Card) > 0.5, $"no box {i + 1}");
        Assert.True(ticked.Fraction(first, Ticked) > 0.5, "the clicked box is not ticked");
        Assert.True(ticked.Fraction(At(974, 324, 530, 92), Ticked) < 0.05, "a box not clicked is ticked");

        // The label at the top right and its line running down towards the tagged spot.
        Assert.True(details.Fraction(At(1420, 210, 420, 60), p => Screenshot.ChannelDelta(p, 0x2A3D2F) < 30) > 0.4, "no label");
        Assert.True(details.Fraction(new Region(650, 250, 280, 150), Cream) > 0.002, "no line from the label");

        // The photo: a cream print round a picture of the leaves, drawn in the window at full detail.
        Assert.True(photo.Fraction(new Region(388, 88, 504, 8), Cream) > 0.8, "no print border");
        var picture = new Region(400, 100, 480, 480);
        Assert.True(photo.Fraction(picture, Leafy) > 0.1, "no leaves in the photo");
        Assert.True(photo.DistinctColours(picture) > 2000, "the photo looks flat");

        foreach (var name in new[] { "inv-stage", "inv-symptoms", "inv-ticked", "inv-details", "inv-photo" })
            ReferenceImages.Committed.AssertMatches(Path.Combine(game.ShotsDir, name + ".png"), "game-" + name);
    }

    /// <summary>The longest symptom names in French, with the Chinese ones for the same symptoms.</summary>
    const string LongNames = "[Frass, Staining, SurfaceGrowth, AbnormalColor, WitchesBroom, FruitingBodies, ReducedSize, BoreHoles]";

    [WindowFact]
    public void EightLongSymptomNames_FitTheirBoxes_InFrenchAndChinese_AndTheLensLooksClose()
    {
        var runs = new[] { ("fre", 2), ("chi", 4) }.Select(language => Task.Run(() =>
        {
            var game = new GameProcess();
            Directory.CreateDirectory(game.DataDir);
            File.WriteAllText(Path.Combine(game.DataDir, "preferences.json"), $$"""{ "language": { "int": {{language.Item2}} } }""");
            game.Play("game-investigation-lens.txt", "--content-dir", LensContent(game), "--scenario", "101", "--part", "0", "--seed", "1");
            return (Language: language.Item1, Game: game);
        })).ToArray();
        foreach (var run in runs)
        {
            var (language, game) = run.GetAwaiter().GetResult();
            using (game)
            {
                var symptoms = Screenshot.Load(game.Shot("inv-symptoms.png", $"inv-symptoms-{language}.png"));
                var lens = Screenshot.Load(game.Shot("inv-lens.png", $"inv-lens-{language}.png"));
                for (int i = 0; i < 8; i++)
                    Assert.True(symptoms.Fraction(At(416 + i % 2 * 558 + 100, 324 + i / 2 * 108 + 34, 300, 24), p => Screenshot.Luminance(p) > 160) > 0.01, $"{language}: box {i + 1} shows no name");
                // The lens: a brass rim round the leaves, seen closer than the sample is.
                Assert.True(lens.Fraction(new Region(398, 330, 14, 20), Brass) > 0.5, $"{language}: no brass rim at the lens's left");
                Assert.True(lens.Fraction(new Region(470, 160, 340, 340), Leafy) > 0.15, $"{language}: no leaves in the lens");
                ReferenceImages.Committed.AssertMatches(Path.Combine(game.ShotsDir, "inv-symptoms.png"), $"game-inv-symptoms-{language}");
                ReferenceImages.Committed.AssertMatches(Path.Combine(game.ShotsDir, "inv-lens.png"), $"game-inv-lens-{language}");
            }
        }
    }

    /// <summary>A copy of the shipped content whose scenario 101 foliage offers <see cref="LongNames"/> and the hand lens.</summary>
    static string LensContent(GameProcess game)
    {
        var root = Path.Combine(game.Root, "content");
        CopyFolder(Repository.Path("content"), root);
        var issue = Path.Combine(root, "issues", "tomato-bacterial-wilt.yaml");
        string text = File.ReadAllText(issue);
        text = text.Replace("        symptomTypes: [Wilted]\n        closeUpImage: images/closeups/tomato-wilted-green-canopy\n",
            $"        symptomTypes: {LongNames}\n        closeUpImage: images/closeups/tomato-wilted-green-canopy\n        closeUpUsesLens: true\n");
        Assert.Contains(LongNames, text);
        File.WriteAllText(issue, text);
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
}
