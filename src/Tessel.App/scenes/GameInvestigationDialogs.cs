/*
 * Assembles the screens for inspecting a sample, wires their controls to handlers, and keeps three
 * panels sized to their content. Build comes first: it loads the symptom data once, makes one
 * close-up camera for both close-up pop-ups, and returns the pieces in a record. Connect then
 * links that record and the dialog manager to each other, after which clicks go straight to the
 * components created here. The three layout behaviours work in LateUpdate: each remembers the
 * count or text it last fitted and writes new sizes only when that changes. Their constants and
 * the positions used by the builders depend on one another, so change them together.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.App.Art;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Screens;
using Tessel.Game.Visuals;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

namespace Tessel.App.Scenes;

/// <summary>
/// The investigation's screens in the game scene: the stage itself (the plant-part strip down the left edge and
/// the label of the selected hot spot with its leader line), the tagging dialog with its eight tick boxes, and
/// the hand-lens and photo views with the camera that takes their pictures.
/// </summary>
public static class GameInvestigationDialogs
{
    /// <summary>
    /// What Build hands to Connect. Strip and Camera ride along for the caller: Connect does not
    /// touch them, as the strip already reached the game manager and the camera the two close-ups
    /// during Build.
    /// </summary>
    public sealed record Dialogs(DialogInvestigation Investigation, DialogSymptom Symptom, DialogCloseUp Lens, DialogCloseUp Photo, UIPlantParts Strip, CloseUpCamera Camera);

    /// <summary>The most parts a sample shows in the strip.</summary>
    public const int MaxParts = 9;

    /// <summary>Builds the stage among the stages and the tagging, lens and photo pop-ups among the pop-ups.</summary>
    public static Dialogs Build(UiBuilder stages, UiBuilder popups, GameManager game, int? firstPart)
    {
        // Loaded once and passed on, so the icon catalogue, the details label and the tick boxes
        // all work from the same data. The builders accept null here and hand it to their
        // components as it is.
        var symptoms = Framework.Content.ResourceManager.Get().Load<SymptomData>(ContentLibrary.SymptomDataResourcePath);
        Art.IconCatalogue.Register(symptoms);
        // One camera serves both the lens and the photo, so it has to exist before either close-up
        // is built.
        var camera = CloseUpCameraObject();
        var (investigation, strip) = Investigation(stages, game, symptoms);
        investigation.FirstPlantPart = firstPart;
        var lens = CloseUp(popups, "DlgCloseUp", "INV_LENS_TITLE", lens: true, game, camera);
        var photo = CloseUp(popups, "DlgPhoto", "INV_PHOTO_TITLE", lens: false, game, camera);
        // After the close-ups: their Tag button opens it over them.
        var symptom = Symptom(popups, game, symptoms);
        return new Dialogs(investigation, symptom, lens, photo, strip, camera);
    }

    /// <summary>Hands the dialogs to the manager, and the manager to them.</summary>
    public static void Connect(Dialogs built, GameDialogManager manager)
    {
        // The manager's side of the link comes first, then the dialogs' side.
        manager.DlgInvestigation = built.Investigation;
        manager.DlgSymptom = built.Symptom;
        manager.DlgCloseUp = built.Lens;
        manager.DlgPhoto = built.Photo;
        // Read once, at this moment: the manager needs its UIScreenNav set before Connect is
        // called, because a later change there does not reach the dialog.
        built.Investigation.ScreenNav = manager.UIScreenNav;
        built.Symptom.GameDialogManager = built.Lens.GameDialogManager = built.Photo.GameDialogManager = manager;
    }

    static CloseUpCamera CloseUpCameraObject()
    {
        var go = new GameObject("CloseUpCamera");
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 30;
        // The studio backdrop's light middle, so a close-up reads as the same sample in the same light.
        camera.BackgroundColor = GameBackdrop.Centre;
        // Joins the object that already carries the configured Camera, so both components sit side
        // by side on it.
        return go.AddComponent<CloseUpCamera>();
    }

    // ---- the stage ------------------------------------------------------------------------------------------------

    static (DialogInvestigation, UIPlantParts) Investigation(UiBuilder root, GameManager game, SymptomData? symptoms)
    {
        // Full screen but see-through: only the strip catches the pointer, so the sample can be handled everywhere else.
        var stage = root.Child("DlgInvestigation").Fill();
        var dialog = stage.Add<DialogInvestigation>();
        dialog.GameManager = game;
        var strip = Strip(stage, game);
        // The game manager gets the strip here, during Build, and not through Connect.
        game.PlantPartsUI = strip;
        dialog.DetailsLine = DetailsLabel(stage, symptoms);
        // Shares the strip's left edge (28) and width, so the two line up in one column.
        stage.LocButton("BtnResetView", "INV_RESET_VIEW", MenuWidgets.Secondary, Palette.Text, 26, game.ResetCamera).At(28, 196, PartStripLayout.Width, 76);
        return (dialog, strip);
    }

    static UIPlantParts Strip(UiBuilder stage, GameManager game)
    {
        // This position and height only hold until PartStripLayout's first pass, which replaces
        // the anchors, the offset and the size with ones fitted to the shown buttons.
        var panel = stage.Panel("PlantParts", Palette.Panel.WithAlpha(0.92f), radius: 22, elevation: 8).At(28, 300, PartStripLayout.Width, 480);
        var strip = panel.Add<UIPlantParts>();
        strip.GameManager = game;
        strip.SpritesResourcePath = PlantPartIcons.Folder;
        strip.SelectedStringForSprite = PlantPartIcons.SelectedSuffix;
        var layout = panel.Add<PartStripLayout>();
        layout.Strip = strip;
        // All the buttons are made up front, whatever the sample holds. The layout then counts and
        // places only those whose objects are active.
        for (int i = 0; i < MaxParts; i++)
        {
            // A copy for each turn of the loop: the lambda below would otherwise capture the
            // shared loop variable, and every button would ask for part 9, its value after the
            // loop.
            int index = i;
            var button = panel.Image("Part" + (i + 1), Color.White, null);
            button.Get<Image>().PreserveAspect = true;
            var control = button.Add<Button>();
            // The icons carry the highlight; the tint only shows hover and press.
            control.Colors = new ColorBlock(Color.White, Color.White, new Color(0.8f, 0.8f, 0.8f), Color.White, new Color(1, 1, 1, 0.5f), FadeDuration: 0.06f);
            control.OnClick.AddListener(() => strip.SelectPlantPart(index));
            // Buttons and captions go into two parallel lists in the same order, so entry i of
            // both belongs to the part that click i selects. Adding to one without the other would
            // break that pairing.
            strip.PlantPartButtons.Add(control);
            var caption = button.Label("Caption", "", 22, Palette.Text, TextAnchor.UpperCenter, FontStyle.Bold).Shrinkable();
            strip.PlantPartLabels.Add(caption.Get<Text>());
        }
        return strip;
    }

    static SymptomDetailsLine DetailsLabel(UiBuilder stage, SymptomData? symptoms)
    {
        // The starting size. DetailsCardLayout later replaces the height but keeps the width,
        // which the columns below fill: 28 margin, 150 thumbnail from 28 to 178, list from 200 to
        // 442, 28 margin.
        const float width = 470, height = 330;
        var label = stage.Child("SymptomDetails").At(1400, 190, width, height);
        // The line leaves the card's left edge at mid-height; its far end is the marker on the sample.
        var line = label.Image("Line", Palette.Field.WithAlpha(0.9f), null, raycastTarget: false);
        // Pivoting on its own left end keeps that end fixed on the card's edge when the line is
        // turned or lengthened.
        AnchorLeftMiddle(line.Rect, new Vector2(0, 0.5f), new Vector2(100, 4));
        var marker = label.Image("LineEnd", Color.White, InvestigationArt.LineEnd(48), raycastTarget: false);
        // Pivoting on its middle puts the marker's centre, not its edge, on the point it is moved
        // to.
        AnchorLeftMiddle(marker.Rect, new Vector2(0.5f, 0.5f), new Vector2(26, 26));

        var card = label.Panel("Card", Palette.Panel.WithAlpha(0.95f), radius: 18, elevation: 10).Fill();
        // Turns off pointer hits for the images the card has so far, so the label does not block
        // handling of the sample. Images added further down are outside this sweep and must pass
        // raycastTarget: false themselves.
        foreach (var image in card.GameObject.GetComponentsInChildren<Image>()) image.RaycastTarget = false;
        card.LocLabel("Title", "INV_DETAILS_TITLE", 24, Palette.LeafLight, style: FontStyle.Bold).At(28, 18, width - 56, 36).Shrinkable();
        var thumbFrame = card.Rounded("ThumbFrame", Palette.Field, 10, raycastTarget: false).At(28, 70, 150, 150);
        var thumb = thumbFrame.Image("Thumb", Color.White, null, raycastTarget: false).Fill(6);
        thumb.Get<Image>().PreserveAspect = true;
        var list = card.Label("Symptoms", "", 24, Palette.Text, TextAnchor.UpperLeft, FontStyle.Bold).At(200, 70, width - 228, height - 96).Shrinkable();
        list.Get<Text>().LineSpacing = 1.1f;

        // Sits on the label, not on the card: the card fills the label, so resizing the label
        // resizes the card, and the line stays at its mid-height.
        var fit = label.Add<DetailsCardLayout>();
        fit.List = list.Get<Text>();
        // Thumbnail top, thumbnail height and bottom margin: 248, the least height that still
        // holds the picture.
        fit.MinHeight = 70 + 150 + 28;

        // The component lives on the line's own object, while the label around it is what gets
        // hidden below.
        var details = line.Add<SymptomDetailsLine>();
        details.TestMarker = marker.Rect;
        details.SymptomsListGOB = list.GameObject;
        details.CloseUpImage = thumb.Get<Image>();
        details.SymptomData = symptoms;
        label.GameObject.SetActive(false);
        return details;
    }

    /// <summary>
    /// Hangs a rect on the middle of its parent's left edge. Both anchors meet in one point, so
    /// SizeDelta is the actual size and not a difference from the parent's.
    /// </summary>
    static void AnchorLeftMiddle(RectTransform rect, Vector2 pivot, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
    }

    // ---- tagging --------------------------------------------------------------------------------------------------

    static DialogSymptom Symptom(UiBuilder root, GameManager game, SymptomData? symptoms)
    {
        // Built at the height for four rows, 748; SymptomPanelLayout fits it to the boxes actually
        // shown.
        var (modal, panel) = root.Modal("DlgSymptom", SymptomPanelLayout.Width, SymptomPanelLayout.HeightFor(4));
        var dialog = modal.Add<DialogSymptom>();
        panel.LocLabel("Title", "STAGES_TAG_TITLE", 44, Palette.Text, style: FontStyle.Bold).At(56, 34, SymptomPanelLayout.Width - 112, 60).Shrinkable();
        panel.LocLabel("Hint", "INV_SYMPTOM_HINT", 26, Palette.TextMuted).At(56, 96, SymptomPanelLayout.Width - 112, 40).Shrinkable();

        var tick = InvestigationArt.Tick(64);
        // One box for each symptom a hot spot can hold, in index order. BoxAt fills rows from left
        // to right, so the array order is also the reading order.
        dialog.SymptomCheckboxes = new SymptomCheckbox[Tessel.Game.Content.HotSpotInfo.MAX_SYMPTOMS];
        for (int i = 0; i < dialog.SymptomCheckboxes.Length; i++)
        {
            var (x, y) = SymptomPanelLayout.BoxAt(i);
            dialog.SymptomCheckboxes[i] = Checkbox(panel, i, x, y, tick, symptoms);
        }

        var done = panel.LocButton("BtnClose", "INV_SYMPTOM_DONE", Palette.Action, Palette.Text, 30, dialog.BtnClose_CLICK);
        // Anchored to the bottom right corner, so the button follows when the panel's height
        // changes; title, hint and boxes are placed from the top and stay put. In the band of 156
        // under the rows it takes 44 + 84 = 128, which leaves 28 above it.
        done.Rect.AnchorMin = done.Rect.AnchorMax = done.Rect.Pivot = new Vector2(1, 0);
        done.Rect.SizeDelta = new Vector2(300, 84);
        done.Rect.AnchoredPosition = new Vector2(-56, 44);
        // Escape goes through the Done button, so keyboard and pointer close the dialog by the
        // same handler.
        MenuFocus.EscapePresses(dialog, done.Get<Button>());

        var fit = modal.Add<SymptomPanelLayout>();
        fit.Panel = panel.Rect;
        fit.Dialog = dialog;
        // Must come after the dialog component was added above, because the tweens look it up on
        // the modal to report their end.
        SymptomTweens(modal, panel);
        return dialog;
    }

    static SymptomCheckbox Checkbox(UiBuilder panel, int index, float x, float y, Sprite tick, SymptomData? symptoms)
    {
        var box = panel.Child("Symptom" + (index + 1)).At(x, y, SymptomPanelLayout.BoxWidth, SymptomPanelLayout.BoxHeight);
        var fill = box.Rounded("Fill", Color.White, 16);
        fill.Fill();
        // The box itself has no graphic, so the button is pointed at the fill, which then takes
        // the tints and the clicks; the other images in the box let the pointer through.
        var button = box.Add<Button>();
        button.TargetGraphic = fill.Get<Image>();
        // The 48 square is centred in the box height: (92 - 48) / 2 = 22, the same as its left
        // margin.
        var square = box.Rounded("Square", Palette.LeafLight, 10, raycastTarget: false).At(22, (SymptomPanelLayout.BoxHeight - 48) / 2, 48, 48);
        square.Rounded("Well", Palette.Background, 7, raycastTarget: false).Fill(4);
        var mark = square.Image("Tick", Color.White, tick, raycastTarget: false).Fill(4);
        // The symptom's own picture, the one the board's tray shows for it.
        var icon = box.Image("Icon", Color.White, null, raycastTarget: false).At(86, (SymptomPanelLayout.BoxHeight - 60) / 2, 60, 60);
        box.Label("Caption", "", 28, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold).Fill(160, 0, 20, 0).Shrinkable();

        var checkbox = box.Add<SymptomCheckbox>();
        checkbox.NormalColors = Tints(Palette.Card, Palette.CardHover);
        checkbox.SelectedColors = Tints(Palette.Action, Color.Lerp(Palette.Action, Palette.LeafLight, 0.35f));
        checkbox.SymptomData = symptoms;
        checkbox.SymptomImage = icon.Get<Image>();
        checkbox.TickMark = mark.GameObject;
        checkbox.SelectedTextColor = Color.White;
        // The button's colours and the hidden tick must agree at the start: both show the unticked
        // state, and Toggle takes over from there.
        button.Colors = checkbox.NormalColors;
        button.OnClick.AddListener(checkbox.Toggle);
        mark.GameObject.SetActive(false);
        return checkbox;
    }

    // On a white fill the tints are the colours; a clicked box stays selected, so that state looks like rest.
    static ColorBlock Tints(Color rest, Color hover) => new(rest, hover, Color.Lerp(rest, Color.Black, 0.18f), rest, rest.WithAlpha(0.5f), FadeDuration: 0.06f);

    /// <summary>The pop-up's opening and closing for each height: "TweenIn4", "TweenIn6" and "TweenIn8" and their "TweenOut" twins.</summary>
    static void SymptomTweens(UiBuilder root, UiBuilder panel)
    {
        // Found by its base type, so the frames below can call the opening and closing handlers
        // without knowing which dialog it is.
        var dialog = root.Get<Dialog>();
        var player = root.Add<AnimationPlayer2D>();
        player.PlayOnLoad = false;
        player.Loop = false;
        // Two tracks on one timeline: the fade works on the whole modal and alone carries the
        // labels and callbacks, so each end is reported once; the pop moves and scales only the
        // panel. Their frame numbers have to match.
        var fade = new AnimationTrack { Transform = root.Rect };
        var pop = new AnimationTrack { Transform = panel.Rect };
        // The resting place, read while building, before any tween has moved the panel.
        var home = panel.Rect.AnchoredPosition;
        int frame = 0;
        // Here the number only ends the labels and sets the starting offset (40, 60 or 80 below
        // home); the panel's height is not changed by these tweens.
        foreach (var rows in new[] { 4, 6, 8 })
        {
            // Taller panels come from a little further below.
            var below = home - new Vector2(0, 10 * rows);
            // Each turn takes its own stretch of frames: opening from frame to inEnd, closing from
            // the next frame to outEnd. The first ends at IN_FRAMES + 1 + OUT_FRAMES and the
            // second starts one later, so no two share a frame.
            int inEnd = frame + Animations.DialogTweens.IN_FRAMES, outStart = inEnd + 1, outEnd = outStart + Animations.DialogTweens.OUT_FRAMES;
            fade.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = frame, Label = "TweenIn" + rows, Alpha = 0, Curve = Curve.EaseOutQuad });
            // Stopping here keeps the playback from running on into the closing frames that follow
            // directly.
            var opened = new AnimationKeyFrame { FrameIndex = inEnd, Alpha = 1, StopOnFrame = true };
            // Without this call and its twin on the closing frame, these tweens would end without
            // telling the dialog.
            opened.OnTrigger.AddListener(dialog.TweenInComplete);
            fade.KeyFrames.Add(opened);
            fade.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = outStart, Label = "TweenOut" + rows, Alpha = 1, Curve = Curve.EaseOutQuad });
            var closed = new AnimationKeyFrame { FrameIndex = outEnd, Alpha = 0, StopOnFrame = true };
            closed.OnTrigger.AddListener(dialog.TweenOutComplete);
            fade.KeyFrames.Add(closed);

            pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = frame, Position = below, Scale = new Vector2(0.94f), Curve = Curve.EaseOutElastic });
            pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = inEnd, Position = home, StopOnFrame = true });
            pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = outStart, Position = home, Curve = Curve.EaseOutQuad });
            pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = outEnd, Position = home, Scale = new Vector2(0.95f), StopOnFrame = true });
            frame = outEnd + 1;
        }
        player.AnimationTracks.Add(fade);
        player.AnimationTracks.Add(pop);
    }

    // ---- close-ups ------------------------------------------------------------------------------------------------

    static DialogCloseUp CloseUp(UiBuilder root, string name, string titleKey, bool lens, GameManager game, CloseUpCamera camera)
    {
        // Widths add up to the panel: the picture leaves (900 - 760) / 2 = 70 on each side, and
        // below it two buttons of 380 with a gap of 28 fit between margins of 56.
        const float width = 900, height = 1010, picture = 760;
        var (modal, panel) = root.Modal(name, width, height);
        var dialog = modal.Add<DialogCloseUp>();
        dialog.GameManager = game;
        dialog.IsLens = lens;
        dialog.CloseUpCamera = camera;
        panel.LocLabel("Title", titleKey, 40, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 26, width - 112, 56).Shrinkable();

        var frame = lens
            ? panel.Child("Frame").At((width - picture) / 2, 96, picture, picture)
            // A photo is a print: a cream border round the picture.
            : panel.Rounded("Frame", Palette.Field, 8, raycastTarget: false).At((width - picture) / 2, 96, picture, picture);
        // The print's border is the part of the frame left uncovered, 16 on each side; the lens
        // picture fills its square and gets a rim on top instead.
        float inset = lens ? 0 : 16;
        var painted = frame.Image("Painted", Color.White, null, raycastTarget: false).Fill(inset);
        painted.Get<Image>().PreserveAspect = true;
        dialog.CloseUpImage = painted.Get<Image>();
        // A second picture slot over the same square: the dialog receives both, the painted image
        // and this one for a rendered texture.
        var rendered = frame.Child("Rendered").Fill(inset);
        var raw = rendered.Add<RawImage>();
        raw.RaycastTarget = false;
        dialog.RenderedImage = raw;
        // Added after the pictures so it lies over their edges; the inset of -2 makes it reach 2
        // beyond the frame on each side.
        if (lens) frame.Image("Rim", Color.White, InvestigationArt.LensFrame(1024, Palette.Panel), raycastTarget: false).Fill(-2);

        var badge = frame.Image("Tagged", Color.White, InvestigationArt.TagBadge(128), raycastTarget: false);
        badge.Rect.AnchorMin = badge.Rect.AnchorMax = badge.Rect.Pivot = new Vector2(1, 1);
        badge.Rect.SizeDelta = new Vector2(104, 104);
        // Measured from the frame's top right corner: the lens badge moves inwards, towards the
        // round rim, while the photo's sticks out 24 over the corner.
        badge.Rect.AnchoredPosition = lens ? new Vector2(-60, -24) : new Vector2(24, 24);
        // Only after the badge has its final position, which the tweens read as their home; moving
        // it later would make it jump back when they play.
        BadgeTweens(badge);
        dialog.TagGOB = badge.GameObject;
        badge.GameObject.SetActive(false);

        // Counted down from the top: 96 + 760 + 40 = 896, and 80 of button ends at 976, which
        // leaves 34 of the panel's 1010.
        const float buttonTop = 96 + picture + 40, buttonHeight = 80, gap = 28;
        float buttonWidth = (width - 112 - gap) / 2;
        panel.LocButton("BtnTag", "INV_CLOSEUP_TAG", Palette.Action, Palette.Text, 30, dialog.GotoDlgSymptom).At(56, buttonTop, buttonWidth, buttonHeight);
        var close = panel.LocButton("BtnClose", "MENU_CLOSE", MenuWidgets.Secondary, Palette.Text, 30, dialog.BtnClose_CLICK).At(56 + buttonWidth + gap, buttonTop, buttonWidth, buttonHeight);
        // Escape presses Close, not Tag, so it leaves the view without opening the tagging dialog.
        MenuFocus.EscapePresses(dialog, close.Get<Button>());
        MenuWidgets.ModalTweens(modal, panel);
        return dialog;
    }

    /// <summary>
    /// Puts both tweens on one timeline: frames 0 to 12 grow and fade the badge in, 13 to 19 shrink
    /// and fade it out. The stop on frame 12 keeps the first from running into the second.
    /// </summary>
    static void BadgeTweens(UiBuilder badge)
    {
        var player = badge.Add<AnimationPlayer2D>();
        player.PlayOnLoad = false;
        player.Loop = false;
        var track = new AnimationTrack { Transform = badge.Rect };
        var home = badge.Rect.AnchoredPosition;
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Label = "TweenIn", Position = home, Scale = new Vector2(0.3f), Alpha = 0, Curve = Curve.EaseOutElastic });
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 12, Position = home, Alpha = 1, StopOnFrame = true });
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 13, Label = "TweenOut", Position = home, Alpha = 1, Curve = Curve.EaseOutQuad });
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 19, Position = home, Scale = new Vector2(0.5f), Alpha = 0, StopOnFrame = true });
        player.AnimationTracks.Add(track);
    }
}

/// <summary>Fits the tagging dialog's panel to the rows of tick boxes shown: two boxes a row.</summary>
public sealed class SymptomPanelLayout : Behaviour
{
    /// <summary>
    /// Two boxes, their gap and two margins of 56 make up the width: 56 + 530 + 28 + 530 + 56 =
    /// 1200. RowStep leaves 16 between boxes that are 92 high.
    /// </summary>
    public const float Width = 1200, BoxWidth = 530, BoxHeight = 92, Top = 160, RowStep = 108, Gap = 28;

    public RectTransform? Panel;
    public DialogSymptom? Dialog;
    /// <summary>
    /// No real row count is below 1, so -1 makes the first pass always set the size.
    /// </summary>
    int rows = -1;

    /// <summary>
    /// Even indexes go left, odd ones right, and integer division gives the row: index 3 lands at x
    /// = 56 + 558 = 614, y = 160 + 108 = 268.
    /// </summary>
    public static (float X, float Y) BoxAt(int index) => (56 + index % 2 * (BoxWidth + Gap), Top + index / 2 * RowStep);

    /// <summary>Title, rows, then the close button's band.</summary>
    public static float HeightFor(int rowCount) => Top + rowCount * RowStep + 156;

    // It follows the dialog opening, which brings its own frames.
    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        if (Panel is null || Dialog is null) return;
        // Halves the count rounding up, so an odd last box still gets its row: 5 boxes need 3
        // rows. With none, one row's height is kept.
        int shown = Math.Max(1, (Dialog.GetSymptomCountRounded() + 1) / 2);
        if (shown == rows) return;
        rows = shown;
        Panel.SizeDelta = new Vector2(Width, HeightFor(rows));
    }
}

/// <summary>Stacks the plant-part strip's shown buttons down its panel and fits the panel round them, in the band below the header.</summary>
public sealed class PartStripLayout : Behaviour
{
    /// <summary>
    /// Public because the reset button on the stage takes the same width.
    /// </summary>
    public const float Width = 156;
    // The band from under the header (y 170) to the bottom edge (1030), centred 60 below the middle.
    const float Slot = 150, Icon = 104, Caption = 30, Pad = 16, Space = 820, BelowMiddle = 60;

    public UIPlantParts? Strip;
    /// <summary>
    /// Starts at a count that cannot occur, so even an empty strip is laid out once.
    /// </summary>
    int laidOut = -1;

    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        if (Strip is null || Transform is not RectTransform panel) return;
        int count = 0;
        foreach (var button in Strip.PlantPartButtons)
            if (button.GameObject.ActiveSelf) count++;
        // Only a change in the number of shown buttons starts a new layout.
        if (count == laidOut) return;
        laidOut = count;
        // Many parts share the height: smaller slots, never smaller icons than the captions need.
        float slot = MathF.Min(Slot, Space / Math.Max(1, count));
        // The 8 is the 6 above the icon plus the 2 between icon and caption. With 9 parts the slot
        // is 820 / 9 = 91.1 and the icon 53.1, and 6 + 53.1 + 2 + 30 fills the slot exactly. Up to
        // 5 parts keep the full 150 and 104.
        float icon = MathF.Min(Icon, slot - Caption - 8);
        // At most 820 + 32 = 852, which fits the band of 860.
        float height = count * slot + 2 * Pad;
        panel.AnchorMin = panel.AnchorMax = new Vector2(0, 0.5f);
        panel.Pivot = new Vector2(0, 0.5f);
        panel.SizeDelta = new Vector2(Width, height);
        panel.AnchoredPosition = new Vector2(28, -BelowMiddle);
        // Counts shown buttons only, so a hidden one leaves no gap in the column.
        int k = 0;
        foreach (var button in Strip.PlantPartButtons)
        {
            if (!button.GameObject.ActiveSelf) continue;
            var rect = (RectTransform)button.Transform;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
            rect.SizeDelta = new Vector2(icon, icon);
            rect.AnchoredPosition = new Vector2(0, -Pad - k * slot - 6);
            // Found by the name given where the strip is built; if the two names differ, the
            // caption is silently left where it was.
            if (button.Transform.Find("Caption") is RectTransform caption)
            {
                caption.AnchorMin = caption.AnchorMax = caption.Pivot = new Vector2(0.5f, 1);
                caption.SizeDelta = new Vector2(Width - 12, Caption);
                // Hangs from the icon's top edge, so it has to go down by the icon's height and 2
                // more.
                caption.AnchoredPosition = new Vector2(0, -icon - 2);
            }
            k++;
        }
    }
}

/// <summary>Makes the hot spot's label as tall as its list of symptoms needs, and no taller than its picture does.</summary>
public sealed class DetailsCardLayout : Behaviour
{
    public Text? List;
    public float MinHeight;
    /// <summary>
    /// A string object that is not the label's own, so the first pass always measures.
    /// </summary>
    string measured = "\0";

    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        // Compares the string object and not its characters, which is quick; an equal text in a
        // new string merely causes one more measurement.
        if (List is null || Transform is not RectTransform card || ReferenceEquals(measured, List.Value)) return;
        measured = List.Value;
        var list = List.RectTransform;
        // Offsets run upwards, so the list's distance from the card's top is its Y with the sign
        // turned.
        float top = -list.AnchoredPosition.Y;
        // Shrinking to fit would hide a long list: measure at full size in the list's width.
        float height = MathF.Max(MinHeight, top + List.PreferredHeight + 28);
        card.SizeDelta = new Vector2(card.SizeDelta.X, height);
        // Gives the list all the room between its top and the bottom margin. With the list at 70
        // and a text 200 high, the card becomes 298 and the list 200; a text 100 high leaves the
        // card at 248 and the list 150.
        list.SizeDelta = new Vector2(list.SizeDelta.X, height - top - 28);
    }
}
