/*
 * Runs the whole content check over a small content folder with one tutorial fault in it, then
 * looks for the problem by file, line, severity and wording. The theory rows each overwrite one
 * tutorial file; the other tests blank a translation, take the art away or delete the steps file.
 * Check does the run for them and can be called again after the folder has changed.
 */
using Tessel.Game.Content;

namespace Tessel.Game.Tests.Content;

/// <summary>The content check of the tutorial's steps and hints.</summary>
public sealed class TutorialScriptCheckTests : IDisposable
{
    readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Makes a new ContentCheck and reads the folder again on each call, so a test may change files
    /// between two calls. The stub stands in for the game's art, which lets missing art be tested
    /// without touching the folder.
    /// </summary>
    ContentCheckReport Check(bool artPresent = true) => new ContentCheck { Resources = new StubResources(artPresent) }.Run(folder.Root);

    static string Describe(ContentCheckReport report) => string.Join("\n", report.Problems);

    public static TheoryData<string, string, int, string> BrokenTutorial => new()
    {
        // file written, its text, then the line the error is reported at and what it says
        { TutorialScript.StepsFile, ContentFolder.TutorialSteps.Replace("STATE_ROTATE_SAMPLE", "STATE_TWIRL"), 2, "'STATE_TWIRL' is not a tutorial step" },
        { TutorialScript.StepsFile, ContentFolder.TutorialSteps.Replace("STATE_ROTATE_SAMPLE", "3"), 2, "'3' is not a tutorial step" },
        { TutorialScript.StepsFile, ContentFolder.TutorialSteps.Replace("screen: investigation", "screen: kitchen"), 2, "screen: 'kitchen' is not a screen" },
        { TutorialScript.StepsFile, ContentFolder.TutorialSteps.Replace("hint INV_ROTATE_SAMPLE", "hint INV_MOVE_SAMPLE"), 2, "no hint of type 'INV_MOVE_SAMPLE' is in tutorial/hints.yaml" },
        { TutorialScript.StepsFile, ContentFolder.TutorialSteps.Replace("stopHint", "wave"), 2, "'wave' is not a command" },
        { TutorialScript.StepsFile, ContentFolder.TutorialSteps + "    advanceOn: Dance\n", 2, "advanceOn: 'Dance' is not a tool" },
        { TutorialScript.StepsFile, "startStateIndex: 4\n" + ContentFolder.TutorialSteps, 1, "startStateIndex: 4 is outside the 1 states" },
        { TutorialScript.StepsFile, ContentFolder.TutorialSteps.Replace("begin: [hint", "duration: soon\n    begin: [hint"), 4, "duration: a number is needed" },
        { TutorialScript.HintsFile, ContentFolder.TutorialHints.Replace("type: INV_ROTATE_SAMPLE", "type: INV_SPIN"), 2, "type: 'INV_SPIN' is not a hint type" },
        { TutorialScript.HintsFile, ContentFolder.TutorialHints.Replace("text: H_TEXT", "text: H_NOWHERE"), 2, "text: the localization key 'H_NOWHERE' is not in" },
        { TutorialScript.HintsFile, ContentFolder.TutorialHints + ContentFolder.TutorialHints.Replace("hints:\n", ""), 6, "'INV_ROTATE_SAMPLE' is listed twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenTutorial))]
    public void ABrokenStepOrHint_IsAnError_AtItsLine(string file, string text, int line, string message)
    {
        folder.Write(file, text);

        var report = Check();

        Assert.False(report.Passed);
        // Looks for one matching problem among possibly several, since a single broken value may
        // upset other checks too.
        Assert.Contains(report.Problems, p => p.At.File == file && p.At.Line == line && p.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void AHintTextMissingInOneLanguage_IsAnError_NamingTheLanguage()
    {
        // Only the French cell is emptied; both tabs stay, so the later columns do not shift.
        folder.Write(ContentCheck.LocalizationTableFile, File.ReadAllText(Path.Combine(folder.Root, ContentCheck.LocalizationTableFile))
            .Replace("\th_text fre\t", "\t\t"));

        var report = Check();

        // The table's own check reports the row too; the hint's check names the hint that shows it.
        var problem = Assert.Single(report.Problems, p => p.Severity == ContentSeverity.Error && p.At.File == TutorialScript.HintsFile);
        // This is the line of the hint in hints.yaml, not of the row in the localization table.
        Assert.Equal(2, problem.At.Line);
        Assert.Contains("'H_TEXT' has no fre text", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingHand_IsMissingArt_AndMissingTutorialFilesAreErrors()
    {
        var report = Check(artPresent: false);
        // Missing art is only a warning, whereas the missing steps file below is an error.
        Assert.Contains(report.Problems, p => p.Severity == ContentSeverity.Warning && p.Message == "hand: no template is named 'Hands/Swipe'");

        folder.Delete(TutorialScript.StepsFile);
        Assert.Contains(Check().Problems, p => p.At.File == TutorialScript.StepsFile && p.Severity == ContentSeverity.Error);
    }
}
