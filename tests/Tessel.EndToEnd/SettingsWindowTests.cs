using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>
/// The learner's settings in a real window at 1280 × 720: from the main menu in four languages, with the volume
/// stepped by the keyboard and a text size picked, and from the game's pause menu. Each shot is compared with its
/// reference; places are given in the 1920 × 1080 layout.
/// </summary>
public sealed class SettingsWindowTests
{
    const float Scale = 1280f / 1920f;

    static Region At(float x, float y, float w, float h) => new((int)(x * Scale), (int)(y * Scale), (int)(w * Scale), (int)(h * Scale));

    static bool Green(uint p) => (int)(p >> 8 & 0xFF) > (int)(p >> 16 & 0xFF) + 25 && (int)(p >> 8 & 0xFF) > (int)(p & 0xFF) + 25;

    static Screenshot Shot(GameProcess game, string file)
    {
        var png = game.Shot(file, file);
        ReferenceImages.Committed.AssertMatches(png, Path.GetFileNameWithoutExtension(file));
        return Screenshot.Load(png);
    }

    [WindowFact]
    public void TheMenusSettings_InFourLanguages_FollowTheMouseAndTheKeys()
    {
        using var game = new GameProcess();
        var run = game.Play("settings-1280x720.txt", "--width", "1280", "--height", "720", "--splash-hold", "30");
        Assert.DoesNotContain("Error: ", run.Errors);
        var shots = new[] { "en", "keys-en", "fr", "zh", "sw" }.ToDictionary(n => n, n => Shot(game, $"settings-{n}-1280x720.png"));

        var en = shots["en"];
        Assert.True(en.Fraction(At(1122, 258, 30, 28), Green) > 0.6, "the sound switch is not on");
        Assert.True(en.Fraction(At(1180, 386, 400, 10), Green) > 0.6, "the volume is not full");
        Assert.True(en.Fraction(At(1098, 616, 34, 34), Green) > 0.08, "100 % is not ticked");

        // A click in the middle of the track and two steps down, one up: four tenths; then 150 % clicked.
        var keys = shots["keys-en"];
        Assert.True(keys.Fraction(At(1180, 386, 120, 10), Green) > 0.6, "the volume's fill is gone");
        Assert.True(keys.Fraction(At(1450, 386, 150, 10), Green) < 0.1, "the volume did not go down");
        Assert.True(keys.Fraction(At(1570, 616, 34, 34), Green) > 0.08, "150 % is not ticked");
        Assert.True(keys.Fraction(At(1098, 616, 34, 34), Green) < 0.02, "100 % is still ticked");
        var stored = File.ReadAllText(Path.Combine(game.DataDir, "preferences.json"));
        Assert.Contains("\"pref-text-size\"", stored);
        Assert.Contains("0.4", stored);

        foreach (var language in new[] { "fr", "zh", "sw" })
            Assert.True(Difference(en, shots[language], At(728, 224, 1064, 456)) > 0.01, $"{language}: the settings read as the English ones");
    }

    [WindowFact]
    public void ThePauseMenu_OpensTheSameSettings_AndEscapeGoesBack()
    {
        using var game = new GameProcess();
        var run = game.Play("game-settings.txt", "--scenario", "101", "--seed", "1");
        Assert.DoesNotContain("Error: ", run.Errors);
        var pause = Shot(game, "game-pause.png");
        var settings = Shot(game, "game-settings.png");
        var keys = Shot(game, "game-settings-keys.png");
        var back = Screenshot.Load(game.Shot("game-settings-closed.png", "game-settings-closed.png"));

        // The pause menu's green Resume button; over it, the settings' sound switch shows on (played while paused).
        Assert.True(pause.Fraction(At(760, 380, 300, 40), Green) > 0.5, "no pause menu");
        Assert.True(settings.Fraction(At(822, 364, 30, 28), Green) > 0.6, "the sound switch does not show on");
        // Three Tabs reach the volume past the two switches, and two steps down leave the track's end bare.
        Assert.True(keys.Fraction(At(900, 494, 200, 8), Green) > 0.6, "the volume's fill is gone");
        Assert.True(keys.Fraction(At(1340, 494, 40, 8), Green) < 0.1, "the keys did not turn the volume down");
        Assert.True(Difference(pause, back, new Region(0, 0, 1280, 720)) < 0.01, "Escape did not go back to the pause menu");
    }

    /// <summary>The share of a region's pixels whose brightness differs clearly between two screenshots.</summary>
    static double Difference(Screenshot a, Screenshot b, Region region)
    {
        int differ = 0, n = 0;
        for (int y = region.Y; y < region.Y + region.Height; y++)
            for (int x = region.X; x < region.X + region.Width; x++)
            {
                n++;
                if (Math.Abs(Screenshot.Luminance(a[x, y]) - Screenshot.Luminance(b[x, y])) > 60) differ++;
            }
        return differ / (double)n;
    }
}
