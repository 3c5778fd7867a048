/*
 * Assembles the feedback screen's object tree in code and hands the finished widgets to a
 * DialogFeedback component, which supplies the click and animation callbacks. Build is the entry
 * point: it creates the component first, because the helpers below store their labels, images and
 * buttons in its fields. The metric pop-up comes before the score cards, since their buttons share
 * that one instance. Animation is added last, when Tweens reads the star images that Header stored
 * and the positions they were given. No state is kept here between calls beyond constant colours
 * and sizes; scores and texts start as placeholders.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.App.Animations;
using Tessel.App.Art;
using Tessel.Game.Investigation;
using Tessel.Game.Screens;
using Tessel.Game.Visuals;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;
using Metric = Tessel.Game.Screens.UITooltipButtonFeedback.E_FEEDBACK_TOOLTIP_TYPES;

namespace Tessel.App.Scenes;

/// <summary>
/// The feedback stage of the game scene: the tier and level with the verdict, up to three stars flying in, the
/// total, an investigation and a diagnosis card each with its points, time and a radial graph of its three
/// metrics, the right cause explained between them, where the result was saved, the way on, and the metric pop-up.
/// </summary>
public static class GameFeedbackView
{
    /// <summary>
    /// Shared accent for the bloom, the stars, the high score badge and the end colour of the
    /// diagnosis graph, so a change here shows in all four.
    /// </summary>
    public static readonly Color Gold = Color.FromBytes(0xE8, 0xC4, 0x5A);
    static readonly Color FailTint = Color.FromBytes(0x2B, 0x26, 0x1F);
    static readonly Color CompleteTint = Color.FromBytes(0x1C, 0x33, 0x23);

    /// <summary>
    /// Diameter of the radial graph in layout units, so its radius is 90. The metric buttons in
    /// ScoreCard are placed by fixed offsets around that radius and do not follow when this
    /// changes.
    /// </summary>
    const float GraphSize = 180;
    /// <summary>
    /// Playback rate of the screen's own player only. The frame numbers in Tweens are read against
    /// it: its opening ends on frame 49, about 1.5 seconds in. The pop-up and the bloom have
    /// separate players that do not use it.
    /// </summary>
    const int FPS = 32;

    /// <summary>Builds the screen, hidden, under <paramref name="parent"/> (the in-game dialogs' root).</summary>
    public static DialogFeedback Build(UiBuilder parent, GameManager manager, GameDialogManager dialogs)
    {
        // The root carries the background image while everything else hangs under Content, so the
        // opening and closing fade can act on Content without including the background.
        var root = parent.Image("DlgFeedback", Palette.Background).Fill();
        var screen = root.Add<DialogFeedback>();
        screen.GameManager = manager;
        screen.GameDialogManager = dialogs;
        screen.HideHeaderAndNav = true;
        screen.ShowDarkOverlay = true;
        screen.TintDefaultBG = Palette.Background;
        screen.TintFailBG = FailTint;
        screen.TintCompleteBG = CompleteTint;
        // The same image that was created with the root, handed over beside the three tints that
        // can colour it.
        screen.Background = root.Get<Image>();
        screen.SuccessSound = new Framework.Content.ResourceReference(FeedbackSounds.Success);
        screen.FailSound = new Framework.Content.ResourceReference(FeedbackSounds.Fail);
        screen.StarFlyInSound = new Framework.Content.ResourceReference(FeedbackSounds.StarFlyIn);
        screen.StarSlamSound = new Framework.Content.ResourceReference(FeedbackSounds.StarSlam);

        var content = root.Child("Content").Fill();
        // The group lets one alpha value cover the whole content, pop-up included; Tweens animates
        // this object's alpha.
        content.Add<CanvasGroup>();
        var stage = content.Stage();

        Header(stage, screen);
        var popup = Popup(content);
        // The three panels form columns at x 60 to 580, 610 to 1310 and 1340 to 1860, with gaps of
        // 30. They end at y 910, just above the save status at 918, so a taller panel would run
        // into that line and then the buttons.
        ScoreCard(stage.Panel("Investigation", Palette.Panel).At(60, 300, 520, 610), screen, popup, investigation: true);
        Explanation(stage.Panel("Explanation", Palette.Panel).At(610, 300, 700, 610), screen);
        ScoreCard(stage.Panel("Diagnosis", Palette.Panel).At(1340, 300, 520, 610), screen, popup, investigation: false);
        Buttons(stage, screen);
        // The pop-up had to exist before the cards were built, so it is moved to the end of the
        // sibling order here to draw over whatever else is under Content.
        popup.GameObject.Transform.SetAsLastSibling();

        // Must follow Header, because it loops over screen.ImgStars and records each star's
        // laid-out position as its landing place.
        Tweens(root, content, screen);
        root.GameObject.SetActive(false);
        return screen;
    }

    static void Header(UiBuilder stage, DialogFeedback screen)
    {
        screen.LblSkill = stage.Label("LblSkill", "", 28, Palette.LeafLight, TextAnchor.MiddleCenter, FontStyle.Bold).At(460, 28, 1000, 40).Get<Text>();
        screen.LblLevel = stage.Label("LblLevel", "", 56, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(360, 64, 1200, 72).Shrinkable().Get<Text>();

        // Unseen until a pass plays its "OnShow"; a fail makes its group transparent instead.
        var bloom = stage.Image("CompleteRadialBloom", Gold.WithAlpha(0), FeedbackArt.Bloom(512), raycastTarget: false).At(660, 36, 600, 330);
        var glow = bloom.Add<CanvasGroup>();
        BloomTween(bloom);
        // The bloom has its own player, set up in BloomTween, so its "OnShow" runs independently
        // of the timeline that Tweens builds for the screen.
        screen.CompleteRadialBloom = glow;

        var stars = stage.Child("Stars").At(760, 146, 400, 130);
        screen.ImgStarFull = MenuArt.StarFull();
        screen.ImgStarEmpty = MenuArt.StarEmpty();
        // Filled from left to right. The index is also the star number that Tweens passes to the
        // sound callbacks and uses to stagger the flights.
        var images = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 130 : 104;
            // Centres the stars at x 70, 200 and 330 whatever their size. The middle one is 130
            // wide and starts at 200 - 65 = 135; the outer ones are 104 wide and start at 18 and
            // 278, which leaves 13 units between neighbours. The offset of 18 brings the smaller
            // stars' centres to y 70, close to the middle star's 65.
            float x = 70 + i * 130 - size / 2 + 0, y = i == 1 ? 0 : 18;
            // The empty slot stays, so a play without stars still shows what could be earned.
            stars.Image("Slot" + i, Palette.Line, MenuArt.StarEmpty(), raycastTarget: false).At(x, y, size, size);
            images[i] = stars.Image("Star" + i, Gold, MenuArt.StarFull(), raycastTarget: false).At(x, y, size, size).Get<Image>();
        }
        screen.ImgStars = images;

        var badge = stage.Rounded("LblNewHighscore", Gold, 22, raycastTarget: false).At(1190, 186, 280, 56);
        badge.LocLabel("Caption", "FEEDBACK_NEW_HIGHSCORE", 26, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold).Fill(12, 0, 12, 0).Shrinkable();
        // The whole badge object is handed over, not just its caption, so switching it on or off
        // takes the gold plate and the text together.
        screen.LblNewHighscore = badge.GameObject;

        // The total to the left of the stars, read before them.
        stage.LocLabel("TotalCaption", "FEEDBACK_TOTAL_SCORE", 26, Palette.TextMuted, TextAnchor.MiddleRight).At(250, 160, 400, 40).Shrinkable();
        // Right-aligned to x 650, the same edge as the caption above it, so a longer total grows
        // to the left and stays beside the unit label that starts at 656.
        screen.LblScore = stage.Label("LblScore", "0", 60, Palette.Text, TextAnchor.MiddleRight, FontStyle.Bold).At(450, 198, 200, 72).Get<Text>();
        stage.LocLabel("TotalPoints", "LEVEL_POINTS", 26, Palette.TextMuted).At(656, 214, 104, 44).Shrinkable();
    }

    /// <summary>The points, time and radial graph of one half of the score, with its three metrics about the graph.</summary>
    static void ScoreCard(UiBuilder card, DialogFeedback screen, UITooltipFeedback popup, bool investigation)
    {
        card.LocLabel("Title", investigation ? "LEVEL_INVESTIGATION" : "LEVEL_DIAGNOSIS", 32, Palette.Text, style: FontStyle.Bold).At(28, 20, 300, 44).Shrinkable();
        var points = card.Label("Points", "0", 44, Palette.Text, TextAnchor.MiddleRight, FontStyle.Bold).At(330, 14, 160, 56).Get<Text>();
        card.LocLabel("TimeCaption", "FEEDBACK_TIME", 24, Palette.TextMuted).At(28, 68, 200, 34).Shrinkable();
        var time = card.Label("Time", "00:00", 24, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold).At(230, 68, 120, 34).Get<Text>();
        card.LocLabel("PointsCaption", "LEVEL_POINTS", 22, Palette.TextMuted, TextAnchor.MiddleRight).At(330, 68, 160, 34).Shrinkable();

        // Centre of the graph inside the card; 260 is half the card's width of 520. The graph, the
        // rings and the metric buttons are all placed from this point, so they move together.
        const float cx = 260, cy = 318;
        var area = card.Child("Graph").At(cx - GraphSize / 2, cy - GraphSize / 2, GraphSize, GraphSize);
        // Guide rings at half and full marks, beneath the spokes; the labels sit outside the full ring.
        foreach (var (name, fraction) in new[] { ("Half", 0.5f), ("Full", 1f) })
        {
            // The extra 3 units put each ring just outside the mark it stands for: the half ring
            // is 180 * 0.5 + 3 = 93 across and the full ring 183.
            float size = GraphSize * fraction + 3;
            area.Image(name, Palette.Line, FeedbackArt.Ring((int)size, 2), raycastTarget: false).Center(size, size);
        }
        var graphObject = area.Child("Radial").Fill();
        var radial = graphObject.Add<RadialGraph>();
        radial.OffsetAngle = -90;
        radial.CenterColor = Palette.Panel;
        radial.CenterColorFill = 0.35f;
        radial.BackgroundLinesColor = Palette.Line;
        radial.BackgroundLinesWidth = 1;
        radial.EdgeSoftness = 1.5f;
        radial.RaycastTarget = false;
        // One value for each of the card's three metrics, starting at zero. The score graph
        // component added further down sits on this same object.
        radial.Values = [0, 0, 0];

        // The order here is shared by three things: the button places, the percents array and the
        // tuple assignments at the end of the method. For example, index 1 of the investigation
        // card is FTT_SYMP_FINDING_ACC, sits at the lower right and ends up in
        // LblInvIdentityAccPercent. Reordering one list alone would show a percentage under the
        // wrong name.
        Metric[] metrics = investigation
            ? [Metric.FTT_INVEST_EFFICIENCY, Metric.FTT_SYMP_FINDING_ACC, Metric.FTT_SYMP_TAG_ABILITY]
            : [Metric.FTT_CAUSE_SYMP_LINKS, Metric.FTT_CAUSE_ACC, Metric.FTT_DIAG_EFFICIENCY];
        // Clockwise from the top, as the graph draws its values; each clear of the full ring (radius 90) by at least 5.
        (float X, float Y)[] places = [(cx - 100, cy - 178), (cx + 40, cy + 86), (cx - 240, cy + 86)];
        // With the centre at (260, 318), the buttons land at (160, 140), (300, 404) and (20, 404).
        // Each is 200 by 80, so the top one ends at y 220, above the graph's top at 228, and the
        // lower two keep 20 units from the card's sides.
        var percents = new Text[3];
        for (int i = 0; i < 3; i++) percents[i] = MetricButton(card, metrics[i], places[i].X, places[i].Y, screen, popup);
        card.LocLabel("Hint", "FEEDBACK_METRIC_HINT", 20, Palette.TextMuted, TextAnchor.MiddleCenter).At(24, 548, 472, 44).Shrinkable();

        // Both cards are built alike; only here do their widgets go to separate fields of the
        // screen, each card with its own graph component and colours.
        if (investigation)
        {
            screen.LblInvScore = points;
            screen.LblInvTime = time;
            (screen.LblInvEfficencyPercent, screen.LblInvIdentityAccPercent, screen.lblInvSymptomDescPercent) = (percents[0], percents[1], percents[2]);
            var graph = graphObject.Add<InvScoreGraph>();
            (graph.StartColor, graph.EndColor) = (Palette.Leaf, Palette.LeafLight);
            screen.InvScoreGraph = graph;
        }
        else
        {
            screen.LblDiagScore = points;
            screen.LblDiagTime = time;
            (screen.lblDiagCauseSympAssocPercent, screen.LblDiagMainCausePercent, screen.LblDiagEfficencyPercent) = (percents[0], percents[1], percents[2]);
            var graph = graphObject.Add<DiagScoreGraph>();
            (graph.StartColor, graph.EndColor) = (Palette.Soil, Gold);
            screen.DiagScoreGraph = graph;
        }
    }

    /// <summary>
    /// Gives the localisation key for a metric, used both for the button's caption and as the
    /// pop-up's TooltipText. FTT_DIAG_EFFICIENCY has no arm of its own and is served by the
    /// default, so a metric added to the enum needs its own arm or it will carry the diagnosis
    /// efficiency name.
    /// </summary>
    static string MetricKey(Metric metric) => metric switch
    {
        Metric.FTT_INVEST_EFFICIENCY => "FEEDBACK_METRIC_INV_EFFICIENCY",
        Metric.FTT_SYMP_FINDING_ACC => "FEEDBACK_METRIC_IDENT",
        Metric.FTT_SYMP_TAG_ABILITY => "FEEDBACK_METRIC_DESC",
        Metric.FTT_CAUSE_SYMP_LINKS => "FEEDBACK_METRIC_LINKS",
        Metric.FTT_CAUSE_ACC => "FEEDBACK_METRIC_CAUSE",
        _ => "FEEDBACK_METRIC_DIAG_EFFICIENCY",
    };

    /// <summary>A metric's name and percentage as one button that opens its pop-up; returns the percentage's text.</summary>
    static Text MetricButton(UiBuilder card, Metric metric, float x, float y, DialogFeedback screen, UITooltipFeedback popup)
    {
        var button = card.Rounded("Metric " + metric, Palette.Card, 14).At(x, y, 200, 80);
        var control = button.Add<Button>();
        control.Colors = UiBuilder.ButtonColors;
        button.LocLabel("Name", MetricKey(metric), 20, Palette.TextMuted, TextAnchor.MiddleCenter).At(8, 4, 184, 32).Shrinkable();
        var percent = button.Label("Percent", "0%", 32, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(30, 34, 110, 40).Get<Text>();
        // Not a raycast target, so a click on the icon goes to the button beneath it. It starts at
        // x 148, to the right of the percentage, which ends at 140.
        button.Image("Info", Palette.LeafLight, FeedbackArt.Info(48), raycastTarget: false).At(148, 40, 28, 28);
        // Ties this button to its metric, the screen and the shared pop-up. The type has to be the
        // same metric that chose the caption, or the button would open details for a different
        // one.
        var info = button.Add<UITooltipButtonFeedback>();
        info.m_Type = metric;
        info.m_FeedbackDialog = screen;
        info.Tooltip = popup;
        // This is the localisation key, not translated text.
        info.TooltipText = MetricKey(metric);
        return percent;
    }

    /// <summary>
    /// Lays out the middle column as fixed boxes stacked from top to bottom. The texts start empty
    /// and their labels are stored on the screen. The description has the largest box, y 196 to
    /// 502, and the verdict plate begins at 518, so enlarging one box means moving those below it.
    /// </summary>
    static void Explanation(UiBuilder card, DialogFeedback screen)
    {
        card.LocLabel("Title", "FEEDBACK_EXPLANATION_TITLE", 32, Palette.Text, style: FontStyle.Bold).At(32, 20, 636, 44).Shrinkable();
        screen.LblCorrectCause = card.Label("LblCorrectCause", "", 30, Palette.LeafLight, TextAnchor.MiddleLeft, FontStyle.Bold).At(32, 72, 636, 44).Shrinkable().Get<Text>();
        screen.LblKeySymptoms = card.Label("LblKeySymptoms", "", 24, Palette.Text, TextAnchor.UpperLeft).At(32, 122, 636, 66).Shrinkable().Get<Text>();
        screen.LblCauseDescription = card.Label("LblCauseDescription", "", 22, Palette.TextMuted, TextAnchor.UpperLeft).At(32, 196, 636, 306).Shrinkable().Get<Text>();
        var verdict = card.Rounded("Verdict", Palette.Card, 14, raycastTarget: false).At(24, 518, 652, 72);
        screen.LblYourCause = verdict.Label("LblYourCause", "", 24, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold).Fill(18, 4, 18, 4).Shrinkable().Get<Text>();
    }

    static void Buttons(UiBuilder stage, DialogFeedback screen)
    {
        screen.LblSaveStatus = stage.Label("LblSaveStatus", "", 22, Palette.TextMuted, TextAnchor.MiddleCenter).At(160, 918, 1600, 40).Shrinkable().Get<Text>();
        // These three buttons get their click handlers here, as methods of the screen. The review,
        // progress and skip buttons below are created without one and are stored on the screen
        // instead.
        stage.LocButton("BtnMainMenu", "FEEDBACK_MAIN_MENU", MenuWidgets.Secondary, Palette.Text, 28, screen.BtnMainMenu_CLICK).At(60, 970, 300, 78);
        stage.LocButton("BtnLevelSelect", "FEEDBACK_LEVEL_SELECT", MenuWidgets.Secondary, Palette.Text, 28, screen.BtnLevelSelect_CLICK).At(380, 970, 300, 78);
        stage.LocButton("BtnReplay", "FEEDBACK_REPLAY", MenuWidgets.Secondary, Palette.Text, 28, screen.BtnReplay_CLICK).At(700, 970, 300, 78);
        screen.BtnReview = stage.LocButton("BtnReview", "REVIEW_OPEN", MenuWidgets.Secondary, Palette.Text, 28).At(1020, 970, 420, 78).Get<Button>();
        // The screen wires its own progression and skip buttons; only one of them shows.
        screen.BtnProgress = stage.LocButton("BtnProgress", "FEEDBACK_CONTINUE", Palette.Action, Palette.Text, 32).At(1460, 970, 400, 78).Get<Button>();
        screen.BtnForceSkip = stage.LocButton("BtnForceSkip", "FEEDBACK_SKIP", Palette.Earth, Palette.Text, 30).At(1460, 970, 400, 78).Get<Button>();
    }

    /// <summary>The metric pop-up over a veil that closes it when clicked.</summary>
    static UITooltipFeedback Popup(UiBuilder content)
    {
        var root = content.Child("MetricPopup").Fill();
        root.Add<CanvasGroup>();
        var popup = root.Add<UITooltipFeedback>();
        // The negative inset makes the veil reach 4 units past each edge, so no uncovered strip is
        // left at the border. It is created before the panel and therefore lies behind it.
        var veil = root.Image("Veil", new Color(0.04f, 0.07f, 0.05f, 0.55f)).Fill(-4);
        var close = veil.Add<Button>();
        // Turns off the button's state tinting, so the veil does not change colour when hovered or
        // pressed.
        close.Transition = Transition.None;
        close.OnClick.AddListener(popup.Hide);
        var panel = root.Panel("Panel", Palette.Panel, radius: 24, elevation: 16).Center(940, 500);
        popup.Tooltip = panel.Label("Title", "", 32, Palette.LeafLight, TextAnchor.MiddleLeft, FontStyle.Bold).At(40, 28, 600, 48).Shrinkable().Get<Text>();
        popup.Icon = panel.Image("Icon", Palette.LeafLight, FeedbackArt.Info(64), raycastTarget: false).At(860, 34, 40, 40).Get<Image>();
        popup.SummaryText = panel.Label("Summary", "", 26, Palette.Text, TextAnchor.UpperLeft).At(40, 92, 580, 170).Shrinkable().Get<Text>();
        popup.PrimaryScoreText = panel.Label("Raw", "", 24, Palette.Text, TextAnchor.MiddleLeft).At(40, 272, 580, 38).Shrinkable().Get<Text>();
        popup.PenaltyScoreText = panel.Label("Penalty", "", 24, Palette.Soil, TextAnchor.MiddleLeft, FontStyle.Bold).At(40, 314, 580, 38).Shrinkable().Get<Text>();
        popup.PercentageOverallScoreText = panel.Label("Weight", "", 22, Palette.TextMuted, TextAnchor.MiddleLeft).At(40, 360, 580, 38).Shrinkable().Get<Text>();
        var ring = panel.Image("Ring", Palette.Leaf, FeedbackArt.Ring(220, 10), raycastTarget: false).At(670, 100, 220, 220);
        popup.TotalPercentageText = ring.Label("Percent", "", 60, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).Fill().Get<Text>();
        panel.LocButton("Close", "MENU_CLOSE", MenuWidgets.Secondary, Palette.Text, 26, popup.Hide).At(670, 410, 220, 64);
        // Called once the panel has its final place, because the tween keys store absolute
        // positions. OnHide is passed as the callback that ends the fade-out, while the veil and
        // the Close button call Hide.
        PopupTweens(root, panel, popup.OnHide);
        root.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>"TweenIn" fades the veil in and pops the panel; "TweenOut" fades both and ends in <paramref name="hidden"/>.</summary>
    static void PopupTweens(UiBuilder root, UiBuilder panel, Action hidden)
    {
        var player = TrackSegments.PlayerOn(root.GameObject);
        // This track targets the pop-up's root, which holds both veil and panel, so the one fade
        // covers both. Position and scale stay the same in every pose and only alpha changes.
        var fade = TrackSegments.TrackFor(player, root.Rect);
        var home = root.Rect.AnchoredPosition;
        TrackSegments.Add(fade, DialogTweens.TWEEN_IN, 0, DialogTweens.IN_FRAMES,
            new TrackSegments.Pose(home, Vector2.One, 0), new TrackSegments.Pose(home, Vector2.One, 1), Curve.EaseOutQuad, null);
        // Starts one frame after the opening segment ends, so the two share no key and the opening
        // can rest on its last frame.
        TrackSegments.Add(fade, DialogTweens.TWEEN_OUT, DialogTweens.IN_FRAMES + 1, DialogTweens.IN_FRAMES + 1 + DialogTweens.OUT_FRAMES,
            new TrackSegments.Pose(home, Vector2.One, 1), new TrackSegments.Pose(home, Vector2.One, 0), Curve.EaseOutQuad, hidden);
        // The panel's keys carry no labels: the veil's track names the segments for both.
        var pop = TrackSegments.TrackFor(player, panel.Rect);
        var at = panel.Rect.AnchoredPosition;
        // Repeats the frame arithmetic of the veil's segments. The two tracks share a player, so
        // these numbers must stay equal to those above or the panel would move out of step with
        // the fade.
        int inEnd = DialogTweens.IN_FRAMES, outStart = inEnd + 1, outEnd = outStart + DialogTweens.OUT_FRAMES;
        pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Position = at, Scale = new Vector2(0.9f), Curve = Curve.EaseOutElastic });
        // Stops playback at full size; without a stop here the player would run on into the
        // closing keys that follow.
        pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = inEnd, Position = at, Scale = Vector2.One, StopOnFrame = true });
        pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = outStart, Position = at, Scale = Vector2.One, Curve = Curve.EaseOutQuad });
        pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = outEnd, Position = at, Scale = new Vector2(0.95f), StopOnFrame = true });
    }

    /// <summary>
    /// The screen's opening: the content fades in, then the result is revealed (<see cref="DialogFeedback.ShowFX"/>) and
    /// each earned star flies in from large to its place, with a sound as it starts and as it lands. Closing fades out.
    /// </summary>
    static void Tweens(UiBuilder root, UiBuilder content, DialogFeedback screen)
    {
        var player = TrackSegments.PlayerOn(root.GameObject);
        player.FramesPerSecond = FPS;
        // With these values the opening runs from frame 0 to 49 and the closing from 50 to 56. In
        // last, 3 * 9 allows nine frames for each of three stars and 8 leaves a short rest, so
        // another star or a longer flight means changing it too.
        const int fadeEnd = 8, reveal = 14, last = 14 + 3 * 9 + 8, outStart = last + 1, outEnd = outStart + 6;

        var fade = TrackSegments.TrackFor(player, content.Rect);
        fade.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Label = DialogTweens.TWEEN_IN, Alpha = 0, Curve = Curve.EaseOutQuad });
        // TweenInComplete fires here on frame 8, once the content is fully visible and before any
        // star has moved.
        var shown = new AnimationKeyFrame { FrameIndex = fadeEnd, Alpha = 1 };
        shown.OnTrigger.AddListener(screen.TweenInComplete);
        fade.KeyFrames.Add(shown);
        // ShowFX fires on frame 14, two frames before the first star starts at 16, so the result
        // is revealed ahead of the flights.
        var revealed = new AnimationKeyFrame { FrameIndex = reveal, Alpha = 1 };
        revealed.OnTrigger.AddListener(screen.ShowFX);
        fade.KeyFrames.Add(revealed);
        // Holds the finished screen on frame 49. The closing keys start on the very next frame, so
        // removing this stop would let the screen fade out by itself.
        fade.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = last, Alpha = 1, StopOnFrame = true });
        fade.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = outStart, Label = DialogTweens.TWEEN_OUT, Alpha = 1, Curve = Curve.EaseOutQuad });
        var gone = new AnimationKeyFrame { FrameIndex = outEnd, Alpha = 0, StopOnFrame = true };
        // TweenOutComplete is tied to the last closing frame, so it is reached only after the
        // content has faded to zero.
        gone.OnTrigger.AddListener(screen.TweenOutComplete);
        fade.KeyFrames.Add(gone);

        for (int i = 0; i < screen.ImgStars.Length; i++)
        {
            // Star 0 flies from frame 16 to 23, star 1 from 25 to 32 and star 2 from 34 to 41, so
            // each starts two frames after the one before has landed. The copy of i is needed
            // because the sound callbacks run later: a lambda capturing the loop variable itself
            // would see its final value of 3.
            int star = i, flyFrom = reveal + 2 + 9 * i, land = flyFrom + 7;
            var rect = screen.ImgStars[i].RectTransform;
            var home = rect.AnchoredPosition;
            var track = TrackSegments.TrackFor(player, rect);
            // Keeps the star invisible from the first frame until its flight begins, so only the
            // empty slot shows at first.
            track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Position = home, Scale = new Vector2(2.6f), Alpha = 0 });
            // The flight starts 120 units away from home at 2.6 times the size, fully transparent,
            // and becomes opaque on the way in.
            var start = new AnimationKeyFrame { FrameIndex = flyFrom, Position = home + new Vector2(0, 120), Scale = new Vector2(2.6f), Alpha = 0, Curve = Curve.EaseInQuad };
            start.OnTrigger.AddListener(() => screen.PlayStarFlyInSound(star));
            track.KeyFrames.Add(start);
            var landed = new AnimationKeyFrame { FrameIndex = land, Position = home, Scale = Vector2.One, Alpha = 1, Curve = Curve.EaseOutElastic };
            landed.OnTrigger.AddListener(() => screen.PlayStarSlamSound(star));
            track.KeyFrames.Add(landed);
            track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = last, Position = home, Scale = Vector2.One, Alpha = 1 });
            // The star holds its pose through the closing frames. It disappears with the content
            // it belongs to, so it needs no fade of its own.
            track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = outStart, Position = home, Scale = Vector2.One, Alpha = 1 });
            track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = outEnd, Position = home, Scale = Vector2.One, Alpha = 1 });
        }
    }

    /// <summary>The glow's "OnShow": it swells and brightens behind the stars, then rests.</summary>
    static void BloomTween(UiBuilder bloom)
    {
        var player = TrackSegments.PlayerOn(bloom.GameObject);
        var track = TrackSegments.TrackFor(player, bloom.Rect);
        var home = bloom.Rect.AnchoredPosition;
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Label = "OnShow", Position = home, Scale = new Vector2(0.4f), Alpha = 0, Curve = Curve.EaseOutQuad });
        // Grows from 0.4 to full size over 20 frames and stops at an alpha of 0.38, so the glow
        // stays faint behind the stars.
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 20, Position = home, Scale = Vector2.One, Alpha = 0.38f, StopOnFrame = true });
    }
}
