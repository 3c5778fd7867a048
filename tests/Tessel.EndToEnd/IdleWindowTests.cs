using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tessel.EndToEnd;

/// <summary>A window left alone stops redrawing, and still answers the first click at once.</summary>
public class IdleWindowTests
{
    [WindowFact]
    public void StillGallery_DrawsAFewFramesASecond_AndWakesForAClick()
    {
        using var game = new GameProcess();
        var shots = Path.Combine(game.DataDir, "Screenshots");
        string? failure = null;
        var driver = Task.Run(() =>
        {
            try
            {
                var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Tessel$").Split('\n')[0].Trim();
                var pid = Xdotool("getwindowpid", window).Trim();
                // Away from every control, so hovering changes nothing.
                Xdotool("mousemove", "--window", window, "1200", "60");
                Thread.Sleep(4000);
                Xdotool("key", "F12");
                Wait(shots, 1);
                // The Normal button (reference 32 + 80, 164 + 80 + 32 at scale 2/3 of 1920 × 1080).
                Xdotool("mousemove", "--window", window, "153", "184");
                Thread.Sleep(200);
                // raylib keeps no queue of buttons: a press and release within one of its polls are both lost, so hold it.
                Xdotool("mousedown", "1");
                Thread.Sleep(150);
                Xdotool("mouseup", "1");
                // Moving off in the same poll as the release would release outside the button.
                Thread.Sleep(200);
                Xdotool("mousemove", "--window", window, "1200", "60");
                Thread.Sleep(300);
                Xdotool("key", "F12");
                Wait(shots, 2);
                Process.Start("kill", ["-TERM", pid])!.WaitForExit();
            }
            catch (Exception e) { failure = e.Message; }
        });

        var clock = Stopwatch.StartNew();
        var run = game.Run(TimeSpan.FromSeconds(60), "--scene", "gallery", "--width", "1280", "--height", "720", "--print-frame-count");
        double seconds = clock.Elapsed.TotalSeconds;
        Assert.True(driver.Wait(TimeSpan.FromSeconds(5)), "xdotool did not finish");
        Assert.True(failure is null, failure + "\n" + run);
        Assert.True(run.ExitCode == 0, run.ToString());

        // Left alone the gallery only redraws for its caret's blink, two or three frames a second, not sixty.
        var frames = int.Parse(Regex.Match(run.Output, @"frames-drawn: (\d+)").Groups[1].Value);
        Assert.True(frames < 20 * seconds, $"{frames} frames in {seconds:F1} s\n{run}");

        var files = Directory.GetFiles(shots, "*.png").OrderBy(File.GetLastWriteTimeUtc).ToList();
        GameProcess.KeepArtifact(files[1]);
        var before = Screenshot.Load(files[0]);
        var after = Screenshot.Load(files[1]);
        // The status line under the buttons now says the button was clicked.
        var status = new Region((int)(112 * 2 / 3f), (int)(400 * 2 / 3f), (int)(500 * 2 / 3f), (int)(32 * 2 / 3f));
        int changed = 0;
        for (int y = status.Y; y < status.Y + status.Height; y++)
            for (int x = status.X; x < status.X + status.Width; x++)
                if (before[x, y] != after[x, y]) changed++;
        Assert.True(changed > 50, $"the status line did not change ({changed} pixels)");
    }

    static void Wait(string folder, int count)
    {
        var clock = Stopwatch.StartNew();
        while (!(Directory.Exists(folder) && Directory.GetFiles(folder, "*.png").Length >= count))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException($"screenshot {count} was not written");
            Thread.Sleep(20);
        }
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
}
