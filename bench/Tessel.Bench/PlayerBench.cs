using System.Diagnostics;
using Tessel.EndToEnd.Player;
using Tessel.TestSupport;
using Tessel.TestSupport.Player;

/// <summary>
/// <c>player [--scenarios 101,205] [--shots DIR] [--app PATH]</c>: the window player plays every case of the library (or
/// those named) through the real game window with real input, one game process each, and prints per case the result,
/// the stars, the time and, for a case it could not finish, the stage where it stuck; the stage screenshots are kept
/// per case under the shots folder. Needs an X display and xdotool.
/// </summary>
static class PlayerBench
{
    public static int Run(Options options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No X display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 1;
        }
        if (BenchSupport.AppPath(options) is not { } app) return 1;
        var cases = PlayerCases.FromContent(Repository.Path("content"));
        if (options.Text("scenarios") is { } only)
        {
            var wanted = only.Split(',').Select(int.Parse).ToHashSet();
            cases = cases.Where(c => wanted.Contains(c.Scenario)).ToList();
        }
        var shots = Path.GetFullPath(options.Text("shots") ?? Repository.Path("artifacts", "player"));
        Console.WriteLine($"player: {cases.Count} cases through the real window; screenshots in {shots}");
        Console.WriteLine("| scenario | tier | result | stars | time | stuck at |");
        Console.WriteLine("|---|---|---|---|---|---|");
        int passed = 0;
        var clock = Stopwatch.StartNew();
        foreach (var play in cases)
        {
            var folder = Path.Combine(shots, play.Scenario.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            var result = new WindowPlayer(app, folder).Play(play);
            if (result.Passed) passed++;
            var outcome = !result.Finished ? "stuck" : result.Passed ? "passed" : "failed";
            Console.WriteLine($"| {play.Scenario} | {play.Tier} | {outcome} | {result.Stars} | {result.Time.TotalSeconds:F0} s | {(result.Finished ? "" : result.FailedAt + ": " + result.Failure)} |");
            if (!result.Finished) File.WriteAllText(Path.Combine(folder, "game-output.txt"), result.GameOutput);
        }
        Console.WriteLine($"{passed} of {cases.Count} cases passed in {clock.Elapsed.TotalMinutes:F1} min; screenshots per case in {shots}");
        return passed == cases.Count ? 0 : 1;
    }
}
