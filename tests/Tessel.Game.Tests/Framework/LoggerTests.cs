/*
 * Checks the logger's formatting, its choice of engine channel, its on and off switches and the
 * delivery of messages to sinks such as the console. Each test that writes makes its own host,
 * which resets the static logger and records engine lines. Most then fetch the console and clear
 * the recorded lines, because creating the console logs messages of its own. The last tests cover
 * messages written before any sink is listening.
 */
using Engine;
using Framework;
using Framework.Console;

namespace Tessel.Game.Tests.Framework;

public class LoggerTests
{
    /// <summary>
    /// Maps a theory's text to the matching logger method. Plain Log takes no stream, so the
    /// argument is ignored there, and an unknown kind throws instead of passing silently.
    /// </summary>
    static void Write(string kind, string text, EngineLogStream stream = EngineLogStream.Log)
    {
        switch (kind)
        {
            case "Log": Logger.Log(text); break;
            case "Info": Logger.LogInfo(text, stream); break;
            case "Web": Logger.LogWeb(text, stream); break;
            case "IO": Logger.LogIO(text, stream); break;
            case "Event": Logger.LogEvent(text, stream); break;
            case "Warning": Logger.LogWarning(text, stream); break;
            case "Error": Logger.LogError(text, stream); break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("Log", "hello")]
    [InlineData("Info", "<color=gray>Info: hello</color>")]
    [InlineData("Web", "<color=aqua>Web: hello</color>")]
    [InlineData("IO", "<color=magenta>IO: hello</color>")]
    [InlineData("Event", "<color=#00FF00>Event: hello</color>")]
    [InlineData("Warning", "<color=yellow>Warning: hello</color>")]
    [InlineData("Error", "<color=red>Error: hello</color>")]
    public void EachKind_WritesItsPrefixAndColourToTheEngineInfoLogAndTheConsole(string kind, string expected)
    {
        using var fw = new FrameworkHost();
        var console = CommandConsole.Get();
        fw.Lines.Clear();

        Write(kind, "hello");

        // Even warnings and errors arrive on the info channel here, since the stream argument, not
        // the kind, picks the channel.
        Assert.Equal(new[] { (LogChannel.Info, expected) }, fw.Lines);
        // The console puts a line break before each message, so its text ends with a break
        // followed by this one.
        Assert.EndsWith("\n" + expected, console.LogText);
    }

    [Theory]
    [InlineData(EngineLogStream.Log, LogChannel.Info)]
    [InlineData(EngineLogStream.Warning, LogChannel.Warning)]
    [InlineData(EngineLogStream.Error, LogChannel.Error)]
    public void Stream_ChoosesTheEngineChannel(EngineLogStream stream, LogChannel channel)
    {
        using var fw = new FrameworkHost();
        CommandConsole.Get();
        fw.Lines.Clear();

        Logger.LogWeb("sent", stream);

        Assert.Equal(new[] { (channel, "<color=aqua>Web: sent</color>") }, fw.Lines);
    }

    [Fact]
    public void UnknownStream_WritesNothingAnywhere()
    {
        using var fw = new FrameworkHost();
        var console = CommandConsole.Get();
        // Creating the console has already filled its text, so the test compares with a snapshot
        // rather than with an empty string.
        var logBefore = console.LogText;
        fw.Lines.Clear();

        Logger.LogError("lost", (EngineLogStream)7);

        Assert.Empty(fw.Lines);
        Assert.Equal(logBefore, console.LogText);
    }

    /// <summary>
    /// Colour tags are closed and reopened at the line break, so each line is complete markup by
    /// itself.
    /// </summary>
    [Fact]
    public void TwoLineError_BecomesTwoColouredLines_WithThePrefixOnlyBeforeTheFirst()
    {
        using var fw = new FrameworkHost();
        var console = CommandConsole.Get();
        fw.Lines.Clear();

        Logger.LogError("first\nsecond");

        const string expected = "<color=red>Error: first</color>\n<color=red>second</color>";
        Assert.Equal(new[] { (LogChannel.Info, expected) }, fw.Lines);
        Assert.EndsWith("\n" + expected, console.LogText);
    }

    /// <summary>
    /// The first flag yields the i tag and the second the b tag. Null or empty colour and sizes of
    /// 0 or -1 yield no tag; for instance, (null, false, true, -1) leaves only the b tags.
    /// </summary>
    [Theory]
    [InlineData("aqua", true, true, 14, "<color=aqua><b><i><size=14>a</size></i></b></color>\n<color=aqua><b><i><size=14>b</size></i></b></color>")]
    [InlineData(null, false, true, -1, "<b>a</b>\n<b>b</b>")]
    [InlineData("", true, false, 0, "<i>a</i>\n<i>b</i>")]
    [InlineData("#00FF00", false, false, 9, "<color=#00FF00><size=9>a</size></color>\n<color=#00FF00><size=9>b</size></color>")]
    [InlineData(null, false, false, -1, "a\nb")]
    public void LogAdvanced_OpensTagsInOrderAndClosesThemInReverse_OnEveryLine(string? color, bool underline, bool bold, int size, string expected)
    {
        using var fw = new FrameworkHost();
        CommandConsole.Get();
        fw.Lines.Clear();

        Logger.LogAdvanced(EngineLogStream.Log, "a\nb", color, underline, bold, size);

        Assert.Equal(new[] { (LogChannel.Info, expected) }, fw.Lines);
    }

    [Fact]
    public void LogAdvanced_WithAKind_UsesThatKindsColour()
    {
        using var fw = new FrameworkHost();
        CommandConsole.Get();
        fw.Lines.Clear();

        Logger.LogAdvanced(EngineLogStream.Warning, "x", LogType.Text, false, true, -1);

        // Only the kind's colour is used: the text gets no prefix, and the channel still follows
        // the stream.
        Assert.Equal(new[] { (LogChannel.Warning, "<color=white><b>x</b></color>") }, fw.Lines);
    }

    [Theory]
    [InlineData("Info")]
    [InlineData("Web")]
    [InlineData("IO")]
    [InlineData("Event")]
    [InlineData("Warning")]
    public void SwitchedOffKind_WritesNothing_WhileErrorsAlwaysWrite(string kind)
    {
        using var fw = new FrameworkHost();
        var console = CommandConsole.Get();
        // Exactly one switch is off in each case, namely the one for the kind under test.
        Logger.ENABLE_LOG_INFO = kind != "Info";
        Logger.ENABLE_LOG_WEB = kind != "Web";
        Logger.ENABLE_LOG_IO = kind != "IO";
        Logger.ENABLE_LOG_EVENT = kind != "Event";
        Logger.ENABLE_LOG_WARNING = kind != "Warning";
        var logBefore = console.LogText;
        fw.Lines.Clear();

        Write(kind, "quiet");
        Assert.Empty(fw.Lines);
        Assert.Equal(logBefore, console.LogText);

        Logger.LogError("loud");
        Assert.Equal(new[] { (LogChannel.Info, "<color=red>Error: loud</color>") }, fw.Lines);
    }

    [Theory]
    [InlineData(LogType.Info, "gray")]
    [InlineData(LogType.Error, "red")]
    [InlineData(LogType.Warning, "yellow")]
    [InlineData(LogType.Text, "white")]
    [InlineData(LogType.Web, "aqua")]
    [InlineData(LogType.Event, "#00FF00")]
    [InlineData(LogType.IO, "magenta")]
    [InlineData((LogType)42, "white")]
    public void GetLogColor_MapsEachKind_AndUnknownKindsToWhite(LogType type, string color) =>
        Assert.Equal(color, Logger.GetLogColor(type));

    [Fact]
    public void Logging_MakesNoObjects_AndTheConsoleMadeLater_IsHandedTheEarlierLinesInOrder()
    {
        using var fw = new FrameworkHost();

        Logger.LogIO("opened");
        Logger.Log("plain");
        // Must be checked before the console is fetched, because that call creates the service
        // container.
        Assert.False(ServicesContainer.HasInstance);
        Assert.Null(GameObject.Find(ServicesContainer.OBJECT_NAME));

        var console = CommandConsole.Get();
        Logger.LogInfo("after");

        // Fetching the console logs two event lines itself, which land after the two early
        // messages and before the live one.
        Assert.Equal("\n<color=magenta>IO: opened</color>\nplain\n<color=#00FF00>Event: Created the service container</color>" +
                     "\n<color=#00FF00>Event: Add service to cache: CommandConsole</color>\n<color=gray>Info: after</color>", console.LogText);
    }

    /// <summary>
    /// Keeps the stream beside the text, so a test can see both as the logger handed them over.
    /// </summary>
    sealed class RecordingSink : ILogSink
    {
        public readonly List<(EngineLogStream Stream, string Text)> Lines = new();
        public void Write(EngineLogStream stream, string text) => Lines.Add((stream, text));
    }

    [Fact]
    public void Sink_IsHandedTheBacklogOnce_ThenEachMessageWithItsStream_UntilItLeaves()
    {
        using var fw = new FrameworkHost();
        // One more than the backlog holds: the oldest falls out.
        for (int i = 0; i <= Logger.BACKLOG_SIZE; i++) Logger.Log("m" + i);
        var sink = new RecordingSink();

        Logger.Subscribe(sink);
        // Subscribing the same sink again must neither replay the backlog nor make later messages
        // arrive twice.
        Logger.Subscribe(sink);

        Assert.Equal(Logger.BACKLOG_SIZE, sink.Lines.Count);
        // The loop wrote m0 up to the backlog size, one message too many, so m0 is gone and m1 is
        // now the oldest.
        Assert.Equal(("m1", "m" + Logger.BACKLOG_SIZE), (sink.Lines[0].Text, sink.Lines[^1].Text));
        sink.Lines.Clear();

        Logger.LogWarning("w", EngineLogStream.Error);
        Logger.LogError("lost", (EngineLogStream)7);
        Logger.Unsubscribe(sink);
        Logger.Log("gone");

        // Only the warning arrives, with the stream it was given. The undefined stream 7 is
        // dropped before reaching the sink, and the last message comes after it unsubscribed.
        Assert.Equal(new[] { (EngineLogStream.Error, "<color=yellow>Warning: w</color>") }, sink.Lines);
    }
}
