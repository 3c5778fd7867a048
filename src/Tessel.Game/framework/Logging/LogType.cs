namespace Framework;

/// <summary>The kinds of log line; each has its own colour.</summary>
public enum LogType
{
    Info = 0,
    Error = 1,
    Warning = 2,
    Text = 3,
    Web = 4,
    Event = 5,
    IO = 6,
}
