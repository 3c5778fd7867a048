using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.App.Animations;
using Tessel.App.Art;
using Tessel.Game.Localization;
using Tessel.Game.Screens;
using Tessel.Game.Visuals;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;
using TweenProperty = Tessel.Game.Visuals.AnimationTween.AnimationTweenProperty;
using TweenType = Tessel.Game.Visuals.AnimationTween.AnimationTweenType;
using TweenCurve = Tessel.Game.Visuals.AnimationTween.AnimationCurveType;

namespace Tessel.App.Scenes;

/// <summary>
/// The leaderboard over the menu background: the ten rows and the player's own on the left, the world map on
/// the right with the region it zooms to, the world-or-region switch in the header, and the offline notice.
/// </summary>
static class MainMenuLeaderboard
{
    /// <summary>The placeholder learners, lowest score first: names as they are written in the regions the game is played in.</summary>
    public static readonly string[] PlaceholderNames =
        ["Amani", "Linh", "Sokha", "Élodie", "李娜", "Mateo", "Nimal", "Aung", "Wanjiru", "Shanice"];

    const float Width = 1808, Height = 968, RowsLeft = 48, RowsWidth = 960, RowTop = 214, RowHeight = 58, RowStep = 63;
    const float MapLeft = 1048, MapTop = 170, MapWidth = 712, MapHeight = 748;
    const float ViewInset = 24, ViewHeight = 440;
    /// <summary>How much nearer the region view is than the world view.</summary>
    const float RegionZoom = 3.2f;

    public static MenuDialog_Leaderboard Build(UiBuilder stage)
    {
        WorldMap.Prepare();
        var screen = stage.Panel("Leaderboard", Palette.Panel, radius: 28, elevation: 14).At(56, 56, Width, Height);
        screen.Add<CanvasGroup>();
        var dialog = screen.Add<MenuDialog_Leaderboard>();
        dialog.DefaultNames = PlaceholderNames;

        dialog.BtnBack = screen.LocButton("BtnBack", "MENU_BACK", MenuWidgets.Secondary, Palette.Text, 30).At(48, 40, 200, 76).FocusRing().Get<Button>();
        screen.LocLabel("Title", "MAIN_LEADERBOARD", 54, Palette.Text, style: FontStyle.Bold).At(280, 40, 760, 76).Shrinkable();
        dialog.lblOfflineDisclaimer = screen.LocLabel("LblOfflineDisclaimer", "BOARD_OFFLINE_LINE", 24, Palette.Soil).At(282, 116, 760, 36).Shrinkable().Get<Text>();

        // The two choices are the switch's children, so they hide with it when there is nothing to choose.
        var toggle = screen.ToggleSwitch("TsLeaderboardFilter");
        var filter = UiBuilder.Of(toggle.GameObject).At(1358, 50, 104, 56).FocusRing(radius: 28);
        filter.LocLabel("World", "BOARD_FILTER_WORLD", 30, Palette.Text, TextAnchor.MiddleRight).At(-300, -4, 280, 64).Shrinkable();
        filter.LocLabel("Region", "BOARD_FILTER_REGION", 30, Palette.Text).At(124, -4, 280, 64).Shrinkable();
        dialog.TsLeaderboardFilter = toggle;

        var heads = screen.Child("Heads").At(RowsLeft, RowTop - 48, RowsWidth, 40);
        heads.LocLabel("HeadRank", "BOARD_RANK", 24, Palette.TextMuted, TextAnchor.MiddleCenter).At(0, 0, 92, 40).Shrinkable();
        heads.LocLabel("HeadName", "BOARD_LEARNER", 24, Palette.TextMuted).At(108, 0, 500, 40).Shrinkable();
        heads.LocLabel("HeadScore", "BOARD_POINTS", 24, Palette.TextMuted, TextAnchor.MiddleRight).At(RowsWidth - 300, 0, 276, 40).Shrinkable();
        for (int i = 0; i < dialog.LeaderboardSlots.Length; i++)
        {
            var fill = i switch { 0 => Palette.Soil, 1 => Palette.Off, 2 => Palette.Earth, _ => Palette.Line };
            var row = Row(screen, "Slot" + (i + 1), RowTop + i * RowStep, Palette.Card.WithAlpha(0.55f), fill, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), null, i * 0.035f);
            dialog.LeaderboardSlots[i] = row.Slot;
            // The last row ends its tween last: then the switch and the back button react again.
            if (i == dialog.LeaderboardSlots.Length - 1) row.LastTween.OnComplete.AddListener(dialog.TweenInSlots_COMPLETE);
        }
        dialog.PlayerSlot = Row(screen, "PlayerSlot", RowTop + 10 * RowStep + 22, Palette.Leaf.WithAlpha(0.42f), Palette.Leaf, null, "BOARD_YOU", 0.4f).Slot;

