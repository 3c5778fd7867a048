using System.Numerics;
using Engine;
using Engine.UI;
using Framework.UI;
using Tessel.Game.Visuals;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

namespace Tessel.App.Animations;

/// <summary>
/// The pop-and-fade every dialog opens and closes with: "TweenIn" grows the panel from 85 % with a slight
/// elastic overshoot while it fades in, "TweenOut" shrinks it to 92 % while it fades out. Each ends on a stop
/// key frame that reports the end to the dialog.
/// </summary>
/// <example><code>
/// var panel = stage.Panel("Settings", Palette.Band).At(560, 240, 800, 600);
/// panel.GameObject.AddComponent&lt;MenuDialog&gt;();
/// DialogTweens.Attach(panel.GameObject);   // after placing it: the pose is taken from where it stands
/// </code></example>
public static class DialogTweens
{
    public const string TWEEN_IN = "TweenIn";
    public const string TWEEN_OUT = "TweenOut";
    /// <summary>Frames of the opening, at 32 per second (about 0.31 s).</summary>
    public const int IN_FRAMES = 10;
    /// <summary>Frames of the closing (about 0.19 s): leaving should be quicker than arriving.</summary>
    public const int OUT_FRAMES = 6;

    /// <summary>
    /// Gives the panel a player with the "TweenIn" and "TweenOut" segments and returns it. The ends call
    /// the callbacks given, else the panel's <see cref="Dialog.TweenInComplete"/> and <see cref="Dialog.TweenOutComplete"/>.
    /// </summary>
    /// <remarks>The fade goes through the panel's canvas group (added if missing). A panel that is itself an
    /// image only pops, since a track's opacity would reach that image and not the content on it.</remarks>
    public static AnimationPlayer2D Attach(GameObject dialogRoot, Action? tweenInComplete = null, Action? tweenOutComplete = null)
    {
        ArgumentNullException.ThrowIfNull(dialogRoot);
        var rect = dialogRoot.Transform as RectTransform
            ?? throw new ArgumentException($"'{dialogRoot.Name}' has no RectTransform.", nameof(dialogRoot));
        if (dialogRoot.GetComponent<CanvasGroup>() is null) dialogRoot.AddComponent<CanvasGroup>();

        var dialog = dialogRoot.GetComponent<Dialog>();
        tweenInComplete ??= dialog is null ? null : dialog.TweenInComplete;
        tweenOutComplete ??= dialog is null ? null : dialog.TweenOutComplete;

        bool fades = dialogRoot.GetComponent<Image>() is null;
        float shown = TrackSegments.CurrentAlpha(rect);
        float hidden = fades ? 0f : shown;
        var home = rect.AnchoredPosition;

        var player = TrackSegments.PlayerOn(dialogRoot);
        var track = TrackSegments.TrackFor(player, rect);
        track.KeyFrames.Clear();
        var open = new TrackSegments.Pose(home, Vector2.One, shown);
        TrackSegments.Add(track, TWEEN_IN, 0, IN_FRAMES,
            new TrackSegments.Pose(home, new Vector2(0.85f), hidden), open, Curve.EaseOutElastic, tweenInComplete);
        TrackSegments.Add(track, TWEEN_OUT, IN_FRAMES + 1, IN_FRAMES + 1 + OUT_FRAMES,
            open, new TrackSegments.Pose(home, new Vector2(0.92f), hidden), Curve.EaseOutQuad, tweenOutComplete);
        return player;
    }
}
