/*
 * Builds the UI object trees of the diagnosis board in code and registers them as named templates.
 * Register stores the symptom data and hands a builder for each template name to Templates; a
 * builder makes a game object, lays out its children and wires them into the component that drives
 * it at run time. The templates depend on one another: BuildGroup fetches the item, placeholder
 * and dot templates through Get, so Register has to have run before a group is built. BuildItem
 * takes the symptom data from the static field that Register fills.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework.Content;
using Tessel.App.Animations;
using Tessel.App.Art;
using Tessel.App.Scenes;
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using Tessel.Game.Localization;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

namespace Tessel.App.Prefabs;

/// <summary>
/// The diagnosis board's templates: the cause token, the tray's group, item, placeholder and dots, and the floating
/// copy of a dragged symptom. Sizes are the token's own; the board scales tokens by where they sit.
/// </summary>
public static class BoardPrefabs
{
    /// <summary>
    /// These paths are lookup keys: Register files a builder under each, and whoever asks for a
    /// template must use the same string.
    /// </summary>
    public const string CauseToken = "GUI/Diagnosis/CauseToken";
    public const string TrayGroup = "GUI/Diagnosis/SymptomTrayGroup";
    public const string TrayItem = "GUI/Diagnosis/SymptomTrayItem";
    public const string TrayItemNone = "GUI/Diagnosis/SymptomTrayItemNone";
    public const string Dot = "GUI/Diagnosis/DotSeperator";
    public const string DragSymptom = "GUI/Diagnosis/DragSymptom";

    /// <summary>A token's own size: the icon disc over two lines of name.</summary>
    public static readonly Vector2 TokenSize = new(280, 340);
    /// <summary>
    /// BuildToken derives the sizes and places of the ring, shadow and badge from this diameter, so
    /// they follow when it changes.
    /// </summary>
    public const float IconDisc = 236;
    /// <summary>
    /// A caption is wider than its item: (186 - 110) / 2 = 38 units hang out on either side, so
    /// neighbouring captions have room at the expanded spacing but would overlap at the collapsed
    /// one.
    /// </summary>
    public const float ItemIcon = 110, ItemSpacingExpanded = 196, ItemSpacingCollapsed = 24, ItemLabelWidth = 186;

    /// <summary>
    /// Read by BuildItem when an item is built, not when its template is registered; null is handed
    /// to the item as it is.
    /// </summary>
    static SymptomData? symptoms;

    /// <summary>
    /// Sets the data before registering, so a builder that runs afterwards finds it. TrayGroup goes
    /// in ahead of the templates it looks up, which works because its builder runs only after this
    /// method has registered them.
    /// </summary>
    public static void Register(SymptomData? symptomData)
    {
        symptoms = symptomData;
        Templates.Register(CauseToken, BuildToken);
        Templates.Register(TrayGroup, BuildGroup);
        Templates.Register(TrayItem, () => BuildItem(placeholder: false));
        Templates.Register(TrayItemNone, () => BuildItem(placeholder: true));
        Templates.Register(Dot, BuildDot);
        Templates.Register(DragSymptom, BuildDragSymptom);
    }

    /// <summary>
    /// Turns a missing template into an exception that names it, so a group built too early fails
    /// here and not later on a null prefab.
    /// </summary>
    public static Template Get(string name) => Templates.Find(name) ?? throw new InvalidOperationException($"'{name}' is not registered.");

    // ---- the cause token -------------------------------------------------------------------------------------

    static GameObject BuildToken()
    {
        var go = new GameObject("CauseToken", new RectTransform());
        var root = UiBuilder.Of(go).Center(TokenSize.X, TokenSize.Y);
        // A clear face the pointer can take anywhere on the token.
        var face = go.AddComponent<Image>();
        face.Color = Color.White.WithAlpha(0);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        // The target graphic is fully transparent, so a tint on it would not be seen.
        button.Transition = Transition.None;
        go.AddComponent<CanvasGroup>();

        // Centres the disc, then pushes it to the top of the token with a margin of 6: (340 - 236)
        // / 2 - 6 = 46, so the disc reaches from -72 to 164 in a token that ends at 170.
        float iconY = (TokenSize.Y - IconDisc) * 0.5f - 6;
        // Siblings draw in the order they are made, so the ring and shadow lie behind the icon.
        // The ring is 30 wider than the disc and shows as a rim of 15 all round.
        var border = root.Image("Border", Palette.LeafLight, BoardArt.Ring(256), raycastTarget: false).Center(IconDisc + 30, IconDisc + 30, 0, iconY);
        var shadow = root.Image("Shadow", new Color(0, 0, 0, 0.4f), UiSprites.Shadow(110, 16), raycastTarget: false).Center(IconDisc + 20, IconDisc + 20, 0, iconY - 8);
        var icon = root.Image("Icon", Color.White, raycastTarget: false).Center(IconDisc, IconDisc, 0, iconY);
        icon.Get<Image>().PreserveAspect = true;
        // The name fills the bottom 86 units, from -170 to -84, which leaves 12 units below the
        // disc.
        var name = root.Label("Name", "", 36, Palette.Text, TextAnchor.UpperCenter, FontStyle.Bold).Center(TokenSize.X + 20, 86, 0, -TokenSize.Y * 0.5f + 43);
        FitText(name.Get<Text>(), 20);

        // 0.36 of the diameter both ways puts the badge's centre about 120 units from the disc's
        // centre (85 across, 85 up), just over the radius of 118, so it sits on the upper right
        // rim.
        var badge = root.Image("Badge", Palette.Soil, UiSprites.Rounded(30), raycastTarget: false).Center(76, 76, IconDisc * 0.36f, iconY + IconDisc * 0.36f);
        var count = badge.Label("Count", "0", 42, Palette.Field, TextAnchor.MiddleCenter, FontStyle.Bold).Fill();

        var token = go.AddComponent<UICauseEliminate>();
        token.Icon = icon.Get<Image>();
        token.ImgBorder = border.GameObject;
        token.CornerIcon = badge.GameObject;
        token.AssociatedCount = count.Get<Text>();
        token.LblName = name.Get<Text>();
        token.TrashSound = new ResourceReference(BoardSounds.Trash);
        token.AssociateSound = new ResourceReference(BoardSounds.Associate);
        token.DropSound = new ResourceReference(BoardSounds.Drop);
        token.SelectedMajorSound = new ResourceReference(BoardSounds.SelectedMajor);

        // "OnPulse": the icon swells and settles, to show it would take the symptom.
        var player = TrackSegments.PlayerOn(go);
        var track = TrackSegments.TrackFor(player, icon.Rect);
        // Read after the layout has placed the icon. Both segments start and end at this position,
        // so the pulse changes only the scale.
        var home = icon.Rect.AnchoredPosition;
        // The swell takes the disc from 236 to about 264 units, just inside the ring's 266. It has
        // to be added before "Settle", because its stop frame is picked by index below.
        TrackSegments.Add(track, UICauseEliminate.PULSE_LABEL, 0, 5, new(home, Vector2.One, 1), new(home, new Vector2(1.12f), 1), Curve.EaseOutQuad, null);
        TrackSegments.Add(track, "Settle", 6, 12, new(home, new Vector2(1.12f), 1), new(home, Vector2.One, 1), Curve.EaseOutQuad, null);
        // Segments play one after the other: the swell's stop frame would hold it large.
        track.KeyFrames[1].StopOnFrame = false;
        return go;
    }

    /// <summary>Wraps at word boundaries and shrinks down to <paramref name="minSize"/> when the words do not fit.</summary>
    public static void FitText(Text text, int minSize)
    {
        // The font size the label has now becomes the upper limit, so set it before calling. Text
        // that is still too tall at minSize is cut off.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = text.FontSize;
        text.ResizeTextMinSize = minSize;
    }

    // ---- the tray ----------------------------------------------------------------------------------------------

    static GameObject BuildGroup()
    {
        var go = new GameObject("SymptomTrayGroup", new RectTransform());
        var rect = (RectTransform)go.Transform;
        // Anchored and pivoted at the middle of the left edge, so the group's x position is where
        // its first item starts, however wide the group gets.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(ItemIcon, ItemIcon);
        var hit = go.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.Transition = Transition.None;
        go.AddComponent<CanvasGroup>();
        var group = go.AddComponent<SymptomTrayGroup>();
        var b = UiBuilder.Of(go);

        var container = b.Child("Symptoms");
        // With anchor and pivot both in the bottom-left corner, the container keeps its origin
        // there when its size changes.
        container.Rect.AnchorMin = container.Rect.AnchorMax = Vector2.Zero;
        container.Rect.Pivot = Vector2.Zero;
        container.Rect.SizeDelta = new Vector2(ItemIcon, ItemIcon);

        // The part's glyph and name over the group, left-aligned with its first item.
        var icon = b.Image("PartIcon", Palette.TextMuted, raycastTarget: false);
        // Anchored to the group's top edge but pivoted at its own bottom, so the glyph stands
        // above the group. It spans 16 to 46 across, and the name starts at 52.
        icon.Rect.AnchorMin = icon.Rect.AnchorMax = new Vector2(0, 1);
        icon.Rect.Pivot = new Vector2(0, 0);
        icon.Rect.SizeDelta = new Vector2(30, 30);
        icon.Rect.AnchoredPosition = new Vector2(16, 10);
        var name = b.Label("PartName", "", 22, Palette.TextMuted, TextAnchor.LowerLeft, FontStyle.Bold);
        name.Rect.AnchorMin = name.Rect.AnchorMax = new Vector2(0, 1);
        name.Rect.Pivot = new Vector2(0, 0);
        name.Rect.SizeDelta = new Vector2(200, 34);
        name.Rect.AnchoredPosition = new Vector2(52, 8);
        FitText(name.Get<Text>(), 14);
        // Must come after FitText, which turns wrapping on: a part name stays on one line and may
        // run past its 200 units.
        name.Get<Text>().HorizontalOverflow = HorizontalWrapMode.Overflow;

        group.SymptomContainer = container.Rect;
        group.PlantPartIcon = icon.Get<Image>();
        group.LblPartName = name.Get<Text>();
        group.CollapsedItemSpacing = ItemSpacingCollapsed;
        group.ExpandedItemSpacing = ItemSpacingExpanded;
        group.ItemWidth = ItemIcon + 16;
        // Get throws if these three are not registered yet.
        group.SymptomTrayItemPrefab = Get(TrayItem);
        group.SymptomTrayItemNonePrefab = Get(TrayItemNone);
        group.DotSeperatorPrefab = Get(Dot);
        return go;
    }

    /// <summary>
    /// Builds both kinds of tray item, so that they share size and layout. The placeholder differs
    /// in its fixed icon, in that it cannot be dragged, and in its caption, which comes from a
    /// localisation key and not from a symptom.
    /// </summary>
    static GameObject BuildItem(bool placeholder)
    {
        var go = new GameObject(placeholder ? "SymptomTrayItemNone" : "SymptomTrayItem", new RectTransform());
        var rect = (RectTransform)go.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(ItemIcon, ItemIcon);
        // A clear face takes the pointer; the shadow, the selection outline and the icon lie over it in that order.
        var hit = go.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0);
        var b = UiBuilder.Of(go);
        // Negative insets let the shadow and the outline reach out past the icon, which would
        // otherwise cover them.
        b.Image("Shadow", new Color(0, 0, 0, 0.45f), UiSprites.Shadow(18, 10), raycastTarget: false).Fill(-10, -6, -10, -14);
        var outline = b.Rounded("Outline", Palette.LeafLight, 22, raycastTarget: false).Fill(-7);
        var image = b.Image("Icon", Color.White, placeholder ? BoardArt.NoSymptom(128) : null, raycastTarget: false).Fill().Get<Image>();
        image.PreserveAspect = true;
        var button = go.AddComponent<Button>();
        // The button tints the visible icon and not the clear face, where a tint would be lost. At
        // rest the icon is dimmed to 0.92 of its brightness.
        button.TargetGraphic = image;
        button.Colors = UiBuilder.ButtonColors with { Normal = new Color(0.92f, 0.92f, 0.92f) };
        // Centred 6 units in from the top right corner, at (49, 49), so the 40-unit badge sticks
        // out 14 units past the icon on both sides.
        var badge = b.Image("Badge", Color.White, BoardArt.LinkBadge(64), raycastTarget: false).Center(40, 40, ItemIcon * 0.5f - 6, ItemIcon * 0.5f - 6);
        var item = go.AddComponent<SymptomTrayItem>();
        item.SymptomData = symptoms;
        item.ImgImage = image;
        item.ImgOutline = outline.GameObject;
        item.ImgCornerIcon = badge.GameObject;
        item.CanDrag = !placeholder;
        item.LabelNameColor = Palette.Text;
        // An item starts out without its link badge; the object stays wired as ImgCornerIcon so it
        // can be switched on.
        badge.GameObject.SetActive(false);

        var name = b.Label("Name", "", 21, Palette.Text, TextAnchor.UpperCenter, FontStyle.Bold);
        // Hangs centred below the item: anchored to its bottom edge, pivoted at the label's top,
        // with a gap of 8.
        name.Rect.AnchorMin = name.Rect.AnchorMax = new Vector2(0.5f, 0);
        name.Rect.Pivot = new Vector2(0.5f, 1);
        name.Rect.SizeDelta = new Vector2(ItemLabelWidth, 56);
        name.Rect.AnchoredPosition = new Vector2(0, -8);
        FitText(name.Get<Text>(), 13);
        // Only a real item gets LblName; the placeholder's label stays out of the component's
        // reach and keeps its caption.
        if (placeholder)
        {
            // The placeholder's group never spreads out, so its caption shows at once.
            name.Get<Text>().Color = Palette.TextMuted;
            name.Add<LocalizeLabel>().Key = "BOARD_NO_SYMPTOMS";
        }
        else item.LblName = name.Get<Text>();
        return go;
    }

    /// <summary>
    /// The separator dot is placed by its centre, measured from its parent's bottom-left corner.
    /// </summary>
    static GameObject BuildDot()
    {
        var go = new GameObject("Dot", new RectTransform());
        var rect = (RectTransform)go.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(14, 14);
        var image = go.AddComponent<Image>();
        // A corner radius of 7 on a 14-unit square makes the rounded sprite a full circle, so
        // change the two together.
        image.Sprite = UiSprites.Rounded(7);
        image.Type = ImageType.Sliced;
        image.Color = Palette.TextMuted;
        image.RaycastTarget = false;
        return go;
    }

    /// <summary>
    /// The icon has no sprite here; UIDragSymptom is given the image to fill with the dragged
    /// symptom.
    /// </summary>
    static GameObject BuildDragSymptom()
    {
        var go = new GameObject("DragSymptom", new RectTransform());
        var b = UiBuilder.Of(go).Center(ItemIcon, ItemIcon);
        b.Image("Shadow", new Color(0, 0, 0, 0.5f), UiSprites.Shadow(18, 12), raycastTarget: false).Fill(-12, -4, -12, -20);
        var image = b.Image("Icon", Color.White, raycastTarget: false).Fill();
        image.Get<Image>().PreserveAspect = true;
        // The copy lies under the pointer while dragged, so it must let raycasts through or it
        // would hide the drop target beneath it.
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var copy = go.AddComponent<UIDragSymptom>();
        copy.SymptomImage = image.Get<Image>();
        copy.DragScale = 1.2f;
        return go;
    }
}
