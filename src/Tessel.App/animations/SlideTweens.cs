using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Game.Visuals;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

namespace Tessel.App.Animations;

/// <summary>
/// Slides an element in from an edge to where it was laid out ("SlideIn"), and back out ("SlideOut"); both
/// end on stop key frames. Side panels, trays and banners use it.
/// </summary>
public static class SlideTweens
{
    public const string SLIDE_IN = "SlideIn";
    public const string SLIDE_OUT = "SlideOut";
    public const int IN_FRAMES = 12;
    public const int OUT_FRAMES = 9;

    /// <summary>
    /// Gives the element a player with the two segments and returns it. <paramref name="distance"/> is how
    /// far outside its place it starts, in canvas units; 0 takes its own width or height, so it starts just
    /// clear of where it stands.
    /// </summary>
    public static AnimationPlayer2D Attach(GameObject element, Edge from, float distance = 0f,
        Action? slideInComplete = null, Action? slideOutComplete = null)
    {
        ArgumentNullException.ThrowIfNull(element);
        var rect = element.Transform as RectTransform
            ?? throw new ArgumentException($"'{element.Name}' has no RectTransform.", nameof(element));

        var size = rect.Rect;
        if (distance <= 0f) distance = from is Edge.Left or Edge.Right ? size.Width : size.Height;
        // Anchored positions grow to the right and upwards.
        var offset = from switch
        {
            Edge.Left => new Vector2(-distance, 0),
            Edge.Right => new Vector2(distance, 0),
            Edge.Top => new Vector2(0, distance),
            _ => new Vector2(0, -distance),
        };

        var home = rect.AnchoredPosition;
        var scale = new Vector2(rect.LocalScale.X, rect.LocalScale.Y);
        float alpha = TrackSegments.CurrentAlpha(rect);
        float rotation = rect.LocalEulerAngles.Z;
        var inPlace = new TrackSegments.Pose(home, scale, alpha, rotation);
        var outside = new TrackSegments.Pose(home + offset, scale, alpha, rotation);

        var player = TrackSegments.PlayerOn(element);
        var track = TrackSegments.TrackFor(player, rect);
        track.KeyFrames.Clear();
        TrackSegments.Add(track, SLIDE_IN, 0, IN_FRAMES, outside, inPlace, Curve.EaseOutQuad, slideInComplete);
        TrackSegments.Add(track, SLIDE_OUT, IN_FRAMES + 1, IN_FRAMES + 1 + OUT_FRAMES, inPlace, outside, Curve.EaseInQuad, slideOutComplete);
        return player;
    }
}
