namespace Engine;

/// <summary>The engine's log channels.</summary>
public enum LogChannel { Info, Warning, Error }

/// <summary>The engine's log: information, warning and error channels with one listener list.</summary>
/// <remarks>Lines keep whatever rich-text tags the caller wrote; the console sink strips the known ones.</remarks>
public static class Debug
{
    /// <summary>Raised for every line on every channel, on the thread that logged it.</summary>
    public static event Action<LogChannel, string>? MessageLogged;

    /// <summary>Whether lines are echoed to standard error (off in tests that want quiet output).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Log(string text) => Write(LogChannel.Info, text);
    public static void LogWarning(string text) => Write(LogChannel.Warning, text);
    public static void LogError(string text) => Write(LogChannel.Error, text);
    public static void LogException(Exception e) => Write(LogChannel.Error, e.ToString());

    static void Write(LogChannel channel, string text)
    {
        if (EchoToConsole)
        {
            var prefix = channel switch { LogChannel.Warning => "[warn] ", LogChannel.Error => "[error] ", _ => "" };
            Console.Error.WriteLine(prefix + RichText.Strip(text));
        }
        MessageLogged?.Invoke(channel, text);
    }
}

/// <summary>Removes the rich-text tags the UI understands, for plain-text sinks.</summary>
public static class RichText
{
    static readonly System.Text.RegularExpressions.Regex Tags =
        new(@"</?(color|b|i|size)(=[^>]*)?>", System.Text.RegularExpressions.RegexOptions.Compiled);

    public static string Strip(string text) => text.IndexOf('<') < 0 ? text : Tags.Replace(text, "");
}
