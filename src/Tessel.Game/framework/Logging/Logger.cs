using System.Globalization;
using System.Text;

namespace Framework;

/// <summary>
/// The logger every subsystem writes to: a prefix and colour per kind, rich-text tags on every line,
/// then the engine's log channel and every subscribed sink (the command console's log among them).
/// </summary>
/// <remarks>Main thread only. Logging makes no objects: a sink made later, like the console, is first handed the
/// last <see cref="BACKLOG_SIZE"/> messages, so it shows what was logged before it existed.</remarks>
public static class Logger
{
    /// <summary>How many recent messages a sink that subscribes late is handed.</summary>
    public const int BACKLOG_SIZE = 2000;

    static readonly Queue<(EngineLogStream Stream, string Text)> backlog = new();
    // Replaced, never changed in place, so a sink may subscribe or leave while a message is handed out.
    static ILogSink[] sinks = [];

    public static bool ENABLE_LOG_INFO = true;
    public static bool ENABLE_LOG_WEB = true;
    public static bool ENABLE_LOG_IO = true;
    public static bool ENABLE_LOG_EVENT = true;
    public static bool ENABLE_LOG_WARNING = true;

    /// <summary>The colour name of a kind; unknown kinds are white.</summary>
    public static string GetLogColor(LogType type) => type switch
    {
        LogType.Info => "gray",
        LogType.Error => "red",
        LogType.Warning => "yellow",
        LogType.Text => "white",
        LogType.Web => "aqua",
        LogType.Event => "#00FF00",
        LogType.IO => "magenta",
        _ => "white",
    };

    /// <summary>A plain line: no prefix, no colour, always written.</summary>
    public static void Log(string text) => LogAdvanced(EngineLogStream.Log, text, (string?)null, false, false, -1);

    public static void LogInfo(string text, EngineLogStream stream = EngineLogStream.Log)
    {
        if (ENABLE_LOG_INFO) LogAdvanced(stream, "Info: " + text, LogType.Info, false, false, -1);
    }

    public static void LogWeb(string text, EngineLogStream stream = EngineLogStream.Log)
    {
        if (ENABLE_LOG_WEB) LogAdvanced(stream, "Web: " + text, LogType.Web, false, false, -1);
    }

    public static void LogIO(string text, EngineLogStream stream = EngineLogStream.Log)
    {
        if (ENABLE_LOG_IO) LogAdvanced(stream, "IO: " + text, LogType.IO, false, false, -1);
    }

    public static void LogEvent(string text, EngineLogStream stream = EngineLogStream.Log)
    {
        if (ENABLE_LOG_EVENT) LogAdvanced(stream, "Event: " + text, LogType.Event, false, false, -1);
    }

    public static void LogWarning(string text, EngineLogStream stream = EngineLogStream.Log)
    {
        if (ENABLE_LOG_WARNING) LogAdvanced(stream, "Warning: " + text, LogType.Warning, false, false, -1);
    }

    /// <summary>Errors have no switch: they are always written.</summary>
    public static void LogError(string text, EngineLogStream stream = EngineLogStream.Log) =>
        LogAdvanced(stream, "Error: " + text, LogType.Error, false, false, -1);

    public static void LogAdvanced(EngineLogStream stream, string text, LogType type, bool underline, bool bold, int size) =>
        LogAdvanced(stream, text, GetLogColor(type), underline, bold, size);

    /// <summary>Wraps each line in its own tags, writes the result to the engine channel, then to every sink.</summary>
    /// <param name="color">A colour name or "#RRGGBB"; null or empty for none.</param>
    /// <param name="underline">Written as an italic tag, the closest the rich text has.</param>
    /// <param name="size">A font size; 0 or less for none.</param>
    public static void LogAdvanced(EngineLogStream stream, string text, string? color, bool underline, bool bold, int size)
    {
        if (stream is not (EngineLogStream.Log or EngineLogStream.Warning or EngineLogStream.Error)) return;

        var formatted = Format(text, color, underline, bold, size);
        switch (stream)
        {
            case EngineLogStream.Log: Engine.Debug.Log(formatted); break;
            case EngineLogStream.Warning: Engine.Debug.LogWarning(formatted); break;
            case EngineLogStream.Error: Engine.Debug.LogError(formatted); break;
        }

        if (backlog.Count == BACKLOG_SIZE) backlog.Dequeue();
        backlog.Enqueue((stream, formatted));
        foreach (var sink in sinks) sink.Write(stream, formatted);
    }

    /// <summary>Adds a sink, first handing it the recent messages in the order they were logged; a sink already subscribed is left as it is.</summary>
    public static void Subscribe(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (Array.IndexOf(sinks, sink) >= 0) return;
        // A copy: the sink may itself log while it catches up.
        foreach (var (stream, text) in backlog.ToArray()) sink.Write(stream, text);
        sinks = [.. sinks, sink];
    }

    /// <summary>Removes a sink; nothing happens for one that is not subscribed.</summary>
    public static void Unsubscribe(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (Array.IndexOf(sinks, sink) < 0) return;
        sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    static string Format(string text, string? color, bool underline, bool bold, int size)
    {
        bool colored = !string.IsNullOrEmpty(color);
        bool sized = size > 0;
        if (!colored && !bold && !underline && !sized) return text;

        var lines = text.Split('\n');
        var sb = new StringBuilder(text.Length + lines.Length * 32);
        for (int i = 0; i < lines.Length; i++)
        {
            if (i > 0) sb.Append('\n');
            if (colored) sb.Append("<color=").Append(color).Append('>');
            if (bold) sb.Append("<b>");
            if (underline) sb.Append("<i>");
            if (sized) sb.Append("<size=").Append(size.ToString(CultureInfo.InvariantCulture)).Append('>');
            sb.Append(lines[i]);
            if (sized) sb.Append("</size>");
            if (underline) sb.Append("</i>");
            if (bold) sb.Append("</b>");
            if (colored) sb.Append("</color>");
        }
        return sb.ToString();
    }

    internal static void ResetForTests()
    {
        ENABLE_LOG_INFO = ENABLE_LOG_WEB = ENABLE_LOG_IO = ENABLE_LOG_EVENT = ENABLE_LOG_WARNING = true;
        backlog.Clear();
        sinks = [];
    }
}
