namespace Tessel.EndToEnd;

/// <summary>The developer console and the investigation overlay in a real window, opened and used by scripted keys.</summary>
public sealed class ConsoleWindowTests
{
    static bool Red(uint p) => (p >> 16 & 0xFF) > 170 && (p >> 8 & 0xFF) < 90 && (p & 0xFF) < 90;

    static bool Light(uint p) => Screenshot.Luminance(p) > 180;

    [WindowFact]
    public void TheConsole_ShowsTheLogWithTheErrorInRed_AndTheOverlayItsLines()
    {
        using var game = new GameProcess();
        var run = game.Run(TimeSpan.FromSeconds(60), "--hidden", "--input-script", Tessel.TestSupport.Repository.Path("tests", "Tessel.EndToEnd", "scripts", "game-console.txt"),
            "--shots-dir", game.ShotsDir, "--scenario", "101", "--part", "0");
        Assert.True(run.ExitCode == 0 && !run.TimedOut, run.ToString());
        // The wrong argument is the one error: the console writes it to the error log as well.
        Assert.Equal(["[error] ERROR: Invalid argument 'maybe' expected type 'System.Boolean'"],
            run.Errors.Split('\n').Where(l => l.Contains("[error]")).Select(l => l.Trim()));
        var console = Screenshot.Load(game.Shot("game-console.png", "game-console.png"));
        var overlay = Screenshot.Load(game.Shot("game-overlay.png", "game-overlay.png"));

        // The panel covers the top 400 lines of 720 in the dark background; its log ends with the error, in red, above the usage line.
        Assert.True(Screenshot.Luminance(console[640, 360]) > 200, "no light input line");
        Assert.True(Screenshot.Luminance(console[900, 200]) < 60, "no dark panel over the top of the window");
        Assert.True(console.Fraction(new Region(30, 270, 500, 30), Red) > 0.02, "the error line is not red");
        Assert.True(console.Fraction(new Region(30, 60, 800, 250), Light) > 0.03, "no log lines");
        Assert.True(Screenshot.Luminance(console[200, 450]) > 150, "the sample's backdrop is covered below the panel");

        // Hidden again, the panel is gone; the overlay's lines sit on their dark backdrop at the top left, the unfound symptoms red.
        Assert.True(Screenshot.Luminance(overlay[900, 200]) > 150, "the console is still shown");
        Assert.True(Screenshot.Luminance(overlay[190, 150]) < 120, "no backdrop behind the overlay");
        Assert.True(overlay.Fraction(new Region(0, 60, 200, 190), Light) > 0.01, "no overlay lines");
        Assert.True(overlay.Fraction(new Region(30, 125, 100, 90), Red) > 0.01, "the symptoms are not red");
    }
}
