using Tessel.TestSupport;
using Tessel.TestSupport.Player;

namespace Tessel.EndToEnd.Player;

/// <summary>
/// Two cases played through the real window by real X input, from the mode selection to the feedback: a beginner's
/// case, and one of a higher tier whose sample also shows a secondary cause. Every stage's screenshot is kept under
/// artifacts/end-to-end/player/ID.
/// </summary>
public sealed class WindowPlayerTests
{
    [WindowTheory]
    [InlineData(101, false)]
    [InlineData(201, true)]
    public void APlayerWhoKnowsTheCase_PlaysItThroughTheWindow_AndPasses(int scenario, bool secondary)
    {
        var play = Assert.Single(PlayerCases.FromContent(Repository.Path("content")), c => c.Scenario == scenario);
        Assert.Equal(secondary, play.SecondaryCause is not null);
        var folder = Path.Combine(GameProcess.ArtifactsPath, "player", scenario.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);

        var result = new WindowPlayer(GameProcess.AppPath, folder).Play(play);

        Assert.True(result.Finished, result + "\n" + result.GameOutput);
        Assert.True(result.Passed, result.ToString());
        Assert.Equal(3, result.Stars);
        // One picture per stage, in the order played; each was checked by its pixels as it was taken.
        string[] stages = ["mode-selection", "sign-up", "confirm-message", "sign-in", "main-menu", "tiers", "levels", "briefing", "tagging", "investigation", "diagnosis", "bin", "board", "feedback"];
        Assert.Equal(stages, result.Shots.Select(f => Path.GetFileNameWithoutExtension(f)[3..]));
        // A command the console lost a letter of is typed again; nothing else may go wrong.
        Assert.Empty(result.GameOutput.Split('\n').Where(l => l.Contains("[error]", StringComparison.Ordinal) && !l.Contains("Unknown command", StringComparison.Ordinal)));
    }
}
