using System.Diagnostics;

namespace Tessel.EndToEnd;

public class GalleryTests
{
    const uint Background = 0x1E2B22, PanelFill = 0x2A3D2F;

    /// <summary>The panels of the gallery in layout units of the 1920 × 1080 reference (left, top, width, height).</summary>
    static readonly (string Name, float X, float Y, float W, float H)[] Panels =
    [
        ("buttons", 80, 164, 560, 280),
        ("account", 670, 164, 610, 280),
        ("nine-slice", 1310, 164, 530, 280),
        ("drag and drop", 80, 474, 860, 270),
        ("scroll", 970, 474, 870, 270),
        ("texts", 80, 774, 1760, 286),
    ];

    [WindowFact]
    public void Gallery_At1280x720_ShowsEveryPanelWithTextInside() => CheckGallery(1280, 720);

    [WindowFact]
    public void Gallery_At1024x768_FitsTheNarrowerWindow() => CheckGallery(1024, 768);

    static void CheckGallery(int width, int height)
    {
        using var game = new GameProcess();
        var reference = $"gallery-{width}x{height}";
        game.Play("still.txt", "--scene", "gallery", "--width", $"{width}", "--height", $"{height}");
        var png = game.Shot("still.png", reference + ".png");
        var shot = Screenshot.Load(png);
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // The reference layout is scaled to fit and centred.
        float scale = Math.Min(width / 1920f, height / 1080f);
        float left = (width - 1920 * scale) / 2, top = (height - 1080 * scale) / 2;
        Region At(float x, float y, float w, float h) =>
            new((int)(left + x * scale), (int)(top + y * scale), (int)(w * scale), (int)(h * scale));

        Assert.Equal(Background, shot[1, 1]);
        Assert.True(shot.DistinctColours() >= 200, $"only {shot.DistinctColours()} colours: text and soft edges are missing");

        foreach (var (name, x, y, w, h) in Panels)
        {
            var fill = shot.Background(At(x + w - 120, y + 20, 90, 40));
            Assert.True(Near(fill, PanelFill, 3), $"{name}: panel colour {fill:X6}");
            double headingText = shot.Fraction(At(x + 24, y + 16, w / 2, 52), Bright);
            Assert.True(headingText > 0.03, $"{name}: no heading text ({headingText:P1})");
        }

        // The focused email field: a light field, a leaf-green focus ring, and dark text on it.
        var email = At(850, 248, 398, 60);
        Assert.True(shot.Fraction(email, p => Screenshot.Luminance(p) > 200) > 0.3, "the email field is not light");
        Assert.True(shot.Fraction(At(846, 244, 406, 68), p => Near(p, 0x9CC87A, 40)) > 0.02, "no focus ring around the focused field");
        Assert.True(shot.Fraction(At(870, 328, 300, 60), p => Screenshot.Luminance(p) < 90) > 0.02, "the password's stars are missing");

        // The Chinese sentence is drawn (the fallback face), not left blank.
        Assert.True(shot.Fraction(At(180, 896 + 4 * 31, 500, 31), Bright) > 0.04, "the Chinese sentence is blank");

        // Nothing reaches the window's edges: every panel and its text lie inside.
        foreach (var edge in new[] { new Region(0, 0, width, 3), new Region(0, height - 3, width, 3), new Region(0, 0, 3, height), new Region(width - 3, 0, 3, height) })
            Assert.Equal(0.0, shot.Fraction(edge, p => Screenshot.Luminance(p) > 70));

        ReferenceImages.Committed.AssertMatches(png, reference);
    }

    /// <summary>
    /// A script drags the Leaf card to the lab bench, turns the wheel over the card row, and types into the
    /// password field (scripts/gallery-driven.txt); the shot taken afterwards shows each result.
    /// </summary>
    [WindowFact]
    public void Gallery_DrivenByAScript_MovesCardsScrollsAndTypes()
    {
        using var game = new GameProcess();
        game.Play("gallery-driven.txt", "--scene", "gallery", "--width", "1280", "--height", "720");
        var png = game.Shot("gallery-driven.png", "gallery-driven.png");
        CheckDriven(Screenshot.Load(png));
        ReferenceImages.Committed.AssertMatches(png, "gallery-driven");
    }

