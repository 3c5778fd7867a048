namespace Tessel.EndToEnd;

public class SplashTests
{
    [WindowFact]
    public void Splash_ShowsNonBlankWindow()
    {
        using var game = new GameProcess();
        var png = Path.Combine(game.Root, "shots", "splash.png");

        var run = game.Run(TimeSpan.FromSeconds(60),
            "--scene", "Splash", "--screenshot", png, "--screenshot-frame", "30", "--exit-after-screenshot");

        Assert.False(run.TimedOut, run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        Assert.True(File.Exists(png), "no screenshot was written\n" + run);
        GameProcess.KeepArtifact(png);

        var shot = Screenshot.Load(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // Anti-aliased text and shapes on a flat background give many shades; a blank or cleared frame gives one or two.
        Assert.True(shot.DistinctColours() >= 30, $"only {shot.DistinctColours()} colours");

        var middle = new Region(0, shot.Height * 3 / 10, shot.Width, shot.Height * 4 / 10);
        static bool Bright(uint p) => Screenshot.Luminance(p) > 180;
        double text = shot.Fraction(middle, Bright);
        Assert.InRange(text, 0.005, 0.2);
        // The name is centred: its bright pixels balance around the middle of the window.
        Assert.InRange(shot.MeanX(middle, Bright), shot.Width * 0.4, shot.Width * 0.6);
        Assert.Equal(0.0, shot.Fraction(new Region(0, 0, shot.Width, shot.Height / 5), Bright));
    }
}
