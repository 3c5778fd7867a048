/*
 * Pins wording that people see, by running the framework in a headless host. One test opens the
 * console with its key and reads a line of the help output; the other compares the first entry of
 * the shipped localization file with what the manager returns for its key.
 */
using Engine;
using Engine.Input;
using Framework.Console;
using Tessel.Game.Tests.Localization;
using Tessel.Game.Tests.Progress;
using LocalizationManager = Tessel.Game.Localization.LocalizationManager;

namespace Tessel.Game.Tests.Framework;

/// <summary>Texts the game shows exactly as written: command descriptions and where the built-in table comes from.</summary>
public class ShippedTextsTests
{
    [Fact]
    public void Help_TypedIntoTheOpenConsole_DescribesSetNetworkInItsOwnWords()
    {
        using var f = new PersistantDataFixture();
        var console = CommandConsole.Get();
        f.Fw.Host.Step();
        // The tap is booked for the coming frame, so the console can open only in the steps that
        // follow.
        f.Fw.Host.Input.Tap(f.Fw.Host.Input.NextFrame, Key.BackQuote);
        f.Fw.Host.Step(2);
        Assert.True(console.Visible);

        console.InputText = "help";
        console.BtnExecute_CLICK();

        var lines = console.LogText.Split('\n');
        Assert.Contains("setnetwork(enabled:Boolean)  -  Simulates internet enabled", lines);
    }

    [Fact]
    public void BuiltInTable_IsTheTextResourceTextLocalization_OfTheShippedContent()
    {
        using var data = new DataFolder();
        using var fw = new FrameworkHost();
        // Row 0 is the header; row 1 splits into its key and its text.
        var shipped = File.ReadAllLines(Path.Combine(Engine.Platform.Resources.ContentRoot, "Text", "Localization.txt"))[1].Split('\t');

        Assert.Equal("Text/Localization", LocalizationManager.BUILT_IN_TABLE);
        Assert.Equal(shipped[1], LocalizationManager.Get().GetString(shipped[0]));
        Assert.DoesNotContain(fw.TextsOn(LogChannel.Error), t => t.Contains("localization table"));
    }
}
