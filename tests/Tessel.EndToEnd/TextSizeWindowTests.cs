using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>
/// The game at the largest text size (150 %) in a real window at 1280 × 720, in English, French, Chinese and
/// Swahili: the briefing, then Escape opens the pause menu over it and Escape resumes. The English briefing and
/// pause menu are compared with their references; every shot is kept to be looked at.
/// </summary>
public sealed class TextSizeWindowTests
{
    static bool Green(uint p) => (int)(p >> 8 & 0xFF) > (int)(p >> 16 & 0xFF) + 25 && (int)(p >> 8 & 0xFF) > (int)(p & 0xFF) + 25;

    [WindowTheory]
    [InlineData("en", 1)]
    [InlineData("fr", 2)]
    [InlineData("zh", 4)]
    [InlineData("sw", 5)]
    public void TheBriefingAndThePauseMenu_At150Percent_AndEscapeInAndOut(string tag, int languageKey)
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.DataDir);
        File.WriteAllText(Path.Combine(game.DataDir, "preferences.json"),
            $"{{ \"language\": {{ \"int\": {languageKey} }}, \"{Framework.UserPreferences.TextSizeKey}\": {{ \"int\": 150 }} }}");
        var run = game.Play("large-text.txt", "--scenario", "101", "--seed", "7");
        Assert.DoesNotContain("Error: ", run.Errors);
        var briefing = game.Shot("large-briefing.png", $"large-briefing-{tag}.png");
        var pause = game.Shot("large-pause.png", $"large-pause-{tag}.png");
        var resumed = Screenshot.Load(game.Shot("large-resumed.png", $"large-resumed-{tag}.png"));
        if (tag == "en")
        {
            ReferenceImages.Committed.AssertMatches(briefing, "large-briefing-en");
            ReferenceImages.Committed.AssertMatches(pause, "large-pause-en");
        }
        // The pause menu's green Resume button shows after the first Escape and is gone after the second.
        var region = new Region(440, 240, 400, 200);
        Assert.True(Screenshot.Load(pause).Fraction(region, Green) > 0.05, "Escape did not open the pause menu");
        Assert.True(resumed.Fraction(region, Green) < Screenshot.Load(pause).Fraction(region, Green) / 2, "the second Escape did not resume");
    }
}
