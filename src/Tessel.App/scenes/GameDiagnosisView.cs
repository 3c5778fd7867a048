/*
 * Builds the whole diagnosis screen in code and connects its parts through one
 * DialogCauseElimination component. Build loads the catalogues and registers prefabs and art
 * first, then adds board, parts strip, bin, tray and pop-up in that order; the order also sets
 * what is drawn over what, and the strip gets its tray once that exists. Clicks go straight to
 * methods of these components, while slides and fades are prepared here as clips or track segments
 * that the components start by name. Two small behaviours at the end, BoardPartsLayout and
 * BinCount, keep the parts panel and the bin's counter in step with the current state.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework.Content;
using Tessel.App.Animations;
using Tessel.App.Art;
using Tessel.App.Prefabs;
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;
using Tessel.Game.Screens;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

namespace Tessel.App.Scenes;

/// <summary>
/// The diagnosis screen of the game scene: the cause board with its most-likely and secondary slots over a row of
/// idle slots, the Done button, the bin in a panel that slides out from the right, the symptom tray along the bottom
/// and the cause pop-up over a veil. Laid out on the 1920 × 1080 reference.
/// </summary>
public static class DiagnosisView
{
    public const string BoardName = "DlgCauseElimination";
    /// <summary>
    /// Two rows of BinColumns. The row formula in BuildBin is centred for exactly two rows, so
    /// another count of rows needs a new formula there.
    /// </summary>
    public const int BinPlaces = 8;
    /// <summary>The board's area: its name marks it as the causes panel for the drag components.</summary>
    public const string CausesPanelName = UIDragMe.CAUSES_PANEL_NAME;

    // Slot centres on the board, from its centre (y up): the chosen causes on the left, above Done; the idle slots in
    // rows of four on the right. The stage bar's Back button stands below the board's right end, the bin beside it.
    static readonly Vector2 MajorAt = new(-445, 36), MinorAt = new(-205, 56), DoneAt = new(-325, -200);
    /// <summary>
    /// The board reaches 606 to each side of its centre and 268 up and down. Slot 0 is at (60,
    /// 110), slot 3 at (525, 110) and slot 4 at (60, -115). A third row would be centred at -340,
    /// below the panel, so the grid holds eight causes.
    /// </summary>
    const float IdleLeft = 60, IdleTop = 110, IdleSpacingX = 155, IdleSpacingY = 225;
    const int IdleColumns = 4;

    /// <summary>
    /// The board ends at 1252 across and 800 down. The parts panel starts 18 to its right and the
    /// tray at 814, so a larger board pushes into both.
    /// </summary>
    const float BoardLeft = 40, BoardTop = 264, BoardWidth = 1212, BoardHeight = 536;
    const float BinTab = 84, BinHeight = 430, BinColumns = 4;
    /// <summary>
    /// Tab, margin, four columns of tokens at 0.35 scale with 16 between them, and margin. It is a
    /// field rather than a constant because the token size is read at run time.
    /// </summary>
    static readonly float BinWidth = BinTab + 14 + BinColumns * (BoardPrefabs.TokenSize.X * 0.35f + 16) + 14;
    const float TrayTop = 814, TrayHeight = 248;

    /// <summary>Builds the screen, closed, with the content's cause and symptom catalogues; Done and the pop-up's chrome go through <paramref name="stages"/>.</summary>
    public static DialogCauseElimination Build(UiBuilder ui, GameManager manager, IDiagnosisStages stages)
    {
        _ = Tessel.Game.Progress.PersistantData.Get().GameData;
        var resources = Framework.Content.ResourceManager.Get();
        // A catalogue that fails to load is replaced by an empty object, so the later steps have
        // something to work with instead of null.
        var content = (Causes: resources.Load<CauseData>(ContentLibrary.CauseDataResourcePath) ?? new CauseData(),
            Symptoms: resources.Load<SymptomData>(ContentLibrary.SymptomDataResourcePath) ?? new SymptomData());
        // Registration comes before the first Get, which follows a few lines below for the cause
        // token and again in BuildTray.
        BoardPrefabs.Register(content.Symptoms);
        BoardArt.Register(content.Symptoms);
        BoardSounds.Register();

        var root = ui.Image(BoardName, Palette.Background).Fill();
        var board = root.GameObject.AddComponent<DialogCauseElimination>();
        board.GameManager = manager;
        // Must be set before BuildBoard, which makes one idle slot for each cause it finds here.
        board.CauseData = content.Causes;
        board.SymptomData = content.Symptoms;
        board.CauseItemPrefab = BoardPrefabs.Get(BoardPrefabs.CauseToken);
        board.Stages = stages;
        board.HideHeaderAndNav = false;

        var stage = root.Stage();
        stage.Label("Title", "", 46, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold).At(BoardLeft + 8, 156, 900, 56).Add<LocalizeLabel>().Key = "LEVEL_DIAGNOSIS";
        var hint = stage.Label("Hint", "", 25, Palette.TextMuted, TextAnchor.UpperLeft).At(BoardLeft + 8, 210, BoardWidth + 300, 44);
        BoardPrefabs.FitText(hint.Get<Text>(), 16);
        hint.Add<LocalizeLabel>().Key = "BOARD_HINT";

        BuildBoard(stage, board);
        var parts = BuildParts(stage, manager);
        var slide = BuildBin(stage, board);
        board.SlidePanel = slide;
        board.SymptomTray = BuildTray(stage);
        // The strip is built before the tray, so the link is added afterwards; its buttons open
        // groups in this tray.
        parts.SymptomTray = board.SymptomTray;
        board.CausePopUp = BuildPopUp(stage, manager, stages, content.Symptoms);
        var keys = root.Add<BoardKeys>();
        keys.Board = board;
        // BuildBin stores a UIDropMe in the slide panel; the cast would give null for another
        // type.
        keys.Bin = slide.DropMe as UIDropMe;
        // The screen starts closed and is switched off after everything has been attached.
        root.GameObject.SetActive(false);
        return board;
    }

    // ---- the board ---------------------------------------------------------------------------------------------

    static void BuildBoard(UiBuilder stage, DialogCauseElimination board)
    {
        // The name is functional: drag components recognise the causes panel by it.
        var panel = stage.Panel(CausesPanelName, Palette.Panel, radius: 22, elevation: 8).At(BoardLeft, BoardTop, BoardWidth, BoardHeight);
        var area = panel.Child("Causes").Fill();
        board.CauseItemContainer = area.Rect;
        int causes = board.CauseData?.Causes.Length ?? 0;
        // Filled in a fixed order: major, minor, then the idle slots. With eight causes the array
        // has ten entries, and idle slot i stands at index i + 2.
        var slots = new List<UICauseEliminationSlot>();

        var major = Slot(area, "MajorSlot", CauseEliminationSlotType.Major, MajorAt, 0.75f, Palette.Card, "BOARD_MOST_LIKELY");
        AddHighlight(major);
        var minor = Slot(area, "MinorSlot", CauseEliminationSlotType.Minor, MinorAt, 0.57f, Palette.Card, "BOARD_SECONDARY");
        slots.Add(major);
        slots.Add(minor);
        board.MajorSlot = major;
        board.MinorSlot = minor;

        // One idle slot for each cause, so all tokens have a place at once. Without a catalogue
        // the count is 0 and only the two chosen slots are made.
        for (int i = 0; i < causes; i++)
        {
            // The remainder gives the column and the whole-number division the row: i = 6 is
            // column 2, row 1, at (370, -115).
            var at = new Vector2(IdleLeft + i % IdleColumns * IdleSpacingX, IdleTop - i / IdleColumns * IdleSpacingY);
            slots.Add(Slot(area, "Slot" + i, CauseEliminationSlotType.None, at, 0.5f, Palette.Band, null));
        }
        board.CauseSlots = slots.ToArray();

        // The button is made without text; its caption is then filled by the LocalizeLabel put on
        // the button's own Text child.
        var done = area.Button("BtnDone", "", Palette.Action, Palette.Text, 34, board.BtnDone_CLICK).Center(330, 96, DoneAt.X, DoneAt.Y);
        done.GameObject.GetComponentInChildren<Text>()!.GameObject.AddComponent<LocalizeLabel>().Key = "BOARD_DONE";
        BoardPrefabs.FitText(done.GameObject.GetComponentInChildren<Text>()!, 20);
        board.BtnDone = done.Get<Button>();
        PulseTweens.Attach(done.GameObject, amount: 0.04f);
    }

    /// <summary>
    /// Makes a slot for a token drawn at the given scale: 0.75 for most likely, 0.57 for secondary,
    /// 0.5 for idle. The slot is slightly larger than the token, by 6 across and 8 down, so a rim
    /// stays visible around it. Offsets inside are scaled too, to match the token.
    /// </summary>
    static UICauseEliminationSlot Slot(UiBuilder area, string name, CauseEliminationSlotType type, Vector2 at, float scale, Color colour, string? caption)
    {
        var size = BoardPrefabs.TokenSize * scale;
        var slot = area.Rounded(name, colour.WithAlpha(0.8f), (int)(22 * scale + 6)).Center(size.X + 6, size.Y + 8, at.X, at.Y);
        var component = slot.Add<UICauseEliminationSlot>();
        component.SlotType = type;
        // The disc's place, so an empty slot reads as a place for a token.
        float disc = BoardPrefabs.IconDisc * scale;
        // The offset puts the ring's top edge 6 × scale below the token's top, where half the
        // height difference alone would align the two edges. At scale 0.5 that is 3 units. The
        // ring ignores the pointer, which leaves drops to the slot.
        slot.Image("Place", Palette.Line.WithAlpha(0.8f), BoardArt.Ring(256), raycastTarget: false)
            .Center(disc, disc, 0, (BoardPrefabs.TokenSize.Y - BoardPrefabs.IconDisc) * 0.5f * scale - 6 * scale);
        if (caption is not null)
        {
            // The box is 64 high and centred 38 above the token's edge, so its bottom lies 6 above
            // that edge and 2 above the slot's. The text is aligned to the bottom and stays close
            // to the slot.
            var label = slot.Label("Caption", "", 25, Palette.LeafLight, TextAnchor.LowerCenter, FontStyle.Bold).Center(size.X + 30, 64, 0, size.Y * 0.5f + 38);
            BoardPrefabs.FitText(label.Get<Text>(), 16);
            label.Add<LocalizeLabel>().Key = caption;
        }
        return component;
    }

    /// <summary>The most-likely slot glows while a token is dragged.</summary>
    static void AddHighlight(UICauseEliminationSlot major)
    {
        var slot = UiBuilder.Of(major.GameObject);
        var glow = slot.Rounded("Glow", Palette.LeafLight, 26, raycastTarget: false).Fill(-8);
        // Moved to the back, so the place ring and the caption are drawn over the glow.
        glow.Rect.SetAsFirstSibling();
        var image = glow.Get<Image>();
        // Invisible from the start, before the player has applied a frame.
        image.Color = Palette.LeafLight.WithAlpha(0);
        var player = TrackSegments.PlayerOn(major.GameObject);
        var track = TrackSegments.TrackFor(player, glow.Rect);
        // Every key repeats this position, so the track changes the alpha and leaves the glow
        // where it is.
        var home = glow.Rect.AnchoredPosition;
        track.KeyFrames.Add(new() { FrameIndex = 0, Position = home, Alpha = 0, Curve = Curve.EaseOutQuad });
        // Played from past its end, the player loops the glow from the start until stopped on frame 0.
        track.KeyFrames.Add(new() { FrameIndex = 12, Position = home, Alpha = 0.85f, Curve = Curve.EaseOutQuad });
        // Ends at the alpha it began with, so the loop has no jump.
        track.KeyFrames.Add(new() { FrameIndex = 24, Position = home, Alpha = 0 });
        player.Loop = true;
    }

    // ---- the sample's parts -------------------------------------------------------------------------------------

    const float PartsLeft = BoardLeft + BoardWidth + 18, PartsWidth = 540;

    /// <summary>Beside the board, under the closed bin's reach: the sample's parts, each opening its group in the tray.</summary>
    static UIPlantPartsElimination BuildParts(UiBuilder stage, GameManager manager)
    {
        // Starts at the height of its title; BoardPartsLayout extends it once it knows how many
        // parts are visible.
        var panel = stage.Panel("PlantParts", Palette.Panel, radius: 22, elevation: 8).At(PartsLeft, BoardTop, PartsWidth, BoardPartsLayout.TitleHeight);
        var strip = panel.Add<UIPlantPartsElimination>();
        strip.GameManager = manager;
        strip.SpritesResourcePath = PlantPartIcons.Folder;
        strip.SelectedStringForSprite = PlantPartIcons.SelectedSuffix;
        var title = panel.Label("Title", "", 26, Palette.LeafLight, TextAnchor.MiddleCenter, FontStyle.Bold).At(16, 10, PartsWidth - 32, 40);
        BoardPrefabs.FitText(title.Get<Text>(), 16);
        title.Add<LocalizeLabel>().Key = "BOARD_PARTS_TITLE";
        var layout = panel.Add<BoardPartsLayout>();
        layout.Strip = strip;
        // Makes the largest number of discs up front; the layout counts and places those that are
        // active.
        for (int i = 0; i < Tessel.App.Scenes.GameInvestigationDialogs.MaxParts; i++)
        {
            // A copy for each pass: the click handler runs later, and capturing i itself would
            // give all buttons its final value.
            int index = i;
            var bg = panel.Rounded("PartBG" + (i + 1), Palette.Card, 18).Center(BoardPartsLayout.Disc, BoardPartsLayout.Disc);
            var button = bg.Image("Part", Color.White, null).Center(BoardPartsLayout.Icon, BoardPartsLayout.Icon);
            button.Get<Image>().PreserveAspect = true;
            var control = button.Add<Button>();
            control.Colors = new ColorBlock(Color.White, Color.White, new Color(0.8f, 0.8f, 0.8f), Color.White, new Color(1, 1, 1, 0.5f), FadeDuration: 0.06f);
            control.OnClick.AddListener(() => strip.ShowPartInTray(index));
            // Buttons, discs and captions are added in the same pass, so one index means the same
            // part in all three lists and in ShowPartInTray.
            strip.PlantPartButtons.Add(control);
            strip.PlantPartBGs.Add(bg.Get<Image>());
            // The caption's box starts 3 below the disc and is 30 high. With the disc's 92 and the
            // layout's inset of 4 that makes 129, which fits the slot height of 132.
            var caption = bg.Label("Caption", "", 22, Palette.Text, TextAnchor.UpperCenter, FontStyle.Bold)
                .Center(BoardPartsLayout.SlotWidth - 10, 30, 0, -BoardPartsLayout.Disc * 0.5f - 18);
            BoardPrefabs.FitText(caption.Get<Text>(), 14);
            strip.PlantPartLabels.Add(caption.Get<Text>());
        }
        return strip;
    }

    // ---- the bin -----------------------------------------------------------------------------------------------

    static UISlidePanel BuildBin(UiBuilder stage, DialogCauseElimination board)
    {
        // Closed, only the tab shows at the right edge; open, the whole bin sits beside the board.
        float openX = UiBuilder.Reference.X - BinWidth - 20, closedX = UiBuilder.Reference.X - BinTab;
        // The panel is 40 wider than the bin, so when open its right edge lies 20 beyond the
        // screen edge and the bin's own contents end 20 inside it. Closed, it starts at 1920 - 84
        // = 1836, clear of the parts panel, which ends at 1810.
        var panel = stage.Panel("BinPanel", Palette.Band, radius: 22, elevation: 12).At(closedX, BoardTop, BinWidth + 40, BinHeight);
        var slide = panel.Add<UISlidePanel>();
        var animator = panel.Add<Animator>();
        // Four states but two movements: the remove pair slides exactly like the ordinary pair
        // under its own names. The x values are the same ones used to place the panel, so both
        // must be measured from the same edge.
        AddSlide(animator, UISlidePanel.STATE_TWEEN_IN, closedX, openX);
        AddSlide(animator, UISlidePanel.STATE_SHOW_REMOVE, closedX, openX);
        AddSlide(animator, UISlidePanel.STATE_TWEEN_OUT, openX, closedX);
        AddSlide(animator, UISlidePanel.STATE_HIDE_REMOVE, openX, closedX);

        // The tab shows the bin and how many causes lie in it: no words to fit in its narrow height.
        var tab = panel.Button("Tab", "", Palette.Earth, Palette.Text, 34, slide.BtnToggleSlide_CLICK).At(0, 0, BinTab, BinHeight);
        tab.Image("BinIcon", Palette.Text, BoardArt.Bin(96), raycastTarget: false).Center(56, 56, 0, 36);
        // The tab button's own empty caption serves as the counter; it is moved below the icon and
        // written by BinCount.
        var count = tab.GameObject.GetComponentInChildren<Text>()!;
        UiBuilder.Of(count.GameObject).Center(BinTab - 12, 50, 0, -28);
        var counter = tab.Add<BinCount>();
        counter.Label = count;
        counter.Board = board;

        var title = panel.Label("BinTitle", "", 28, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(BinTab + 10, 14, BinWidth - BinTab + 10, 44);
        BoardPrefabs.FitText(title.Get<Text>(), 16);
        title.Add<LocalizeLabel>().Key = "BOARD_BIN_TITLE";

        var area = panel.Child("BinArea").At(BinTab + 14, 66, BinWidth - BinTab - 14, BinHeight - 82);
        // The drop target covers the whole area, and the places laid over it ignore the pointer,
        // so a token can be released anywhere on the bin.
        var bin = area.Rounded("Bin", Palette.Card, 18).Fill();
        var drop = bin.Add<UIDropMe>();
        drop.containerImage = bin.Get<Image>();
        drop.highlightColor = Palette.CardHover;
        var size = BoardPrefabs.TokenSize * 0.35f;
        for (int i = 0; i < BinPlaces; i++)
        {
            // BinColumns is a float, so this is a float remainder. Columns lie symmetrically
            // around the middle, at -1.5, -0.5, 0.5 and 1.5 steps.
            float x = (i % BinColumns - (BinColumns - 1) * 0.5f) * (size.X + 16);
            // The division is a float one as well, and the cast cuts it down to the row: i = 5
            // gives 1.25, hence row 1. The rows then lie half a step above and half a step below
            // the middle.
            float y = (0.5f - (int)(i / BinColumns)) * (size.Y + 14);
            var place = area.Rounded("Place" + i, Palette.Line.WithAlpha(0.45f), 14, raycastTarget: false).Center(size.X + 8, size.Y + 6, x, y);
            // Added in index order, row by row from the top left.
            drop.images.Add(place.Get<Image>());
        }
        slide.DropMe = drop;
        return slide;
    }

    /// <summary>
    /// Adds a state that moves the panel's x from one fixed value to another in 0.22 seconds. The
    /// empty path makes the clip act on the animator's own object, the panel.
    /// </summary>
    static void AddSlide(Animator animator, string state, float from, float to)
    {
        var clip = new AnimationClip(state);
        var curve = new AnimationCurve(new Keyframe(0, from), new Keyframe(0.22f, to));
        clip.SetCurve("", "RectTransform.AnchoredPosition.x", curve);
        animator.AddState(state, clip);
    }

    // ---- the tray ----------------------------------------------------------------------------------------------

    static CauseElimSymptomTray BuildTray(UiBuilder stage)
    {
        var panel = stage.Panel("SymptomTray", Palette.Band, radius: 22, elevation: 10).At(BoardLeft, TrayTop, UiBuilder.Reference.X - 2 * BoardLeft, TrayHeight);
        var tray = panel.Add<CauseElimSymptomTray>();
        // Margins of 96 keep the groups clear of the arrow buttons, which occupy 16 to 84 on the
        // left and 1756 to 1824 on the right of the 1840-wide tray.
        var view = panel.Child("View").Fill(96, 0, 96, 0);
        view.Add<RectMask2D>();
        // Fully transparent: it gives the view a surface that receives the pointer, so a drag
        // between the groups can scroll too.
        var hit = view.Add<Image>();
        hit.Color = Color.White.WithAlpha(0);
        var scroll = view.Add<ScrollRect>();
        var content = view.Child("Groups");
        // Anchored and pivoted at the left middle, so the strip grows to the right as it gets
        // wider. Its first width, 1840 - 192 = 1648, is that of the view.
        content.Rect.AnchorMin = content.Rect.AnchorMax = new Vector2(0, 0.5f);
        content.Rect.Pivot = new Vector2(0, 0.5f);
        content.Rect.SizeDelta = new Vector2(UiBuilder.Reference.X - 2 * BoardLeft - 192, BoardPrefabs.ItemIcon);
        content.Rect.AnchoredPosition = new Vector2(0, 10);
        scroll.Content = content.Rect;
        scroll.Viewport = view.Rect;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;

        // A soft band behind an expanded group's names.
        var band = panel.Rounded("ExpandedBand", Palette.Panel, 18, raycastTarget: false).Fill(96, 12, 96, 12);
        // Behind the view with the groups, which was added earlier and would otherwise be covered.
        band.Rect.SetAsFirstSibling();
        band.Get<Image>().Color = Palette.Panel.WithAlpha(0);
        var player = TrackSegments.PlayerOn(panel.GameObject);
        var track = TrackSegments.TrackFor(player, band.Rect);
        var home = band.Rect.AnchoredPosition;
        // Both fades share one track, so their frames must not overlap: expanding takes 0 to 8,
        // collapsing 9 to 16.
        TrackSegments.Add(track, CauseElimSymptomTray.EXPAND_LABEL, 0, 8, new(home, Vector2.One, 0), new(home, Vector2.One, 1), Curve.EaseOutQuad, null);
        TrackSegments.Add(track, CauseElimSymptomTray.COLLAPSE_LABEL, 9, 16, new(home, Vector2.One, 1), new(home, Vector2.One, 0), Curve.EaseOutQuad, null);

        var prev = panel.Button("BtnPrev", "‹", Palette.Card, Palette.Text, 54, tray.GoToPrevGroup).At(16, TrayHeight * 0.5f - 40, 68, 80);
        var next = panel.Button("BtnNext", "›", Palette.Card, Palette.Text, 54, tray.GoToNextGroup).At(UiBuilder.Reference.X - 2 * BoardLeft - 84, TrayHeight * 0.5f - 40, 68, 80);
        // Added after the view, so it lies over the view's top left corner.
        var collapse = panel.Button("BtnCollapse", "", Palette.Earth, Palette.Text, 22, tray.BtnCollaseGroup_CLICK).At(110, 12, 260, 52);
        var caption = collapse.GameObject.GetComponentInChildren<Text>()!;
        caption.GameObject.AddComponent<LocalizeLabel>().Key = "BOARD_SHOW_ALL";
        BoardPrefabs.FitText(caption, 14);

        tray.SymptomGroupPrefab = BoardPrefabs.Get(BoardPrefabs.TrayGroup);
        tray.DragItemPrefab = BoardPrefabs.Get(BoardPrefabs.DragSymptom);
        tray.DotSeperatorPrefab = BoardPrefabs.Get(BoardPrefabs.Dot);
        tray.GroupContainer = content.Rect;
        tray.ScrollRect = scroll;
        tray.BtnCollapse = collapse.Get<Button>();
        tray.BtnPrev = prev.Get<Button>();
        tray.BtnNext = next.Get<Button>();
        return tray;
    }

    // ---- the pop-up --------------------------------------------------------------------------------------------

    /// <summary>"OnShow" grows the panel in from a little smaller as it fades in; "OnHide" fades it out and then closes the pop-up.</summary>
    static void AddPopUpTweens(GameObject veil, RectTransform panel, Action hidden)
    {
        // The resting position is read here, so the panel has to be in its final place before this
        // is called. Showing uses frames 0 to 7 and hiding 8 to 13 of the same track, and the
        // callback is tied to the hiding segment.
        var player = TrackSegments.PlayerOn(veil);
        var track = TrackSegments.TrackFor(player, panel);
        var home = panel.AnchoredPosition;
        TrackSegments.Add(track, UICausePopUp.SHOW_LABEL, 0, 7, new(home, new Vector2(0.92f), 0), new(home, Vector2.One, 1), Curve.EaseOutQuad, null);
        TrackSegments.Add(track, UICausePopUp.HIDE_LABEL, 8, 13, new(home, Vector2.One, 1), new(home, new Vector2(0.96f), 0), Curve.EaseOutQuad, hidden);
    }

    /// <summary>
    /// The panel's size and the width of one symptom slot; the gap between slots is worked out from
    /// these.
    /// </summary>
    const float PopWidth = 1240, PopHeight = 760, PopSlot = 176;

    /// <summary>
    /// Builds the veil, the panel and the symptom slots. The veil spans -400 to 808, so its middle
    /// is at 204, while the area above the tray has its middle at 407; the panel is therefore
    /// shifted down by 203. At 760 high it then runs from 27 to 787 and stays clear of the tray at
    /// 814.
    /// </summary>
    static UICausePopUp BuildPopUp(UiBuilder stage, GameManager manager, IDiagnosisStages stages, SymptomData symptoms)
    {
        // The veil stops above the tray, whose symptoms can be dropped on the pop-up's slots.
        var veil = stage.Image("CausePopUp", new Color(0.04f, 0.07f, 0.05f, 0.78f)).Fill(-400, -400, -400, UiBuilder.Reference.Y - TrayTop + 6);
        var popup = veil.Add<UICausePopUp>();
        popup.GameManager = manager;
        popup.Stages = stages;
        // Centred in the area above the tray; the veil reaches 400 units past the top, so its own middle lies higher.
        var panel = veil.Panel("Panel", Palette.Panel, radius: 26, elevation: 16).Center(PopWidth, PopHeight, 0, -(TrayTop * 0.5f - (TrayTop - 406) * 0.5f));
        var icon = panel.Image("Icon", Color.White, raycastTarget: false).At(44, 44, 230, 230);
        icon.Get<Image>().PreserveAspect = true;
        var name = panel.Label("Name", "", 44, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold).At(310, 40, PopWidth - 310 - 150, 64);
        BoardPrefabs.FitText(name.Get<Text>(), 24);
        var desc = panel.Label("Desc", "", 25, Palette.TextMuted, TextAnchor.UpperLeft).At(310, 116, PopWidth - 310 - 44, 300);
        BoardPrefabs.FitText(desc.Get<Text>(), 15);
        desc.Get<Text>().LineSpacing = 1.1f;
        var linked = panel.Label("LblLinked", "", 28, Palette.LeafLight, TextAnchor.MiddleLeft, FontStyle.Bold).At(44, 446, PopWidth - 88, 44);
        BoardPrefabs.FitText(linked.Get<Text>(), 16);

        var close = panel.Button("BtnClose", "", Palette.Earth, Palette.Text, 26, popup.Hide).At(PopWidth - 190, 36, 150, 58);
        var closeCaption = close.GameObject.GetComponentInChildren<Text>()!;
        closeCaption.GameObject.AddComponent<LocalizeLabel>().Key = "MENU_CLOSE";
        BoardPrefabs.FitText(closeCaption, 14);

        // One picture shared by all slots, used both as their first image and as the default they
        // are given.
        var empty = BoardArt.NoSymptom(128);
        var slots = new UICausePopUpSlot[UICauseEliminate.CAUSE_MAX_SYMPTOM_SLOTS];
        // Spreads the slots evenly between margins of 44. Five slots, for example, would give
        // (1240 - 88 - 880) / 4 = 68. The formula needs at least two slots, and from seven on the
        // gap turns negative and the slots overlap.
        float gap = (PopWidth - 88 - slots.Length * PopSlot) / (slots.Length - 1);
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = panel.Rounded("Slot" + i, Palette.Card, 18).At(44 + i * (PopSlot + gap), 506, PopSlot, 214);
            var button = slot.Add<Button>();
            button.Colors = UiBuilder.ButtonColors;
            var image = slot.Image("Symptom", Color.White, empty, raycastTarget: false).At((PopSlot - 110) * 0.5f, 18, 110, 110);
            image.Get<Image>().PreserveAspect = true;
            var label = slot.Label("Name", "", 20, Palette.Text, TextAnchor.UpperCenter, FontStyle.Bold).At(8, 136, PopSlot - 16, 70);
            BoardPrefabs.FitText(label.Get<Text>(), 12);
            // Drawn over the slot's upper right corner and hidden until the slot's component shows
            // it. It ignores the pointer, so a click there reaches the slot's button.
            var remove = slot.Image("Remove", Color.White, BoardArt.Remove(64), raycastTarget: false).At(PopSlot - 46, 6, 40, 40);
            var component = slot.Add<UICausePopUpSlot>();
            component.DefaultSprite = empty;
            component.SymptomData = symptoms;
            component.SymptomImage = image.Get<Image>();
            component.LblName = label.Get<Text>();
            component.BinImage = remove.GameObject;
            remove.GameObject.SetActive(false);
            slots[i] = component;
        }
        popup.SymptomSlots = slots;
        popup.LblLinked = linked.Get<Text>();
        popup.Name = name.Get<Text>();
        popup.Desc = desc.Get<Text>();
        popup.Icon = icon.Get<Image>();
        // Comes after the layout, since the tweens take the panel's present position as their
        // resting place.
        AddPopUpTweens(veil.GameObject, panel.Rect, popup.OnHideComplete);
        return popup;
    }
}

/// <summary>Lays the board's part buttons out in rows of up to three (two for up to four parts) and fits the panel to them.</summary>
public sealed class BoardPartsLayout : Behaviour
{
    /// <summary>
    /// Three slots of 170 take 510 of the panel's 540, so a fourth column would not fit.
    /// </summary>
    public const float TitleHeight = 56, SlotWidth = 170, SlotHeight = 132, Disc = 92, Icon = 80, Pad = 10;

    public UIPlantPartsElimination? Strip;
    /// <summary>
    /// No count equals -1, so the first pass lays the panel out even when no part is visible.
    /// </summary>
    int laidOut = -1;

    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        if (Strip is null || Transform is not RectTransform panel) return;
        int count = 0;
        foreach (var bg in Strip.PlantPartBGs)
            if (bg.GameObject.ActiveSelf) count++;
        // The layout depends on the number of visible discs alone, so an unchanged count ends the
        // pass here.
        if (count == laidOut) return;
        laidOut = count;
        // Adding columns - 1 rounds the row count up. Five parts give 3 columns and (5 + 2) / 3 =
        // 2 rows, hence a height of 56 + 2 × 132 + 10 = 330; no parts give 0 rows and leave title
        // and padding.
        int columns = count <= 4 ? 2 : 3, rows = (count + columns - 1) / columns;
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, TitleHeight + rows * SlotHeight + Pad);
        int k = 0;
        foreach (var bg in Strip.PlantPartBGs)
        {
            if (!bg.GameObject.ActiveSelf) continue;
            // k / columns * columns is the index of the row's first part, so this is how many
            // parts share the row. Of five parts, k = 3 gives min(3, 5 - 3) = 2.
            int inRow = Math.Min(columns, count - k / columns * columns);
            var rect = (RectTransform)bg.Transform;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
            // Centres each row by its own length: the last two of five parts stand at -85 and 85,
            // under a row at -170, 0 and 170. Heights count down from the panel's top, -60 for the
            // first row and -192 for the second.
            rect.AnchoredPosition = new Vector2((k % columns - (inRow - 1) * 0.5f) * SlotWidth, -TitleHeight - k / columns * SlotHeight - 4);
            // Counts visible discs only, so a hidden one leaves no hole in the grid.
            k++;
        }
    }
}

/// <summary>Shows on the bin's tab how many causes are in the bin; updated when a token changes place.</summary>
public sealed class BinCount : Behaviour
{
    public Text? Label;
    public DialogCauseElimination? Board;
    int shown = -1;
    /// <summary>
    /// Ready-made texts for 0 to 32, so showing a usual count creates no new string; larger numbers
    /// are formatted when needed.
    /// </summary>
    static readonly string[] digits = Enumerable.Range(0, 33).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        if (Label is null || Board is null) return;
        // Asks the board for the count instead of keeping its own, and compares it with the last
        // one shown, so the label is written only on a change. The starting value of -1 makes the
        // first pass write.
        int n = Board.GetNumEliminatedCauses();
        if (n == shown) return;
        shown = n;
        // An empty bin shows no number, just the icon.
        Label.Value = n == 0 ? "" : n < digits.Length ? digits[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
