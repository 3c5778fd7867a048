namespace Framework;

/// <summary>Which of the engine's log channels receives a message.</summary>
public enum EngineLogStream
{
    Log = 0,
    Warning = 1,
    Error = 2,
}
