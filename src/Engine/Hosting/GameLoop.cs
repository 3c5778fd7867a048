using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// One frame, the same for every host: clock, input, pending starts, updates, step routines,
/// late updates, deferred tree changes (destroys, scene loads), drawing, then saving changed preferences.
/// </summary>
public sealed class GameLoop(IGraphicsBackend graphics, IInputSource input)
{
    public IGraphicsBackend Graphics { get; } = graphics;
    public IInputSource InputSource { get; } = input;

    /// <summary>Raised after the deferred changes of each frame, before drawing.</summary>
    public event Action? FrameUpdated;

    public void RunFrame(float deltaSeconds, float realTimeSinceStart)
    {
        Time.BeginFrame(deltaSeconds, realTimeSinceStart);
        Screen.SetSize(Graphics.Width, Graphics.Height);
        Engine.Input.Input.Poll(InputSource);
        World.RunStarts();
        World.RunUpdates();
        Routines.RunAll();
        World.RunLateUpdates();
        World.ApplyDeferred();
        Engine.Audio.Audio.Backend.Update();
        FrameUpdated?.Invoke();
        DrawList.DrawAll(Graphics);
        Engine.Platform.Preferences.FlushIfDirty();
    }

    /// <summary>Clears all engine state: objects, scenes, routines, drawers, input, clocks, loaded resources and the quit request.</summary>
    public static void ResetEngine()
    {
        World.Reset();
        DrawList.Reset();
        Engine.Input.Input.Reset();
        Engine.Audio.Audio.Reset();
        Engine.Platform.Resources.Reset();
        Engine.Platform.Application.ResetQuit();
    }
}
