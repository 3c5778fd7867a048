/*
 * Runs the game as a separate process with its content flags and judges it by exit code and
 * printed report: 0 for a pass, 1 for a failed check. Tests that need altered content copy the
 * content folder below the game process's own root and edit the copy, leaving the repository's
 * content untouched. The scenario-table test also compares the guide file that the run rewrites.
 */
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>The app's content-check verb as an author runs it: no window, a report, an exit code.</summary>
public class ContentCheckCommandTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void ShippedContent_Passes()
    {
        using var game = new GameProcess();
        var run = game.Run(Limit, "--check-content");

        // Assert.True is used with the run as its message, so a failure shows the run's details
        // and not just two numbers.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(": passed, 0 errors", run.Output);
    }

    /// <summary>The catalogues' and tiers' pictures are drawn in code; the strict check must find every one of them.</summary>
    [Fact]
    public void StrictCheck_FindsEveryGameWidePicture()
    {
        using var game = new GameProcess();
        var run = game.Run(Limit, "--check-content", "--strict");

        // Only missing pictures under these four folders count here; the exit code is left
        // unasserted, so other strict findings do not fail this test.
        foreach (var folder in new[] { "images/symptoms/", "images/causes/", "images/plant-parts/", "images/groups/" })
            Assert.DoesNotContain("nothing is at the resource path '" + folder, run.Output);
        // The checks above would also pass on empty output, so this proves that a report was
        // printed.
        Assert.Contains("Content check of ", run.Output);
    }

    [Fact]
    public void BrokenScenario_FailsNamingFileAndLine()
    {
        using var game = new GameProcess();
        var copy = Path.Combine(game.Root, "content");
        CopyFolder(Path.Combine(Repository.Root, "content"), copy);
        // The order of the files is not guaranteed, so any scenario may be picked and the pattern
        // below accepts any file name.
        var scenario = Directory.GetFiles(Path.Combine(copy, "scenarios"), "*.yaml").First();
        // The bracket opens a YAML list that never closes, so the file can no longer be parsed.
        File.AppendAllText(scenario, "\n  : [unclosed\n");

        var run = game.Run(Limit, "--check-content", copy);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Matches(@"scenarios/[\w-]+\.yaml:\d+: error: ", run.Output);
        Assert.Contains(": failed, ", run.Output);
    }

    [Fact]
    public void TheGuidesWorkedExample_PassesTheCheck_WithTheRealTemplates()
    {
        using var game = new GameProcess();
        var copy = Path.Combine(game.Root, "content");
        Folders.Copy(Repository.Path("content"), copy);
        // The guide's example files are its YAML blocks whose first line names the file.
        var guide = File.ReadAllText(Path.Combine(copy, "README.md"));
        // Group 1 is the path in the block's first line, group 2 the text up to the closing fence.
        // Singleline lets the dot cross line ends, and the lazy match stops at the first fence, so
        // two blocks are not joined into one.
        var examples = System.Text.RegularExpressions.Regex.Matches(guide, "```yaml\n# ((?:scenarios|issues)/[\\w-]+\\.yaml)\n(.*?)```",
            System.Text.RegularExpressions.RegexOptions.Singleline);
        // One scenario and one issue are expected in practice, but only the number is checked; a
        // further named block in the guide means changing it.
        Assert.Equal(2, examples.Count);
        foreach (System.Text.RegularExpressions.Match example in examples)
            File.WriteAllText(Path.Combine(copy, example.Groups[1].Value), "# " + example.Groups[1].Value + "\n" + example.Groups[2].Value);
        // The example's explanation is a text key, which needs a row in the copied table before
        // the check can find it.
        var id = System.Text.RegularExpressions.Regex.Match(guide, "explanation: (SCENARIO_\\w+)").Groups[1].Value;
        // The row is the key followed by five tab-separated texts, one for each column after the
        // key.
        File.AppendAllText(Path.Combine(copy, "Text", "Localization.txt"), id + string.Concat(Enumerable.Repeat("\tThe galls prove root-knot nematodes.", 5)) + "\n");

        var run = game.Run(Limit, "--check-content", copy);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Putting the level into a tier is the author's next step, so only that may still be said of it.
        var said = run.Output.Split('\n').Where(l => examples.Any(e => l.Contains(e.Groups[1].Value + ":", StringComparison.Ordinal))).ToList();
        // All is true for an empty list, so a report that does not mention the examples passes as
        // well.
        Assert.True(said.All(l => l.Contains("is in no group of game.yaml's scenarioGroups", StringComparison.Ordinal)), string.Join("\n", said));
    }

    [Fact]
    public void AProblem_IsPrintedWithItsFix()
    {
        using var game = new GameProcess();
        var copy = Path.Combine(game.Root, "content");
        Folders.Copy(Repository.Path("content"), copy);
        var scenario = Directory.GetFiles(Path.Combine(copy, "scenarios"), "*.yaml").First();
        // The doubled "r" makes an unknown field that is close enough to a real one for a
        // suggestion.
        File.AppendAllText(scenario, "\ndiagnosisTimeParr: 30\n");

        var run = game.Run(Limit, "--check-content", copy);

        Assert.True(run.ExitCode == 1, run.ToString());
        // The dot does not cross a line end here, so the fix must stand on the very next line,
        // indented by four spaces.
        Assert.Matches(@"scenarios/[\w-]+\.yaml:\d+: error: diagnosisTimeParr: scenario has no field 'diagnosisTimeParr'.*\n    fix: did you mean 'diagnosisTimePar'\?", run.Output);
    }

    [Fact]
    public void TheScenarioTable_IsWrittenBetweenTheGuidesMarkers()
    {
        using var game = new GameProcess();
        var copy = Path.Combine(game.Root, "content");
        Folders.Copy(Repository.Path("content"), copy);
        var guide = Path.Combine(copy, "README.md");
        var text = File.ReadAllText(guide);
        // start lies just after the opening marker and end just before the closing one, so both
        // markers survive the cut below.
        int start = text.IndexOf(Tessel.Game.Content.ScenarioTable.StartMarker, StringComparison.Ordinal) + Tessel.Game.Content.ScenarioTable.StartMarker.Length;
        int end = text.IndexOf(Tessel.Game.Content.ScenarioTable.EndMarker, StringComparison.Ordinal);
        // Stale text replaces the table, so a run that writes nothing cannot pass.
        File.WriteAllText(guide, text[..start] + "\nstale\n" + text[end..]);

        var run = game.Run(Limit, "--content-dir", copy, "--scenario-table");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("the scenario table is written", run.Output);
        // Comparing the whole file proves that text outside the markers is kept, and also requires
        // the table in the repository's guide to be up to date.
        Assert.Equal(text, File.ReadAllText(guide));
    }

    [Fact]
    public void MissingFolder_IsReportedNotCrashed()
    {
        using var game = new GameProcess();
        var run = game.Run(Limit, "--check-content", Path.Combine(game.Root, "nowhere"));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("the content folder does not exist", run.Output);
    }

    /// <summary>
    /// Folders are made before files because File.Copy does not create them. Each target path is
    /// the source path with from replaced by to. File.Copy refuses to overwrite, so the target must
    /// not already hold these files.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
