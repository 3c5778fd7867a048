using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.App.Animations;
using Tessel.App.Art;
using Tessel.Game.Screens;
using Tessel.Game.Visuals;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

namespace Tessel.App.Scenes;

/// <summary>
/// What frames every stage of the game scene: the header (pause button, level timer, frame counter), the stage bar
/// with its three stage buttons and the Next and Back buttons, and the dark overlay behind dialogs that ask for it.
/// </summary>
/// <remarks>Layout in units of the 1920 × 1080 reference: the header card at the top left, the stage bar centred
/// along the top, the Next and Back buttons stacked at the bottom right.</remarks>
static class GameChrome
{
    /// <summary>The stage buttons' centres along the bar: one section apart.</summary>
    public const float BarLeft = (1920 - 2 * StageSection) / 2, BarY = 66, StageSection = 532;
    const float StageDisc = 72;
    /// <summary>The Next and Back buttons' size and where they stand in their holder (y up from its bottom): side by side,
    /// Back on the left.</summary>
    public const float NavButtonWidth = 300, NavButtonHeight = 96, BackX = 20, NextX = BackX + NavButtonWidth + 24;

    /// <summary>The height the Next and Back buttons take at the bottom of the window, margin included.</summary>
    public const float NavRowTop = 1080 - 36 - NavButtonHeight;
    /// <summary>How wide the Next and Back buttons' row is from the right edge of the window, margin included.</summary>
    public const float NavRowWidth = 40 + NextX + NavButtonWidth;

    public static GameObject DarkOverlay(UiBuilder ui)
    {
        var overlay = ui.Image("DarkPanelOverlay", new Color(0.03f, 0.05f, 0.04f, 0.72f)).Fill(-4);
        overlay.GameObject.SetActive(false);
        return overlay.GameObject;
    }

    public sealed record Header(UITopHeader Component, Button Pause);

