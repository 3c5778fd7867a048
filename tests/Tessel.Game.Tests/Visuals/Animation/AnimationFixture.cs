using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Visuals;

namespace Tessel.Game.Tests.Visuals.Animation;

/// <summary>A framework host for animation tests that also clears the global pause on both ends.</summary>
sealed class AnimationFixture : IDisposable
{
    readonly FrameworkHost framework;

    public AnimationFixture(float frameStep = 1f / 60f)
    {
        GlobalAnimationController.PauseAllAnimations = false;
        framework = new FrameworkHost();
        Host.FrameStep = frameStep;
    }

    public HeadlessHost Host => framework.Host;

    /// <summary>Every line logged, whatever its channel: the game logger writes errors and warnings as tagged lines.</summary>
    public IEnumerable<string> Logged => framework.Lines.Select(l => l.Text);

    public static RectTransform Element(string name, float x = 0, float y = 0)
    {
        var rect = (RectTransform)new GameObject(name, new RectTransform()).Transform;
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public static AnimationKeyFrame Key(int frame, float x = 0, float scale = 1, float alpha = 1, string label = "",
        bool stop = false, Animation2D.AnimationCurveType curve = Animation2D.AnimationCurveType.Linear) =>
        new() { FrameIndex = frame, Position = new Vector2(x, 0), Scale = new Vector2(scale, scale), Alpha = alpha, Label = label, StopOnFrame = stop, Curve = curve };

    public static AnimationTrack Track(RectTransform element, params AnimationKeyFrame[] keys) =>
        new() { Transform = element, KeyFrames = keys.ToList() };

    /// <summary>A player on its own object; it starts on the next step.</summary>
    public static AnimationPlayer2D Player(bool playOnLoad, bool loop, params AnimationTrack[] tracks)
    {
        var player = new GameObject("Player", new RectTransform()).AddComponent<AnimationPlayer2D>();
        player.PlayOnLoad = playOnLoad;
        player.Loop = loop;
        player.AnimationTracks = tracks.ToList();
        return player;
    }

    public void Dispose()
    {
        framework.Dispose();
        GlobalAnimationController.PauseAllAnimations = false;
    }
}
