using System.Text.RegularExpressions;
using Tessel.TestSupport;

namespace Tessel.Game.Tests.Architecture;

/// <summary>
/// Reads the game's and the app's sources: every file that times something by the frame clock either paces it
/// through the animations' controller (so reduced motion shortens it) or is a clock that is no motion, named
/// here with why. A new slide or fly-out timed by hand fails until it takes the learner's choice.
/// </summary>
public sealed partial class HandTimedMotionTests
{
    // Clocks that move nothing on screen: the learner's own timing, input, waits of the tutorial, upload retries.
    static readonly Dictionary<string, string> NoMotion = new()
    {
        ["src/Tessel.Game/investigation/InputManager.cs"] = "touch timing of the learner's input",
        ["src/Tessel.Game/investigation/GameManager.ContextMenu.cs"] = "how long a press must be held to open the menu",
        ["src/Tessel.Game/progress/PersistantData.Play.cs"] = "the scored time of each stage",
        ["src/Tessel.Game/framework/Tutorial/TutorialManagerBase.cs"] = "the tutorial's step delays",
        ["src/Tessel.Game/tools/Analytics/AnalyticsUploader.cs"] = "upload retries",
        ["src/Tessel.Game/tools/Debug/FpsDisplay.cs"] = "the frame counter",
        ["src/Tessel.Game/screens/UITopHeader.cs"] = "the level's clock",
        ["src/Tessel.Game/screens/UISplashScreen.cs"] = "how long the splash waits",
        ["src/Tessel.Game/screens/UIMainMenu.Actions.cs"] = "a wait for the service",
        ["src/Tessel.Game/screens/LoadingSpinner.cs"] = "a busy sign that must keep turning to say so",
        ["src/Tessel.App/scenes/GameScene.cs"] = "the level's clock in frame-clock runs",
        ["src/Tessel.App/scenes/ScenarioWatch.cs"] = "polling the content files",
        ["src/Tessel.App/scenes/Demo3DScene.cs"] = "how long a message stays",
        ["src/Tessel.App/scenes/GalleryScene.cs"] = "the developers' gallery, no learner's screen",
    };

    [GeneratedRegex(@"\bTime\.(TimeSinceStart|DeltaTime|UnscaledDeltaTime|RealTimeSinceStart)\b")]
    private static partial Regex FrameClock();

    [Fact]
    public void EveryMotionTimedByHand_FollowsReducedMotion()
    {
        var problems = new List<string>();
        int clocks = 0;
        foreach (var path in Repository.CSharpFiles("src", "Tessel.Game").Concat(Repository.CSharpFiles("src", "Tessel.App")))
        {
            var relative = Path.GetRelativePath(Repository.Root, path).Replace('\\', '/');
            var text = File.ReadAllText(path);
            if (!FrameClock().IsMatch(text) || relative.EndsWith("GlobalAnimationController.cs", StringComparison.Ordinal)) continue;
            clocks++;
            bool paced = text.Contains("GlobalAnimationController.", StringComparison.Ordinal);
            if (!paced && !NoMotion.ContainsKey(relative)) problems.Add(relative + " times something by the frame clock without the animations' pace");
            if (paced && NoMotion.ContainsKey(relative)) problems.Add(relative + " is paced now: take it off the list of clocks that move nothing");
        }
        Assert.True(clocks > 10, "the sources were not found");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
