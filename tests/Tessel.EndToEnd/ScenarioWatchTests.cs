/*
 * Opens the game on a temporary copy of the content with watching on, rewrites files in that copy
 * and checks what the running game made of it. The constructor sets this up anew for each test.
 * Edit then changes a file and steps the host long enough for the watch to notice and reload, so
 * asserts can follow it directly. Results are read from the reload count, the scenario being
 * played and the texts on screen.
 */
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using Tessel.App;
using Tessel.App.Scenes;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>An author's edit loop: the game scene opened on a scenario's file with --watch, the files edited under it.</summary>
public sealed class ScenarioWatchTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tessel-watch-").FullName;
    /// <summary>
    /// Initialised before the constructor body, so it holds the root from before the settings point
    /// it at the copy; Dispose restores it because it is static.
    /// </summary>
    readonly string contentRootBefore = Resources.ContentRoot;
    readonly HeadlessHost host = new();
    readonly string scenarioFile;
    readonly string tableFile;

    public ScenarioWatchTests()
    {
        var content = Path.Combine(folder, "content");
        // The tests edit this copy, so the repository's own content stays as it is.
        Folders.Copy(Repository.Path("content"), content);
        // Found by its id, not its file name. Contains compares whole lines, so the line must be
        // exactly "id: 101", without indent or trailing text; with no such file, First throws.
        scenarioFile = Directory.GetFiles(Path.Combine(content, "scenarios"), "*.yaml", SearchOption.AllDirectories)
            .First(f => File.ReadLines(f).Contains("id: 101"));
        tableFile = Path.Combine(content, "Text", "Localization.txt");
        BoardWorld.ResetGame();
        var settings = Settings.Load(["--content-dir", content, "--scenario", scenarioFile, "--watch", "--part", "0",
            "--data-dir", Path.Combine(folder, "data")], new Dictionary<string, string?>());
        AppStartup.Configure(settings);
        host.LoadScene(Tessel.App.Scenes.GameScene.Name);
        host.Step(60);
    }

    public void Dispose()
    {
        host.Dispose();
        Resources.ContentRoot = contentRootBefore;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Looked up at each use, since a reload can replace the component and a kept reference would
    /// go stale.
    /// </summary>
    static ScenarioWatch Watch => Component.FindObjectOfType<ScenarioWatch>()!;

    static ScenarioData Playing => PersistantData.Get().GetCurrentScenario()!;

    void Edit(string file, string from, string to)
    {
        var text = File.ReadAllText(file);
        // Without this check, a text that is not in the file would leave it unchanged and show up
        // only later, as a missing reload. Replace changes each occurrence, so the text should be
        // specific.
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
        // Twice the poll, then the scene load.
        host.Step((int)(2 * ScenarioWatch.PollSeconds / host.FrameStep) + 10);
    }

    [Fact]
    public void AGoodEdit_ReloadsTheScenario_ABadOneShowsTheCheck_AndTheNextGoodOneLoads()
    {
        var firstManager = Component.FindObjectOfType<GameManager>();
        // The count is static and may already be above zero, so the test compares with this
        // starting value.
        int reloads = ScenarioWatch.Reloads;
        Assert.Equal(101, Playing.ID);
        // FindIndex counts from 0 and the reported problem from 1, hence the added 1.
        var yieldLine = Array.FindIndex(File.ReadAllLines(scenarioFile), l => l.StartsWith("predictedYieldLoss: ", StringComparison.Ordinal)) + 1;
        // Built from the loaded value, so the test does not depend on the number the scenario
        // ships with.
        var written = $"predictedYieldLoss: {Playing.PredictedYieldLoss}";

        Edit(scenarioFile, written, "predictedYieldLoss: 55");

        Assert.Equal(reloads + 1, ScenarioWatch.Reloads);
        Assert.Equal(55, Playing.PredictedYieldLoss);
        var secondManager = Component.FindObjectOfType<GameManager>();
        Assert.NotNull(secondManager);
        // A different manager shows that the scene was loaded again, not just the data swapped.
        Assert.NotSame(firstManager, secondManager);

        Edit(scenarioFile, "predictedYieldLoss: 55", "predictedYieldLoss: lots");

        // A file that fails the check leaves the last good version running: same count, same
        // manager, still 55.
        Assert.Equal(reloads + 1, ScenarioWatch.Reloads);
        Assert.Same(secondManager, Component.FindObjectOfType<GameManager>());
        Assert.Equal(55, Playing.PredictedYieldLoss);
        var problem = Assert.Single(Watch.Problems);
        // Problems name files relative to the content root with forward slashes, so Windows
        // separators are converted before comparing.
        var relative = Path.GetRelativePath(Resources.ContentRoot, scenarioFile).Replace('\\', '/');
        Assert.Equal($"{relative}:{yieldLine}: predictedYieldLoss: expected a whole number, found 'lots'", problem.ToString());
        var shown = Component.FindObjectsOfType<Text>().Select(t => t.Value).ToList();
        Assert.Contains(LocalizationManager.Get().GetString("AUTHORING_WATCH_ERRORS"), shown);
        Assert.Contains(shown, t => t.StartsWith(problem.ToString(), StringComparison.Ordinal) && t.Contains("fix: write a whole number here"));

        Edit(scenarioFile, "predictedYieldLoss: lots", "predictedYieldLoss: 60");

        // Two, not three: the bad edit in between added no reload.
        Assert.Equal(reloads + 2, ScenarioWatch.Reloads);
        Assert.Equal(60, Playing.PredictedYieldLoss);
        Assert.Empty(Watch.Problems);
        Assert.DoesNotContain(Component.FindObjectsOfType<Text>(), t => t.Value == LocalizationManager.Get().GetString("AUTHORING_WATCH_ERRORS"));
    }

    [Fact]
    public void EditingTheIssueOrATextOfTheScenario_ReloadsToo()
    {
        int reloads = ScenarioWatch.Reloads;
        var issue = Playing.Issues[0];
        // A separate load, used only to find which file the issue came from; the issue it is asked
        // about is taken from this same load, not from the running game.
        var content = ContentLoader.Load(Resources.ContentRoot).Content!;
        var issueFile = Path.Combine(Resources.ContentRoot, content.LocationOf(content.All<ScenarioData>().First(s => s.ID == 101).Issues[0])!.Value.File);

        Edit(issueFile, "name: " + issue.Name, "name: " + issue.Name + ", edited");
        Assert.Equal(issue.Name + ", edited", Playing.Issues[0].Name);

        var key = Playing.Explanation;
        // The tab ends the key's column, so a longer key that merely starts with this one is not
        // matched, and the new words land at the start of the first language's text.
        Edit(tableFile, key + "\t", key + "\tEdited. ");
        Assert.StartsWith("Edited. ", LocalizationManager.Get().GetString(key));
        Assert.Equal(reloads + 2, ScenarioWatch.Reloads);
    }
}
