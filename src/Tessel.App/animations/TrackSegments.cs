using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Game.Visuals;

namespace Tessel.App.Animations;

/// <summary>Builds the key frames of labelled two-key segments that end on stop key frames.</summary>
static class TrackSegments
{
    public static AnimationPlayer2D PlayerOn(GameObject root)
    {
        var player = root.GetComponent<AnimationPlayer2D>() ?? root.AddComponent<AnimationPlayer2D>();
        // Segments are started by label; a player that looped or started itself would override the caller.
        player.PlayOnLoad = false;
        player.Loop = false;
        player.ClearLabelCache();
        return player;
    }

    public static AnimationTrack TrackFor(AnimationPlayer2D player, RectTransform element)
    {
        foreach (var track in player.AnimationTracks)
            if (ReferenceEquals(track.Transform, element)) return track;
        var created = new AnimationTrack { Transform = element };
        player.AnimationTracks.Add(created);
        return created;
    }

    /// <summary>The element's opacity as a track would write it: the image's, else the canvas group's.</summary>
    public static float CurrentAlpha(RectTransform element) =>
        element.GetComponent<Image>() is { } image ? image.Color.A : element.GetComponent<CanvasGroup>()?.Alpha ?? 1f;

    /// <summary>Adds a segment from <paramref name="from"/> to <paramref name="to"/> over the frames given, raising <paramref name="onEnd"/> on its stop key frame.</summary>
    public static void Add(AnimationTrack track, string label, int startFrame, int endFrame, Pose from, Pose to,
        Animation2D.AnimationCurveType curve, Action? onEnd)
    {
        track.KeyFrames.Add(from.Key(startFrame, label, curve, stop: false));
        var end = to.Key(endFrame, "", Animation2D.AnimationCurveType.Linear, stop: true);
        if (onEnd is not null) end.OnTrigger.AddListener(onEnd);
        track.KeyFrames.Add(end);
    }

    public readonly record struct Pose(Vector2 Position, Vector2 Scale, float Alpha, float Rotation = 0f)
    {
        public AnimationKeyFrame Key(int frame, string label, Animation2D.AnimationCurveType curve, bool stop) => new()
        {
            FrameIndex = frame, Label = label, Position = Position, Scale = Scale, Alpha = Alpha, Rotation = Rotation,
            Curve = curve, StopOnFrame = stop,
        };
    }
}
