using System.Diagnostics;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>Real X key events against the real window: shortcuts sent as fast as xdotool sends them, and the game's own screenshot key.</summary>
public class FastChordWindowTests
{
    /// <summary>
    /// The gallery opens with the e-mail field focused. Twenty times: End (nothing selected), then
    /// <c>xdotool key ctrl+a</c>, whose Ctrl is often pressed and released within one frame. After each key
    /// F12 saves a screenshot into the data folder (never into the working folder); each shows whether the
    /// field's text is selected.
    /// </summary>
    [WindowFact]
    public void CtrlA_FromXdotool_SelectsAllTwentyTimesOfTwenty_AndF12SavesIntoTheDataFolder()
    {
        using var game = new GameProcess();
        var shots = Path.Combine(game.DataDir, "Screenshots");
        var sequence = new List<bool>();
        string? failure = null;
        var driver = Task.Run(() =>
        {
            try
            {
                var window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Tessel$").Split('\n')[0].Trim();
                Xdotool("mousemove", "--window", window, "1200", "60");
                Thread.Sleep(1500);
                for (int i = 0; i < 20; i++)
                {
                    foreach (var (keys, selected) in new[] { ("End", false), ("ctrl+a", true) })
                    {
                        Xdotool("key", keys);
                        Xdotool("key", "F12");
                        sequence.Add(selected);
                        if (!WaitForFiles(shots, sequence.Count, TimeSpan.FromSeconds(10)))
                            throw new TimeoutException($"screenshot {sequence.Count} was not written");
                    }
                }
            }
            catch (Exception e) { failure = e.Message; }
        });

        var run = game.Run(TimeSpan.FromSeconds(120), "--scene", "gallery", "--width", "1280", "--height", "720", "--max-frames", "900");
        Assert.True(driver.Wait(TimeSpan.FromSeconds(5)), "xdotool did not finish");
        Assert.True(failure is null, failure + "\n" + run);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        Assert.Empty(Directory.GetFiles(Repository.Root, "screenshot*.png"));

        var files = Directory.GetFiles(shots, "*.png").OrderBy(File.GetLastWriteTimeUtc).ToList();
        Assert.Equal(40, files.Count);
        foreach (var f in files) Assert.Contains("Screenshot saved: " + f, run.Errors);
        GameProcess.KeepArtifact(files[^1]);

        // The e-mail text at scale 2/3: the selection's leaf green lies over the light field only when all is selected.
        var text = new Region((int)(868 * 2 / 3f), (int)(258 * 2 / 3f), (int)(300 * 2 / 3f), (int)(40 * 2 / 3f));
        var seen = files.Select(f => Screenshot.Load(f).Fraction(text, SelectionGreen) > 0.25).ToList();
        Assert.Equal(20, seen.Where((s, i) => s && sequence[i]).Count());
        Assert.Equal(sequence, seen);
    }

    static bool SelectionGreen(uint p)
    {
        int r = (int)(p >> 16 & 0xFF), g = (int)(p >> 8 & 0xFF), b = (int)(p & 0xFF);
        return g > b + 35 && g > r + 10;
    }

    static bool WaitForFiles(string folder, int count, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Directory.Exists(folder) && Directory.GetFiles(folder, "*.png").Length >= count) return true;
            Thread.Sleep(20);
        }
        return false;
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
