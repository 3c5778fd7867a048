/*
 * Two tests share LayerChecker.Check and the folder table it is given. The first feeds it the real
 * sources read from disk and demands an empty result; the second feeds it five small in-memory
 * files and pins the exact messages. The second gives the first its worth, since an empty result
 * only means something if the checker is known to report violations.
 */
using Tessel.TestSupport.Layering;

namespace Tessel.Game.Tests.Architecture;

/// <summary>
/// Reads the game's sources and fails on an arrow that points up between its folders, by the rows of
/// <see cref="SourceLayers.GameFolders"/> and the checker the engine's layers are kept with.
/// </summary>
public sealed class GameLayeringTests
{
    [Fact]
    public void NoFolderOfTheGame_NamesAHigherFolder()
    {
        var sources = SourceFile.ReadAll("src", "Tessel.Game");
        // A wrong path would leave few or no files to check, and the empty problem list would then
        // pass, so the count is asserted first.
        Assert.True(sources.Count > 100, "the game's sources were not found under src/Tessel.Game");
        var problems = LayerChecker.Check(SourceLayers.GameFolders, sources);
        Assert.True(problems.Count == 0, "Upward arrows between the game's folders:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Check_ReportsEachUpwardArrowWithFileAndLine_AndNothingElse()
    {
        SourceFile[] sources =
        [
            SourceFile.FromText("src/Tessel.Game/framework/DataStore/Store.cs", """
                using System.Text;
                using Tessel.Game.Progress;
                namespace Framework.DataStore;
                // PlayerProfile and Saver in a comment are no arrow
                public static class Store
                {
                    static readonly string name = "PlayerProfile";
                    public static void Save(PlayerProfile profile) { }
                    static string Text() => $"saved {Tessel.Game.Progress.Saver.Count} as {name}";
                    /* Saver */ [Command] static void Plain() { }
                }
                """),
            SourceFile.FromText("src/Tessel.Game/screens/CommandAttribute.cs", """
                namespace Tessel.Game.Screens;
                public sealed class CommandAttribute : System.Attribute { }
                """),
            SourceFile.FromText("src/Tessel.Game/progress/PlayerProfile.cs", """
                using Framework;
                using Framework.DataStore;
                namespace Tessel.Game.Progress;
                public class PlayerProfile { void Keep() => Store.Save(this); }
                public static class Saver { public static int Count; }
                """),
            SourceFile.FromText("src/Tessel.Game/screens/Odd.cs", """
                namespace Tessel.Game.Progress;
                sealed class Odd { [Command] void Run() { } }
                """),
            SourceFile.FromText("src/Tessel.Game/stray/Loose.cs", "namespace Stray;\nclass Loose { }\n"),
        ];

        var problems = LayerChecker.Check(SourceLayers.GameFolders, sources).Select(p => p.ToString());

        // Order matters in this comparison: Loose.cs is the last input but its problem comes
        // first. [Command] must resolve to CommandAttribute.
        Assert.Equal(
        [
            "src/Tessel.Game/stray/Loose.cs:1: lies in none of the game folders' layers",
            "src/Tessel.Game/framework/DataStore/Store.cs:2: framework → progress: names Tessel.Game.Progress",
            "src/Tessel.Game/framework/DataStore/Store.cs:8: framework → progress: names the type PlayerProfile",
            "src/Tessel.Game/framework/DataStore/Store.cs:9: framework → progress: names Tessel.Game.Progress.Saver.Count",
            "src/Tessel.Game/framework/DataStore/Store.cs:10: framework → screens: names the type CommandAttribute",
            "src/Tessel.Game/screens/Odd.cs:1: namespace Tessel.Game.Progress belongs to progress, not screens",
        ], problems);
    }
}
