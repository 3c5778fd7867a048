using Engine;
using Engine.UI;
using Tessel.App.Scenes;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.Game.Visuals;

namespace Tessel.App.Prefabs;

/// <summary>The black loading overlay that fades between scenes: a canvas above every screen holding one full-screen black image.</summary>
public static class LoadingOverlayPrefab
{
    /// <summary>Above every screen and dialog, so nothing shows or takes a click through the black.</summary>
    public const int SORTING_ORDER = 30000;

    /// <summary>Frames at 32 per second: a quarter-second fade each way, with a short hold on black.</summary>
    const int FADE_FRAMES = 8;
    const int FADE_OUT_START = FADE_FRAMES + 2;

    public static Template Register() => Templates.Register(PersistantData.LOADING_OVERLAY_RESOURCE, Build);

    /// <summary>The registered template, registering it when that has not happened yet.</summary>
    public static Template Template => Templates.Find(PersistantData.LOADING_OVERLAY_RESOURCE) ?? Register();

    static GameObject Build()
    {
        var canvas = UiBuilder.Screen("GUIOverlayLoadingBlack", SORTING_ORDER);
        var black = canvas.Image("Black", Color.Black).Fill();
        var image = black.Get<Image>();
        image.Color = new Color(0, 0, 0, 0);

        var player = black.Add<AnimationPlayer2D>();
        player.PlayOnLoad = false;
        player.Loop = false;
        var overlay = black.Add<UILoadingOverlay>();

        var track = new AnimationTrack { Transform = black.Rect };
        var fadedIn = Key(FADE_FRAMES, 1, stop: true);
        fadedIn.OnTrigger.AddListener(overlay.OnFadeInComplete);
        var fadedOut = Key(FADE_OUT_START + FADE_FRAMES, 0, stop: true);
        fadedOut.OnTrigger.AddListener(overlay.OnFadeOutComplete);
        track.KeyFrames.AddRange(
        [
            Key(0, 0, label: UILoadingOverlay.FADE_IN_LABEL),
            fadedIn,
            Key(FADE_OUT_START, 1, label: UILoadingOverlay.FADE_OUT_LABEL),
            fadedOut,
        ]);
        player.AnimationTracks.Add(track);
        return canvas.GameObject;
    }

    static AnimationKeyFrame Key(int frame, float alpha, string label = "", bool stop = false) => new()
    {
        FrameIndex = frame,
        Alpha = alpha,
        Label = label,
        StopOnFrame = stop,
        Curve = Animation2D.AnimationCurveType.EaseOutQuad,
    };
}
