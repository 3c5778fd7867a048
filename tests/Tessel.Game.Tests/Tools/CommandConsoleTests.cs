/*
 * Tests the text console: how a typed line becomes a method call with typed arguments, what is
 * logged when it cannot, and how the key and button drive it. Setup binds a Commands object whose
 * methods note each run in Ran, so Ran tells what was executed while LogText and the host's
 * captured lines tell what was reported. Each test creates its FrameworkHost before asking for the
 * console.
 */
using Engine;
using Engine.Input;
using Framework.Console;

namespace Tessel.Game.Tests.Framework;

public class CommandConsoleTests
{
    /// <summary>A scope with commands shaped like the game's own, recording what ran.</summary>
    sealed class Commands
    {
        public readonly List<string> Ran = new();

        /// <summary>
        /// The method's name, compared without regard to case, is the command's name. Binding does
        /// not depend on access: this private method is bound just as the public DeleteLevelSave
        /// is.
        /// </summary>
        [Command("Sets a player prefs boolean")]
        void PrefSetBool(string key, bool val) => Ran.Add($"prefsetbool {key}={val}");

        [Command("Delete local profile")]
        public void DeleteLevelSave(int id) => Ran.Add($"deletelevelsave {id}");

        [Command("Temp set the number of stars")]
        void SetNumStars(int a_num) => Ran.Add($"setnumstars {a_num}");

        [Command("Fails on purpose")]
        void Explode() => throw new InvalidOperationException("boom");

        /// <summary>
        /// Public but without the attribute, so it must be neither callable nor listed by help.
        /// </summary>
        public void NotACommand() => Ran.Add("not a command");
    }

    /// <summary>
    /// Returns the shared console with a fresh Commands object bound to it. Callers keep that
    /// object to see which of its methods ran.
    /// </summary>
    static (CommandConsole console, Commands commands) Setup()
    {
        var console = CommandConsole.Get();
        var commands = new Commands();
        console.AddScopeBindings(commands);
        return (console, commands);
    }

    /// <summary>
    /// In the last row the outer and repeated spaces are dropped, leaving the name and one
    /// argument, 3, which arrives as an int. The expected "True" and "False" come from formatting a
    /// real bool, so they also show that the text was converted.
    /// </summary>
    [Theory]
    [InlineData("prefsetbool sound true", "prefsetbool sound=True")]
    [InlineData("PrefSetBool sound False", "prefsetbool sound=False")]
    [InlineData("deletelevelsave 42", "deletelevelsave 42")]
    [InlineData("deletelevelsave -7", "deletelevelsave -7")]
    [InlineData("  setnumstars   3 ", "setnumstars 3")]
    public void Execute_RunsTheCommandCaseInsensitively_WithTypedArguments(string line, string ran)
    {
        using var fw = new FrameworkHost();
        var (console, commands) = Setup();

        console.Execute(line);

        Assert.Equal(new[] { ran }, commands.Ran);
        Assert.DoesNotContain("ERROR", console.LogText);
        // The echo in the log is the line as typed, with its spaces and capitals.
        Assert.Contains("\n" + line, console.LogText);
    }

    /// <summary>
    /// The rows cover the three ways to fail: unknown name, wrong number of arguments, and text
    /// that does not convert. 99999999999 is made of digits only but exceeds the int maximum of
    /// 2147483647, so it counts as invalid. An unknown name is reported in lower case, and an empty
    /// line is an unknown command with an empty name.
    /// </summary>
    [Theory]
    [InlineData("prefsetbool sound", "Argument count mismatch. Recieved 1 expected 2")]
    [InlineData("setnumstars 1 2", "Argument count mismatch. Recieved 2 expected 1")]
    [InlineData("deletelevelsave abc", "Invalid argument 'abc' expected type 'System.Int32'")]
    [InlineData("deletelevelsave 1.5", "Invalid argument '1.5' expected type 'System.Int32'")]
    [InlineData("deletelevelsave 99999999999", "Invalid argument '99999999999' expected type 'System.Int32'")]
    [InlineData("prefsetbool sound yes", "Invalid argument 'yes' expected type 'System.Boolean'")]
    [InlineData("notacommand", "Unknown command: 'notacommand'")]
    [InlineData("FlyAway now", "Unknown command: 'flyaway'")]
    [InlineData("", "Unknown command: ''")]
    public void Execute_ReportsBadLinesAsErrors_AndRunsNothing(string line, string error)
    {
        using var fw = new FrameworkHost();
        var (console, commands) = Setup();
        // Drops what was logged during setup, as the error channel is compared as a whole below.
        fw.Lines.Clear();

        console.Execute(line);

        Assert.Empty(commands.Ran);
        Assert.Contains("\n" + line + "\n<color=red>ERROR: " + error + "</color>", console.LogText);
        Assert.Equal(new[] { "ERROR: " + error }, fw.TextsOn(LogChannel.Error));
    }