        var offline = screen.Child("LabelOfflineDisclaimer").At(RowsLeft, 300, RowsWidth, 360);
        offline.Image("Icon", Palette.TextMuted, MenuArt.Ring(), raycastTarget: false).At((RowsWidth - 96) / 2, 0, 96, 96);
        offline.LocLabel("Title", "BOARD_OFFLINE_TITLE", 40, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(40, 120, RowsWidth - 80, 60).Shrinkable();
        offline.LocLabel("Text", "BOARD_OFFLINE_TEXT", 28, Palette.TextMuted, TextAnchor.UpperCenter).At(60, 196, RowsWidth - 120, 150);
        offline.GameObject.SetActive(false);
        dialog.LabelOfflineDisclaimer = offline.GameObject;
        var swap = screen.Add<HiddenWhileShown>();
        swap.Watched = offline.GameObject;
        swap.Hidden = heads.GameObject;

        Map(screen, dialog);
        MenuFocus.EscapePresses(dialog, dialog.BtnBack);
        DialogTweens.Attach(screen.GameObject);
        return dialog;
    }

    sealed record BuiltRow(UILeaderboardSlot Slot, AnimationTween LastTween);

    /// <summary>A row: a badge with the rank (or the localized "you"), the name and the score; it fades and slides in.</summary>
    static BuiltRow Row(UiBuilder screen, string name, float top, Color back, Color badgeFill, string? rank, string? badgeKey, float delay)
    {
        var row = screen.Rounded(name, back, 16, raycastTarget: false).At(RowsLeft, top, RowsWidth, RowHeight);
        row.Add<CanvasGroup>();
        var badge = row.Image("Badge", badgeFill, badgeKey is null ? MenuArt.Disc() : UiSprites.Rounded(20), raycastTarget: false)
            .At(badgeKey is null ? 24 : 10, 7, badgeKey is null ? 44 : 88, 44);
        // Dark figures on the three medal colours, light ones on the plain badges below them.
        var figure = badgeFill == Palette.Line ? Palette.Text : Palette.Ink;
        if (badgeKey is null) badge.Label("Rank", rank ?? "", 24, figure, TextAnchor.MiddleCenter, FontStyle.Bold).Fill();
        else badge.LocLabel("You", badgeKey, 24, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).Fill(6, 0, 6, 0).Shrinkable();
        var slot = row.Add<UILeaderboardSlot>();
        slot.tbUsername = row.Label("TbUsername", "", 30, Palette.Text).At(108, 0, 560, RowHeight).Shrinkable().Get<Text>();
        slot.tbScore = row.Label("TbScore", "", 30, Palette.Text, TextAnchor.MiddleRight, FontStyle.Bold).At(RowsWidth - 300, 0, 276, RowHeight).Get<Text>();

        var sequence = row.Add<AnimationSequence>();
        sequence.Name = "TweenIn";
        var fade = new AnimationTween { Transform = row.Rect, TweenProperty = TweenProperty.Alpha, TweenType = TweenType.FromOffset, FloatValue = -1, Delay = delay, Duration = 0.24f, CurveType = TweenCurve.EaseOutQuad };
        var slide = new AnimationTween { Transform = row.Rect, TweenProperty = TweenProperty.Position, TweenType = TweenType.FromOffset, Vec2Value = new Vector2(-48, 0), Delay = delay, Duration = 0.3f, CurveType = TweenCurve.EaseOutQuad };
        sequence.Tweens.Add(fade);
        sequence.Tweens.Add(slide);
        var player = row.Add<AnimationSequencePlayer>();
        player.Sequences.Add(sequence);
        return new BuiltRow(slot, slide);
    }

