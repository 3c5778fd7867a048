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

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(": passed, 0 errors", run.Output);
    }

    /// <summary>The catalogues' and tiers' pictures are drawn in code; the strict check must find every one of them.</summary>
    [Fact]
    public void StrictCheck_FindsEveryGameWidePicture()
    {
        using var game = new GameProcess();
        var run = game.Run(Limit, "--check-content", "--strict");

        foreach (var folder in new[] { "images/symptoms/", "images/causes/", "images/plant-parts/", "images/groups/" })
            Assert.DoesNotContain("nothing is at the resource path '" + folder, run.Output);
        Assert.Contains("Content check of ", run.Output);
    }

    [Fact]
    public void BrokenScenario_FailsNamingFileAndLine()
    {
        using var game = new GameProcess();
        var copy = Path.Combine(game.Root, "content");
        CopyFolder(Path.Combine(Repository.Root, "content"), copy);
        var scenario = Directory.GetFiles(Path.Combine(copy, "scenarios"), "*.yaml").First();
        File.AppendAllText(scenario, "\n  : [unclosed\n");

        var run = game.Run(Limit, "--check-content", copy);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Matches(@"scenarios/[\w-]+\.yaml:\d+: error: ", run.Output);
        Assert.Contains(": failed, ", run.Output);
    }

    [Fact]
    public void MissingFolder_IsReportedNotCrashed()
    {
        using var game = new GameProcess();
        var run = game.Run(Limit, "--check-content", Path.Combine(game.Root, "nowhere"));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("the content folder does not exist", run.Output);
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