    [Theory]
    [InlineData("prefsetbool sound", "prefsetbool(key:String, val:Boolean)  -  Sets a player prefs boolean")]
    [InlineData("deletelevelsave abc", "deletelevelsave(id:Int32)  -  Delete local profile")]
    [InlineData("setnumstars", "setnumstars(a_num:Int32)  -  Temp set the number of stars")]
    public void WrongArguments_AreFollowedByTheCommandsUsageLine(string line, string usage)
    {
        using var fw = new FrameworkHost();
        var (console, _) = Setup();

        console.Execute(line);

        // Matching the end of the log shows that the usage line comes after the error and that
        // nothing follows it. Parameter types appear under their short .NET names, such as Int32
        // for int.
        Assert.EndsWith("</color>\nUsage: " + usage, console.LogText);
    }

    /// <summary>
    /// There is no binding to take a usage line from, so the log has to end with the error itself.
    /// </summary>
    [Fact]
    public void AnUnknownCommand_HasNoUsageLine()
    {
        using var fw = new FrameworkHost();
        var (console, _) = Setup();

        console.Execute("flyaway");

        Assert.EndsWith("ERROR: Unknown command: 'flyaway'</color>", console.LogText);
    }

    [Fact]
    public void Help_InAnyCase_LogsTheHelpLineOfEveryBinding()
    {
        using var fw = new FrameworkHost();
        var (console, _) = Setup();

        console.Execute("HELP");

        var log = console.LogText;
        Assert.Contains("\nhelp  -  Logs all command bindings", log);
        Assert.Contains("\nprefsetbool(key:String, val:Boolean)  -  Sets a player prefs boolean", log);
        Assert.Contains("\ndeletelevelsave(id:Int32)  -  Delete local profile", log);
        Assert.Contains("\nsetnumstars(a_num:Int32)  -  Temp set the number of stars", log);
        Assert.DoesNotContain("notacommand", log);
        Assert.DoesNotContain("ERROR", log);
    }

    /// <summary>
    /// Both objects offer the same command names, so the second binding takes over and the first
    /// object must see no call, rather than both running.
    /// </summary>
    [Fact]
    public void LaterRegistration_UnderTheSameName_ReplacesTheBinding()
    {
        using var fw = new FrameworkHost();
        var (console, first) = Setup();
        var second = new Commands();
        console.AddScopeBindings(second);

        console.Execute("setnumstars 2");

        Assert.Empty(first.Ran);
        Assert.Equal(new[] { "setnumstars 2" }, second.Ran);
    }

    [Fact]
    public void CommandThatThrows_SurfacesItsOwnException()
    {
        using var fw = new FrameworkHost();
        var (console, _) = Setup();

        // Assert.Throws accepts only this exact type, so an exception wrapped by a reflection
        // call, such as TargetInvocationException, would fail the test.
        var e = Assert.Throws<InvalidOperationException>(() => console.Execute("explode"));
        Assert.Equal("boom", e.Message);
    }

    [Fact]
    public void LogError_WritesToTheEngineErrorLog_AndAppendsARedLine()
    {
        using var fw = new FrameworkHost();
        var console = CommandConsole.Get();
        fw.Lines.Clear();

        console.LogError("No scenario rain data");
        console.Log("after");

        // Comparing all lines shows that LogError reaches the engine's log without the colour
        // tags, and that the plain Log call does not reach it.
        Assert.Equal(new[] { (LogChannel.Error, "ERROR: No scenario rain data") }, fw.Lines);
        Assert.EndsWith("\n<color=red>ERROR: No scenario rain data</color>\nafter", console.LogText);
    }

    /// <summary>
    /// The same key shows and hides the console. Each tap is queued for the coming frame and
    /// followed by two steps, so that the release is seen as well as the press.
    /// </summary>
    [Fact]
    public void ReleasingBackQuote_TogglesTheConsole_AndShowingClearsAndFocusesTheInput()
    {
        using var fw = new FrameworkHost();
        var console = CommandConsole.Get();
        fw.Host.Step();
        Assert.False(console.Visible);
        // Left in the field while the console is hidden, so that the empty text after showing
        // proves it was cleared.
        console.InputText = "half typed";

        fw.Host.Input.Tap(fw.Host.Input.NextFrame, Key.BackQuote);
        fw.Host.Step(2);
        Assert.True(console.Visible);
        Assert.Equal("", console.InputText);
        Assert.Equal("CommandConsoleInput", console.FocusControl);

        fw.Host.Input.Tap(fw.Host.Input.NextFrame, Key.BackQuote);
        fw.Host.Step(2);
        Assert.False(console.Visible);
    }

    [Fact]
    public void ExecuteButton_RunsTheInputLineAndClearsIt()
    {
        using var fw = new FrameworkHost();
        var (console, commands) = Setup();
        console.InputText = "deletelevelsave 5";

        console.BtnExecute_CLICK();

        Assert.Equal(new[] { "deletelevelsave 5" }, commands.Ran);
        Assert.Equal("", console.InputText);
    }
}
