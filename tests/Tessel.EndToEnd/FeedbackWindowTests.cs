namespace Tessel.EndToEnd;

/// <summary>
/// The feedback screen in a real window, reached by playing the tomato's bacterial wilt through every stage with the
/// mouse: a pass and a fail, each with a metric's pop-up open, in English and in Swahili. The shots are kept as
/// artefacts (feedback-*.png) to be looked at; the play's times vary with the frame rate, so they are checked by
/// their pixels, not against references.
/// </summary>
public sealed class FeedbackWindowTests
{
    static bool Gold(uint p) => (p >> 16 & 0xFF) > 190 && (p >> 8 & 0xFF) > 150 && (p & 0xFF) < 140;

    static bool Green(uint p) => (p >> 8 & 0xFF) > (p >> 16 & 0xFF) + 20 && (p >> 8 & 0xFF) > (p & 0xFF) + 20;

    static bool Earthy(uint p) => (p >> 16 & 0xFF) > (p >> 8 & 0xFF) + 12 && (p >> 16 & 0xFF) > (p & 0xFF) + 30;

    [WindowTheory]
    [InlineData("passed", "eng", 1)]
    [InlineData("failed", "eng", 1)]
    [InlineData("passed", "swa", 5)]
    [InlineData("failed", "swa", 5)]
    public void AFinishedPlay_ShowsItsResult_AndAMetricsPopUp(string result, string language, int languageKey)
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.DataDir);
        File.WriteAllText(Path.Combine(game.DataDir, "preferences.json"), $"{{ \"language\": {{ \"int\": {languageKey} }} }}");
        game.Play($"feedback-{result}.txt", TimeSpan.FromMinutes(3), "--scenario", "101", "--part", "0", "--seed", "7");
        var screen = Screenshot.Load(game.Shot($"feedback-{result}.png", $"feedback-{result}-{language}.png"));
        var tip = Screenshot.Load(game.Shot($"feedback-{result}-tip.png", $"feedback-{result}-tip-{language}.png"));
        bool passed = result == "passed";

        // One star earned by the pass, none by the fail; the empty slots show either way.
        double firstStar = screen.Fraction(new Region(522, 112, 64, 64), Gold);
        Assert.True(passed ? firstStar > 0.2 : firstStar < 0.01, $"first star gold: {firstStar:P1}");
        Assert.True(screen.Fraction(new Region(700, 118, 54, 54), Gold) < 0.01, "a third star that was not earned");
        // The background takes the result's tint: green for a pass, earth for a fail.
        uint corner = screen[6, 714];
        Assert.True(passed ? Green(corner) || (corner >> 8 & 0xFF) > (corner >> 16 & 0xFF) : Earthy(corner) || (corner >> 16 & 0xFF) > (corner >> 8 & 0xFF),
            $"background {corner:X6}");
        // The way on: Continue (green) after a pass, Skip (earth) after a fail.
        var way = new Region(1000, 655, 200, 30);
        Assert.True(passed ? screen.Fraction(way, Green) > 0.5 : screen.Fraction(way, Earthy) > 0.5, "the progression or skip button");

        // The pop-up: its panel over a darkened screen, its percentage in a green ring.
        Assert.True(tip.Fraction(new Region(775, 262, 143, 143), Green) > 0.05, "no percentage ring in the pop-up");
        Assert.True(Screenshot.Luminance(tip[20, 700]) < Screenshot.Luminance(screen[20, 700]), "the screen behind the pop-up is not darkened");
    }
}