    /// <summary>The map card: the world in a window that zooms to the player's country, with a pin on it and the region's name over it.</summary>
    static void Map(UiBuilder screen, MenuDialog_Leaderboard dialog)
    {
        var card = screen.Rounded("MapCard", Palette.Card.WithAlpha(0.5f), 22, raycastTarget: false).At(MapLeft, MapTop, MapWidth, MapHeight);
        card.LocLabel("Caption", "BOARD_MAP_TITLE", 30, Palette.Text, style: FontStyle.Bold).At(ViewInset + 4, 18, MapWidth - 2 * ViewInset, 48).Shrinkable();

        float viewWidth = MapWidth - 2 * ViewInset;
        var view = card.Rounded("MapView", Color.FromBytes(0x17, 0x24, 0x29), 16, raycastTarget: false).At(ViewInset, 80, viewWidth, ViewHeight);
        view.Add<RectMask2D>();
        float mapHeight = viewWidth / WorldMap.Aspect;
        var map = view.Image("WorldMap", Palette.LeafLight.WithAlpha(0.85f), null, raycastTarget: false).Center(viewWidth, mapHeight);
        map.Add<WorldMapPicture>();
        var pin = map.Image("Pin", Palette.Soil, MenuArt.Disc(), raycastTarget: false).Center(18, 18);
        pin.Image("Ring", Palette.Text, MenuArt.Ring(), raycastTarget: false).Center(30, 30);
        pin.GameObject.SetActive(false);

        var mapPlayer = TrackSegments.PlayerOn(map.GameObject);
        var track = TrackSegments.TrackFor(mapPlayer, map.Rect);
        var world = new TrackSegments.Pose(Vector2.Zero, Vector2.One, map.Get<Image>().Color.A);
        TrackSegments.Add(track, dialog.GlobalTweenLabel, 0, 14, world, world, Curve.EaseOutQuad, null);
        TrackSegments.Add(track, dialog.RegionTweenLabel, 15, 29, world, world, Curve.EaseOutQuad, null);
        dialog.WorldMapAnimPlayer2D = mapPlayer;

        // A plain container, so the fade reaches the overlay's text through its canvas group.
        var region = view.Child("RegionOverlay").At(16, ViewHeight - 100, viewWidth - 32, 84);
        region.Add<CanvasGroup>().Alpha = 0;
        region.Rounded("Back", Palette.Panel.WithAlpha(0.92f), 14, raycastTarget: false).Fill();
        region.LocLabel("Caption", "BOARD_YOUR_REGION", 22, Palette.LeafLight, style: FontStyle.Bold).At(24, 8, viewWidth - 80, 30).Shrinkable();
        dialog.LabelRegionName = region.Label("LabelRegionName", "", 32, Palette.Text, style: FontStyle.Bold).At(24, 36, viewWidth - 80, 42).Shrinkable().Get<Text>();
        var regionPlayer = TrackSegments.PlayerOn(region.GameObject);
        var regionTrack = TrackSegments.TrackFor(regionPlayer, region.Rect);
        var home = region.Rect.AnchoredPosition;
        var shown = new TrackSegments.Pose(home, Vector2.One, 1);
        var hidden = new TrackSegments.Pose(home - new Vector2(0, 24), Vector2.One, 0);
        TrackSegments.Add(regionTrack, "TweenIn", 0, 10, hidden, shown, Curve.EaseOutQuad, null);
        TrackSegments.Add(regionTrack, "TweenOut", 11, 19, shown, hidden, Curve.EaseOutQuad, null);
        region.GameObject.SetActive(false);
        dialog.RegionAnimPlayer2D = regionPlayer;

        var world2 = card.LocLabel("WorldCaption", "BOARD_MAP_WORLD", 30, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(ViewInset, 80 + ViewHeight + 24, viewWidth, 44).Shrinkable();
        card.LocLabel("ScoreNote", "BOARD_SCORE_NOTE", 26, Palette.TextMuted, TextAnchor.UpperCenter).At(ViewInset + 16, 80 + ViewHeight + 84, viewWidth - 32, 120);
        var follow = card.Add<MapFollowsRegion>();
        follow.Board = dialog;
        follow.Map = map.Rect;
        follow.Pin = pin.GameObject;
        follow.Zoom = RegionZoom;
        follow.Caption = world2.Get<LocalizeLabel>();
        follow.Segments = [mapPlayer, regionPlayer];
    }
}

/// <summary>Hides an element while another is shown: the rows' column heads while the offline notice stands in for the rows.</summary>
public sealed class HiddenWhileShown : Behaviour
{
    public GameObject? Watched;
    public GameObject? Hidden;