    public static Header TopHeader(UiBuilder ui)
    {
        var root = ui.Child("TopHeader").Fill();
        var header = root.Add<UITopHeader>();
        var card = root.Panel("Card", Palette.Panel.WithAlpha(0.94f), radius: 22, elevation: 10).At(28, 24, 268, 92);
        var pause = card.Button("BtnPause", "", MenuWidgets.Secondary, Palette.Text).At(12, 12, 68, 68);
        pause.Image("Icon", Palette.Text, GameArt.Pause(), raycastTarget: false).Fill(10);
        header.LblTimer = card.Label("LblTimer", "00:00", 40, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(92, 0, 164, 92).Get<Text>();
        var fps = root.Label("FPSCounter", "", 22, Palette.TextMuted).At(40, 124, 240, 30);
        DebugOverlays.AddFpsCounter(fps);
        header.FPSCounter = fps.GameObject;
        pause.Get<Button>().OnClick.AddListener(header.BtnPause_CLICK);
        return new Header(header, pause.Get<Button>());
    }

    public sealed record Nav(UIScreenNav Component, Button Scenario, Button Investigate, Button Diagnose, Button Next, Button Back);

    public static Nav ScreenNav(UiBuilder ui)
    {
        var root = ui.Child("ScreenNav").Fill();
        root.Add<CanvasGroup>().BlocksRaycasts = true;
        var nav = root.Add<UIScreenNav>();
        nav.BarStageSectionWidth = StageSection;

        var band = root.Panel("Band", Palette.Panel.WithAlpha(0.94f), radius: 26, elevation: 10)
            .At(BarLeft - 110, 14, 2 * StageSection + 220, 128);
        float left = 110, y = BarY - 14;
        band.Rounded("BarTrack", Palette.Line, 4, raycastTarget: false).At(left, y - 4, 2 * StageSection, 8);
        nav.BarAllowedPath = band.Rounded("BarAllowedPath", Palette.Leaf.WithAlpha(0.55f), 4, raycastTarget: false).At(left, y - 4, 0, 8).GameObject;
        nav.BarSelection = band.Rounded("BarSelection", Palette.LeafLight, 4, raycastTarget: false).At(left, y - 4, nav.BarSelectionStartSize, 8).GameObject;

        var scenario = Stage(band, "ScenarioStage", "STAGE_BRIEFING", GameArt.Brief(), left, y, null);
        var investigate = Stage(band, "InvestigateStage", "STAGE_INVESTIGATION", GameArt.Lens(), left + StageSection, y, nav);
        var diagnose = Stage(band, "DiagnoseStage", "STAGE_DIAGNOSIS", GameArt.Links(), left + 2 * StageSection, y, nav);
        nav.ScenarioStage = scenario.GameObject;
        nav.InvestigateStage = investigate.GameObject;
        nav.DiagnoseStage = diagnose.GameObject;
        nav.InvestigateEnabledPulseAnim = investigate.GameObject.Transform.Find("Pulse")!.GameObject.GetComponent<AnimationPlayer2D>();
        nav.DiagnoseEnabledPulseAnim = diagnose.GameObject.Transform.Find("Pulse")!.GameObject.GetComponent<AnimationPlayer2D>();

        // The holder of Next and Back stands at the bottom right; it shows once the investigation is open.
        var holder = root.Child("UIScreenNavAddictional");
        holder.Rect.AnchorMin = holder.Rect.AnchorMax = new Vector2(1, 0);
        holder.Rect.Pivot = new Vector2(1, 0);
        // On the diagnosis, where Next is hidden, Back rises out of the bottom row, which the board's tray takes.
        holder.Rect.SizeDelta = new Vector2(NextX + NavButtonWidth, UIScreenNav.DIAGNOSE_BACK_Y + NavButtonHeight);
        holder.Rect.AnchoredPosition = new Vector2(-40, 36);
        var next = NavButton(holder, nav.NextButtonName, "STAGE_NEXT", GameArt.ArrowRight(), Palette.Action, NextX, 0, iconRight: true);
        var back = NavButton(holder, nav.BackButtonName, "STAGE_BACK", GameArt.ArrowLeft(), MenuWidgets.Secondary, BackX, 0, iconRight: false);
        holder.GameObject.SetActive(false);
        nav.UIScreenNavAddictional = holder.GameObject;

        AttachBarTweens(root);
        return new Nav(nav, scenario.Get<Button>(), investigate.Get<Button>(), diagnose.Get<Button>(), next.Get<Button>(), back.Get<Button>());
    }

    /// <summary>A stage button: a disc whose look shows the stage's state, its icon, and its name below.</summary>
    static UiBuilder Stage(UiBuilder band, string name, string key, Sprite icon, float x, float y, UIScreenNav? pulses)
    {
        const float labelWidth = 300;
        var stage = band.Child(name).At(x - labelWidth / 2, y - StageDisc / 2, labelWidth, StageDisc + 50);
        // The whole stage, name included, takes the click.
        stage.GameObject.AddComponent<Image>().Color = Color.Clear;
        var button = stage.Add<Button>();
        button.Colors = UiBuilder.ButtonColors;
        float discLeft = (labelWidth - StageDisc) / 2;
        var pulse = stage.Image("Pulse", Palette.LeafLight, MenuArt.Ring(), raycastTarget: false).At(discLeft - 14, -14, StageDisc + 28, StageDisc + 28);
        AttachPulse(pulse);
        pulse.GameObject.SetActive(false);
        // A stage not open yet carries a lock, as an open one carries none and a finished one a tick: not told by colour alone.
        stage.Image("DisabledIcon", Palette.Card, MenuArt.Disc(), raycastTarget: false).At(discLeft, 0, StageDisc, StageDisc)
            .Image("Lock", Palette.TextMuted, MenuArt.Lock(), raycastTarget: false).At(StageDisc - 30, -6, 36, 36);
        stage.Image("EnabledIcon", Palette.Leaf, MenuArt.Disc(), raycastTarget: false).At(discLeft, 0, StageDisc, StageDisc);
        stage.Image("SelectedIcon", Palette.LeafLight, MenuArt.Disc(), raycastTarget: false).At(discLeft, 0, StageDisc, StageDisc)
            .Image("Ring", Palette.Field, MenuArt.Ring(), raycastTarget: false).Fill(-6);
        var complete = stage.Image("CompleteIcon", Palette.Action, MenuArt.Disc(), raycastTarget: false).At(discLeft, 0, StageDisc, StageDisc);
        complete.Image("Tick", Palette.Field, GameArt.Tick(), raycastTarget: false).At(StageDisc - 30, -6, 36, 36);
        stage.Image("Icon", Palette.Text, icon, raycastTarget: false).At(discLeft + 16, 16, StageDisc - 32, StageDisc - 32);
        stage.LocLabel("lblButton", key, 24, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(0, StageDisc + 4, labelWidth, 40).Shrinkable();
        foreach (var state in new[] { "EnabledIcon", "SelectedIcon", "CompleteIcon" }) stage.GameObject.Transform.Find(state)!.GameObject.SetActive(false);
        return stage;
    }

    /// <summary>A ring that swells and fades three times: a stage just opened.</summary>
    static void AttachPulse(UiBuilder ring)
    {
        var player = ring.Add<AnimationPlayer2D>();
        player.PlayOnLoad = false;
        player.Loop = false;
        var track = new AnimationTrack { Transform = ring.Rect };
        var home = ring.Rect.AnchoredPosition;
        const int beat = 18;
        for (int i = 0; i < 3; i++)
        {
            track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = i * beat, Position = home, Scale = new Vector2(0.8f), Alpha = 1, Curve = Curve.EaseOutQuad });
            track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = i * beat + beat - 1, Position = home, Scale = new Vector2(1.25f), Alpha = 0, StopOnFrame = i == 2 });
        }
        player.AnimationTracks.Add(track);
    }

    static UiBuilder NavButton(UiBuilder holder, string name, string key, Sprite icon, Color fill, float x, float y, bool iconRight)
    {
        var button = holder.LocButton(name, key, fill, Palette.Text, 32);
        var rect = button.Rect;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(NavButtonWidth, NavButtonHeight);
        rect.AnchoredPosition = new Vector2(x, y);
        var caption = button.GameObject.Transform.Find("Caption")!.GameObject;
        UiBuilder.Of(caption).Fill(iconRight ? 24 : 76, 0, iconRight ? 76 : 24, 0);
        button.Image("Icon", Palette.Text, icon, raycastTarget: false).At(iconRight ? NavButtonWidth - 70 : 22, (NavButtonHeight - 48) / 2, 48, 48);
        return button;
    }

    /// <summary>"TweenIn" drops the bar into place from above while it fades in; "TweenOut" lifts it away.</summary>
    static void AttachBarTweens(UiBuilder root)
    {
        var player = TrackSegments.PlayerOn(root.GameObject);
        var track = TrackSegments.TrackFor(player, root.Rect);
        var home = root.Rect.AnchoredPosition;
        var shown = new TrackSegments.Pose(home, Vector2.One, 1);
        var hidden = new TrackSegments.Pose(home + new Vector2(0, 60), Vector2.One, 0);
        TrackSegments.Add(track, "TweenIn", 0, 10, hidden, shown, Curve.EaseOutQuad, null);
        TrackSegments.Add(track, "TweenOut", 11, 17, shown, hidden, Curve.EaseOutQuad, null);
    }
}
