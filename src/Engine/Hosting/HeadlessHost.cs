using System.Runtime.ExceptionServices;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Runs frames with no window and no native call: a fixed clock step, scripted input and a recording
/// backend (and a recording 3D backend, <see cref="Renderer"/>). Exceptions thrown on a frame are re-thrown from <see cref="Step"/> once the frame has ended.
/// Disposing resets the engine, so each test starts from an empty world.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly GameLoop loop;
    readonly List<Exception> errors = new();
    float realTime;

    public HeadlessHost(int width = 1280, int height = 720, float frameStep = 1f / 60f, bool rethrow = true)
    {
        GameLoop.ResetEngine();
        FrameStep = frameStep;
        Input = new ScriptedInput();
        Graphics = new RecordingGraphics(width, height);
        Renderer = new RecordingRenderer();
        loop = new GameLoop(Graphics, Input, Renderer);
        Screen.SetSize(width, height);
        if (rethrow) World.ExceptionThrown += errors.Add;
    }

    public float FrameStep { get; set; }
    public ScriptedInput Input { get; }
    public RecordingGraphics Graphics { get; }
    /// <summary>The 3D calls of the last frame (and any made since it ended).</summary>
    public RecordingRenderer Renderer { get; }
    public GameLoop Loop => loop;

    /// <summary>Runs the given number of frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            realTime += FrameStep;
            loop.RunFrame(FrameStep, realTime);
            if (errors.Count > 0)
            {
                var e = errors[0];
                errors.Clear();
                ExceptionDispatchInfo.Capture(e).Throw();
            }
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    /// <param name="sleepMilliseconds">Real time to let pass per frame, for work done off the main thread (HTTP).</param>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, int sleepMilliseconds = 0)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (sleepMilliseconds > 0) Thread.Sleep(sleepMilliseconds);
            Step();
        }
        return condition();
    }

    /// <summary>Loads a registered scene and steps until it is built and its behaviours have started.</summary>
    public Scene LoadScene(string name)
    {
        var op = SceneManager.LoadScene(name);
        Step();
        if (!op.IsDone) throw new InvalidOperationException($"Scene '{name}' did not load.");
        Step();
        return SceneManager.ActiveScene;
    }

    public void Dispose()
    {
        World.ExceptionThrown -= errors.Add;
        GameLoop.ResetEngine();
    }
}