    // Follows what other frames change; it changes nothing on screen itself.
    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        if (Watched is null || Hidden is null) return;
        bool show = !Watched.ActiveSelf;
        if (Hidden.ActiveSelf != show) Hidden.SetActive(show);
    }
}

/// <summary>Gives the map image its picture when it is first shown: the map is drawn on a worker thread while the menu starts.</summary>
public sealed class WorldMapPicture : Behaviour
{
    protected override void OnEnable()
    {
        if (GetComponent<Image>() is { Sprite: null } image) image.Sprite = WorldMap.Sprite();
    }
}

/// <summary>
/// Points the map's region view at the player's country once the leaderboard knows it (pin, zoom and the
/// caption under the map), and starts each segment of the map's and the overlay's animations from where the
/// element stands, so asking for the view already shown changes nothing on screen.
/// </summary>
public sealed class MapFollowsRegion : Behaviour
{
    public MenuDialog_Leaderboard? Board;
    public RectTransform? Map;
    public GameObject? Pin;
    public float Zoom = 3;
    public LocalizeLabel? Caption;
    public AnimationPlayer2D[] Segments = [];
    string shownCountry = "\0";

    // Follows what other frames change; it changes nothing on screen itself.
    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        if (Board is null || Map is null) return;
        if (Board.RegionCountry != shownCountry) PointAt(Board.RegionCountry);
        // The pin keeps its size while the map zooms.
        if (Pin?.Transform is RectTransform pin && Map.LocalScale.X > 0 && pin.LocalScale.X * Map.LocalScale.X is var shown && MathF.Abs(shown - 1) > 1e-4f)
            pin.LocalScale = new Vector3(1 / Map.LocalScale.X, 1 / Map.LocalScale.Y, 1);
        foreach (var player in Segments)
            if (!player.IsPlaying) StartSegmentsHere(player);
        if (Caption is not null && Board.TsLeaderboardFilter is { } filter)
        {
            var key = filter.IsToggled ? "BOARD_MAP_REGION" : "BOARD_MAP_WORLD";
            if (Caption.Key != key)
            {
                Caption.Key = key;
                Caption.UpdateText();
            }
        }
    }

    void PointAt(string country)
    {
        shownCountry = country;
        bool known = Outlines.Countries.TryGetValue(country, out var place);
        var size = Map!.SizeDelta;
        var at = known ? WorldMap.Place(place.Longitude, place.Latitude) : new Vector2(0.5f);
        // From the map's centre, y up as anchored positions run.
        var offset = new Vector2((at.X - 0.5f) * size.X, (0.5f - at.Y) * size.Y);
        if (Pin is not null)
        {
            Pin.SetActive(known);
            if (Pin.Transform is RectTransform pin) pin.AnchoredPosition = offset;
        }
        // The region view: the map scaled about its centre, moved so the country sits in the middle of the window.
        float zoom = known ? Zoom : 1;
        var region = new TrackSegments.Pose(-offset * zoom, new Vector2(zoom), 1);
        var player = Map.GetComponent<AnimationPlayer2D>();
        if (player is null || Board!.RegionTweenLabel is not { } label || !player.GetFrameLabels().TryGetValue(label, out int start)) return;
        foreach (var track in player.AnimationTracks)
            foreach (var key in track.KeyFrames)
                if (key.FrameIndex == start + 14)
                {
                    key.Position = region.Position;
                    key.Scale = region.Scale;
                }
    }

    // Each segment's first key takes the element's pose now, so a segment starts from where the element is.
    static void StartSegmentsHere(AnimationPlayer2D player)
    {
        foreach (var track in player.AnimationTracks)
        {
            if (track.Transform is not RectTransform rect) continue;
            var scale = new Vector2(rect.LocalScale.X, rect.LocalScale.Y);
            float alpha = TrackSegments.CurrentAlpha(rect);
            foreach (var key in track.KeyFrames)
            {
                if (key.Label.Length == 0) continue;
                if (key.Position == rect.AnchoredPosition && key.Scale == scale && key.Alpha == alpha) continue;
                key.Position = rect.AnchoredPosition;
                key.Scale = scale;
                key.Alpha = alpha;
            }
        }
    }
}
