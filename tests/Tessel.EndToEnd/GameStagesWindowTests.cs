/*
 * Plays a scripted briefing in a separate game process, once for each language, and loads the five
 * screenshots it takes. Neighbouring shots are compared inside fixed rectangles: a part's
 * rectangle must change when its turn comes and stay almost still before that. The final shots are
 * then matched against committed reference images.
 */
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>The stages of a level in a real window: the briefing revealed part by part, in English and in Swahili.</summary>
public sealed class GameStagesWindowTests
{
    /// <summary>
    /// Gives the share, from 0 to 1, of the region's pixels whose channel delta is above 24, so
    /// slight rendering differences don't count. For the Next region, 186 × 50 = 9300 pixels, a
    /// result above 0.3 means more than 2790 changed.
    /// </summary>
    static double Changed(Screenshot a, Screenshot b, Region region)
    {
        long changed = 0, all = 0;
        for (int y = region.Y; y < region.Y + region.Height; y++)
            for (int x = region.X; x < region.X + region.Width; x++, all++)
                if (Screenshot.ChannelDelta(a[x, y], b[x, y]) > 24) changed++;
        return changed / (double)all;
    }

    /// <summary>
    /// The order matters: index and name form the shot's file name, so index 1 is briefing-2-field.
    /// </summary>
    static readonly string[] Reveals = ["weather", "field", "crops", "yield", "done"];

    // Where each part appears at 1280 × 720 (two thirds of the layout's 1920 × 1080).
    static readonly Region Field = new(790, 190, 420, 190), Crops = new(790, 420, 420, 90), Yield = new(790, 540, 420, 66), Next = new(1060, 640, 186, 50);

    [WindowTheory]
    [InlineData("en", 1)]
    [InlineData("sw", 5)]
    public void TheBriefing_IsRevealedPartByPart_AndOpensTheInvestigationAtTheEnd(string language, int languageKey)
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.DataDir);
        // Must be written before Play starts the process, which picks its language from it.
        File.WriteAllText(Path.Combine(game.DataDir, "preferences.json"), $$"""{ "language": { "int": {{languageKey}} } }""");
        game.Play("game-briefing.txt", "--scenario", "101");

        var shots = new Screenshot[Reveals.Length];
        for (int i = 0; i < Reveals.Length; i++)
        {
            string name = $"briefing-{i + 1}-{Reveals[i]}";
            shots[i] = Screenshot.Load(game.Shot(name + ".png", $"{name}-{language}.png"));
        }

        // The cards are close to the backdrop in colour: their pictures and texts are what changes.
        Assert.True(Changed(shots[0], shots[1], Field) > 0.2, "the field did not appear second");
        Assert.True(Changed(shots[0], shots[1], Crops) < 0.005, "the crops appeared with the field");
        Assert.True(Changed(shots[1], shots[2], Crops) > 0.03, "the previous crops did not appear third");
        Assert.True(Changed(shots[1], shots[2], Yield) < 0.005, "the yield loss appeared with the crops");
        Assert.True(Changed(shots[2], shots[3], Yield) > 0.03, "the yield loss did not appear last");
        Assert.True(Changed(shots[3], shots[4], Next) > 0.3, "the Next button did not show at the end");
        Assert.True(Changed(shots[0], shots[3], Next) < 0.005, "the Next button showed before the end");

        // English is matched at each step, Swahili only at the fully revealed end.
        foreach (var i in language == "en" ? [0, 1, 2, 3, 4] : new[] { 4 })
        {
            string name = $"briefing-{i + 1}-{Reveals[i]}";
            ReferenceImages.Committed.AssertMatches(Path.Combine(game.ShotsDir, name + ".png"), $"{name}-{language}");
        }
    }
}
