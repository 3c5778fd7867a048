namespace Tessel.EndToEnd;

/// <summary>
/// The front door in a real window, replayed from scripts/menu-WxH.txt: the splash, mode selection, the main
/// buttons, credits, settings and the quit dialog in English, then the same screens after choosing Chinese in
/// the language chooser; choosing Quit then ends the game. Each shot is checked for what it must show; those at
/// 1280 × 720 are also compared with their references.
/// </summary>
public sealed class MainMenuWindowTests
{
    static readonly string[] Screens = ["mode-selection", "main-buttons", "credits", "settings", "quit"];

    /// <summary>Both sizes at once, each in its own process, to keep the wait short.</summary>
    [WindowFact]
    public void TheFrontDoor_InEnglishThenChinese_At1280x720And1920x1080()
    {
        using var small = new GameProcess();
        using var large = new GameProcess();
        var runs = new[] { Task.Run(() => Play(small, 1280, 720)), Task.Run(() => Play(large, 1920, 1080)) };
        Task.WaitAll(runs);
        Check(small, runs[0].Result, 1280, 720);
        Check(large, runs[1].Result, 1920, 1080);
    }

    // A long hold: the script's click ends it, as a learner's would.
    static GameRun Play(GameProcess game, int width, int height) =>
        game.Play($"menu-{width}x{height}.txt", "--width", $"{width}", "--height", $"{height}", "--splash-hold", "30");

    static void Check(GameProcess game, GameRun run, int width, int height)
    {
        Assert.Contains($"is running in a {width} × {height} window.", run.Output);
        Assert.DoesNotContain("Error: ", run.Errors);

        var shots = new Dictionary<string, Screenshot>();
        foreach (var name in Screens.SelectMany(s => new[] { s + "-en", s + "-zh" }).Append("splash"))
        {
            var file = $"menu-{name}-{width}x{height}.png";
            var png = game.Shot(file, file);
            shots[name] = Screenshot.Load(png);
            Assert.Equal((width, height), (shots[name].Width, shots[name].Height));
            // References are kept for the smaller window only; the larger one is held to the same checks below.
            if (width == 1280) ReferenceImages.Committed.AssertMatches(png, Path.GetFileNameWithoutExtension(file));
        }

        float s = width / 1920f;
        Region At(float x, float y, float w, float h) => new((int)(x * s), (int)(y * s), (int)(w * s), (int)(h * s));

        var splash = shots["splash"];
        Assert.InRange(splash.Fraction(At(0, 324, 1920, 432), Bright), 0.005, 0.2);
        Assert.Equal(0.0, splash.Fraction(At(0, 0, 1920, 216), Bright));

        foreach (var language in new[] { "en", "zh" })
        {
            // Mode selection: the heading, a green and an earth-brown card beside the side panel with its title.
            var mode = shots["mode-selection-" + language];
            Assert.True(mode.Fraction(At(728, 124, 900, 72), Bright) > 0.03, $"{language}: no mode selection heading");
            Assert.True(mode.Fraction(At(200, 96, 360, 100), Bright) > 0.05, $"{language}: no title beside the side panel");
            Assert.True(mode.Fraction(At(770, 352, 120, 60), Green) > 0.9, $"{language}: the demonstration card is not green");
            Assert.True(mode.Fraction(At(1322, 352, 120, 60), Brown) > 0.9, $"{language}: the workshop card is not earth brown");

            var main = shots["main-buttons-" + language];
            Assert.True(main.Fraction(At(880, 366, 260, 80), Green) > 0.5, $"{language}: no green play button");
            Assert.True(main.Fraction(At(728, 124, 900, 72), Bright) > 0.03, $"{language}: no main buttons heading");

            // Credits: a page of text over a backdrop that dims the side panel.
            var credits = shots["credits-" + language];
            Assert.True(credits.Fraction(At(400, 260, 900, 300), Bright) > 0.02, $"{language}: no credits text");
            Assert.True(Mean(credits, At(110, 300, 300, 400)) < Mean(main, At(110, 300, 300, 400)) * 0.8, $"{language}: the backdrop does not dim the menu");

            // Settings: the sound switch is on (green), beside its label.
            var settings = shots["settings-" + language];
            Assert.True(settings.Fraction(At(1122, 258, 30, 28), Green) > 0.6, $"{language}: the sound switch is not on");
            Assert.True(settings.Fraction(At(756, 252, 110, 40), Bright) > 0.04, $"{language}: no sound label");

            // Quit: the question and the earth-brown quit button.
            var quit = shots["quit-" + language];
            Assert.True(quit.Fraction(At(1000, 642, 300, 40), Brown) > 0.6, $"{language}: no quit button");
            Assert.True(quit.Fraction(At(586, 380, 748, 200), Bright) > 0.02, $"{language}: no question");
        }

        // The same places in the two languages hold different writing: the menu was translated, not left in English.
        foreach (var (screen, region) in new[] { ("mode-selection", At(728, 124, 900, 72)), ("main-buttons", At(96, 266, 480, 400)),
                     ("settings", At(728, 124, 900, 72)), ("quit", At(586, 380, 748, 200)) })
            Assert.True(Difference(shots[screen + "-en"], shots[screen + "-zh"], region) > 0.02, $"{screen}: the Chinese screen reads as the English one");
    }

    static bool Bright(uint p) => Screenshot.Luminance(p) > 170;
    static bool Green(uint p) => (int)(p >> 8 & 0xFF) > (int)(p >> 16 & 0xFF) + 25 && (int)(p >> 8 & 0xFF) > (int)(p & 0xFF) + 25;
    static bool Brown(uint p) => (int)(p >> 16 & 0xFF) > (int)(p >> 8 & 0xFF) + 12 && (int)(p >> 8 & 0xFF) > (int)(p & 0xFF) + 12;

    static double Mean(Screenshot shot, Region region)
    {
        double sum = 0;
        int n = 0;
        for (int y = region.Y; y < region.Y + region.Height; y++)
            for (int x = region.X; x < region.X + region.Width; x++) { sum += Screenshot.Luminance(shot[x, y]); n++; }
        return sum / n;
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
