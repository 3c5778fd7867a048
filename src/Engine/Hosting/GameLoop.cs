using Engine.Audio;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// One frame, the same for every host: clock, input, pending starts, updates, step routines,
/// late updates, deferred tree changes (destroys, scene loads), drawing (cameras, then 2D and UI), then saving changed preferences.
/// </summary>
/// <remarks>Creating a loop with a 3D backend makes it the one <see cref="Engine.Rendering.Graphics.Backend"/> draws with.</remarks>
public sealed class GameLoop(IGraphicsBackend graphics, IInputSource input, IRenderBackend? renderer = null)
{
    public IGraphicsBackend Graphics { get; } = graphics;
    public IInputSource InputSource { get; } = input;
    public IRenderBackend? Renderer { get; } = Install(renderer);

    static IRenderBackend? Install(IRenderBackend? renderer)
    {
        if (renderer is not null) Engine.Rendering.Graphics.Backend = renderer;
        return renderer;
    }

    /// <summary>Raised after the deferred changes of each frame, before drawing.</summary>
    public event Action? FrameUpdated;

    public void RunFrame(float deltaSeconds, float realTimeSinceStart)
    {
        Time.BeginFrame(deltaSeconds, realTimeSinceStart);
        FrameDemand.BeginFrame();
        Renderer?.BeginFrame();
        Screen.SetSize(Graphics.Width, Graphics.Height);
        UserInput.Poll(InputSource);
        World.RunStarts();
        World.RunUpdates();
        Routines.RunAll();
        World.RunLateUpdates();
        World.ApplyDeferred();
        AudioOutput.Backend.Update();
        FrameUpdated?.Invoke();
        if (Renderer is not null) RenderPipeline.RenderFrame(Renderer);
        DrawList.DrawAll(Graphics);
        Renderer?.EndFrame();
        Engine.Platform.Preferences.FlushIfDirty();
    }

    /// <summary>Clears all engine state: objects, scenes, routines, drawers, rendering state, input, clocks, loaded resources and the quit request.</summary>
    public static void ResetEngine()
    {
        World.Reset();
        DrawList.Reset();
        RenderPipeline.Reset();
        UserInput.Reset();
        AudioOutput.Reset();
        Engine.Platform.Resources.Reset();
        Engine.Platform.Application.ResetQuit();
    }
}
