namespace Framework;

/// <summary>A place logged messages go besides the engine's log, such as the command console or a file.</summary>
/// <remarks>Sinks subscribe themselves (<see cref="Logger.Subscribe"/>); the logger never makes one.</remarks>
public interface ILogSink
{
    /// <summary>One message as the engine channel received it, tags and all.</summary>
    void Write(EngineLogStream stream, string text);
}