    /// <summary>What the drag, the wheel and the typing leave on screen, at 1280 × 720 (layout scale 2/3).</summary>
    static void CheckDriven(Screenshot shot)
    {
        Region At(float x, float y, float w, float h) => new((int)(x * 2 / 3f), (int)(y * 2 / 3f), (int)(w * 2 / 3f), (int)(h * 2 / 3f));

        // The bench now holds two cards (its second slot has a label), the field tray's last slot is empty.
        Assert.True(shot.Fraction(At(718, 592, 170, 52), Bright) > 0.03, "no card landed on the lab bench");
        Assert.Equal(0.0, shot.Fraction(At(128, 658, 170, 52), Bright));
        // Three wheel notches of 40 units moved the first card's dot (reference x 1030) out of view.
        Assert.True(shot.Fraction(At(1024, 574, 40, 40), p => Near(p, 0xB08455, 30)) < 0.05, "the card row did not scroll");
        // The password field has the focus ring and ten stars.
        Assert.True(shot.Fraction(At(846, 324, 406, 68), p => Near(p, 0x9CC87A, 40)) > 0.02, "the password field has no focus ring");
    }

    /// <summary>
    /// The one test through real X events, as a user's mouse and keyboard make them: xdotool drags the Leaf card to
    /// the lab bench, turns the wheel over the card row, and types into the password field. Every other window test
    /// replays a script; this one keeps the window's own input honest, so it waits in real time.
    /// </summary>
    [WindowFact]
    public void Gallery_DrivenByTheMouseAndKeyboard_MovesCardsScrollsAndTypes()
    {
        using var game = new GameProcess();
        var png = Path.Combine(game.Root, "shots", "gallery-xdotool.png");
        var driven = DateTime.MaxValue;
        var driver = Task.Run(() =>
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Tessel$").Split('\n')[0].Trim();
            // The window is mapped before its first frames are drawn; give the scene a moment to build.
            Thread.Sleep(500);
            // Leaf: the first card of the field tray (reference 213, 618); the bench at (713, 636). Scale 2/3 at 1280 × 720.
            Xdotool("mousemove", "--window", window, "142", "412");
            Thread.Sleep(200);
            Xdotool("mousedown", "1");
            for (int i = 1; i <= 12; i++)
            {
                Thread.Sleep(40);
                Xdotool("mousemove", "--window", window, $"{142 + i * 28}", $"{412 + i}");
            }
            Thread.Sleep(150);
            Xdotool("mouseup", "1");
            Thread.Sleep(300);
            Xdotool("mousemove", "--window", window, "900", "420");
            Thread.Sleep(200);
            for (int i = 0; i < 3; i++) { Xdotool("click", "5"); Thread.Sleep(120); }
            Xdotool("mousemove", "--window", window, "700", "238");
            Thread.Sleep(200);
            Xdotool("mousedown", "1");
            Thread.Sleep(60);
            Xdotool("mouseup", "1");
            Thread.Sleep(300);
            Xdotool("key", "End");
            Xdotool("type", "--delay", "60", "42");
            Thread.Sleep(200);
            Xdotool("mousemove", "--window", window, "1200", "60");
            driven = DateTime.UtcNow;
        });

        // About three seconds of driving after the window shows; the shot comes at six seconds or later (60 fps at most).
        var run = game.Run(TimeSpan.FromSeconds(90),
            "--scene", "gallery", "--width", "1280", "--height", "720",
            "--screenshot", png, "--screenshot-frame", "360", "--exit-after-screenshot");
        var ended = DateTime.UtcNow;
        Assert.True(driver.Wait(TimeSpan.FromSeconds(30)), "xdotool did not finish");
        Assert.False(run.TimedOut, run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(driven < ended, "the shot was taken before xdotool had finished: the machine is too slow for --screenshot-frame 360");
        Assert.True(File.Exists(png), "no screenshot was written\n" + run);
        GameProcess.KeepArtifact(png);
        CheckDriven(Screenshot.Load(png));
    }

    static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
        return output;
    }

    static bool Bright(uint p) => Screenshot.Luminance(p) > 170;

    static bool Near(uint a, uint b, int tolerance = 6) => Screenshot.Near(a, b, tolerance);
}
