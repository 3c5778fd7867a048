/*
 * Builds one page of panels through UiBuilder, where a static helper fills each panel from fixed
 * positions and two tables of text. The rest is a small drag-and-drop system shared by CardTray
 * and SampleCard. A drag lifts a card out of its tray onto a common layer; the tray under the
 * pointer only records itself on the card, and the card's end-of-drag handler then asks a tray to
 * adopt it. The drop must therefore arrive before the end of the drag. Adopting reparents the card
 * and lays the trays out, which gives each card a slot to glide to in Update.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;

namespace Tessel.App.Scenes;

/// <summary>
/// Every control of the training screens on one page, in the app's look: buttons in each state, sliced
/// panels, cards dragged between two trays, a scrolling row of cards, account fields, rich text and one
/// sentence about plant health in each of the five languages.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>
    /// Texts draws one row per entry, 31 high from 122 down, so five rows end at 277 in a panel 286
    /// high; a sixth would end at 308 and run out of it.
    /// </summary>
    static readonly (string Tag, string Sentence)[] Languages =
    [
        ("EN", "Yellow leaves with brown, scorched edges often point to potassium deficiency."),
        ("FR", "Des feuilles jaunes aux bords bruns et desséchés signalent souvent une carence en potassium."),
        ("ES", "Las hojas amarillas con bordes marrones y quemados suelen indicar una carencia de potasio."),
        ("SW", "Majani ya manjano yenye kingo za kahawia zilizoungua mara nyingi huashiria upungufu wa potasiamu."),
        ("ZH", "叶片发黄、边缘焦褐，通常说明植株缺钾。"),
    ];

    /// <summary>
    /// ScrollRow takes its content width from the length of this table, so entries can be added
    /// without touching the layout.
    /// </summary>
    static readonly (string Title, string Caption, Color Dot)[] Symptoms =
    [
        ("Leaf spot", "Round brown lesions with a yellow halo", Palette.Soil),
        ("Wilting", "Leaves droop although the soil is moist", Palette.LeafLight),
        ("Root galls", "Knotted swellings along the roots", Palette.Soil),
        ("Blossom end rot", "Dark sunken patch at the fruit's tip", Color.FromBytes(0x8A, 0x4B, 0x3A)),
        ("Powdery mildew", "White dusty coating on the leaves", Color.FromBytes(0xE4, 0xE6, 0xDA)),
        ("Mosaic", "Light and dark green mottling", Palette.Leaf),
        ("Chlorosis", "Yellowing between green veins", Color.FromBytes(0xD8, 0xC8, 0x5A)),
        ("Aphids", "Small insects under young leaves", Palette.LeafLight),
        ("Stem canker", "Cracked, sunken bark near the base", Palette.Soil),
        ("Sunscald", "Pale, papery patches on fruit", Color.FromBytes(0xE8, 0xD9, 0xB0)),
    ];

    public static void Build(Scene scene)
    {
        DrawList.ClearColor = Palette.Background;
        var canvas = UiBuilder.Screen("Gallery");
        var stage = canvas.Stage();

        stage.Label("Title", "Widget gallery", 52, Palette.Text, style: FontStyle.Bold).At(80, 34, 1000, 66);
        stage.Label("Subtitle", "The controls of the training screens, in the colours of the fields.", 28, Palette.TextMuted).At(80, 100, 1400, 40);

        // The panels form a grid with gaps of 30 between the edges 80 and 1840: the top row ends
        // at 164 + 280 = 444 and the next starts at 474. Each helper repeats its panel's width for
        // the heading, so a new width has to be changed in both places.
        Buttons(stage.Panel("Buttons", Palette.Panel).At(80, 164, 560, 280));
        var email = Account(stage.Panel("Account", Palette.Panel).At(670, 164, 610, 280));
        NineSlice(stage.Panel("NineSlice", Palette.Panel).At(1310, 164, 530, 280));
        // The stage goes along as the layer that cards ride on while dragged.
        DragAndDrop(stage.Panel("DragAndDrop", Palette.Panel).At(80, 474, 860, 270), stage);
        ScrollRow(stage.Panel("Scroll", Palette.Panel).At(970, 474, 870, 270));
        Texts(stage.Panel("Texts", Palette.Panel).At(80, 774, 1760, 286));

        // The email field starts focused, so its ring, caret and selection show at once.
        Component.FindObjectOfType<EventSystem>()!.FirstSelectedGameObject = email;
    }

    /// <summary>
    /// The width is that of the whole panel; 32 is kept free on either side, so 560 leaves 496 for
    /// the text.
    /// </summary>
    static void Heading(UiBuilder panel, string text, float width) =>
        panel.Label("Heading", text, 32, Palette.Text, style: FontStyle.Bold).At(32, 20, width - 64, 44);

    static void Buttons(UiBuilder panel)
    {
        Heading(panel, "Buttons", 560);
        var status = panel.Label("Status", "Press the first button.", 24, Palette.TextMuted).At(32, 236, 500, 32).Get<Text>();
        // The count lives in the click handler's closure. It is raised before the comparison, so
        // the first click reads "Clicked once." and the second "Clicked 2 times."
        int clicks = 0;
        panel.Button("Normal", "Normal", Palette.Action, Palette.Text, onClick: () =>
            status.Value = ++clicks == 1 ? "Clicked once." : $"Clicked {clicks} times.").At(32, 80, 236, 64);
        // This button and the two after it get no click handler; they hold a fixed state so that
        // the looks can be compared side by side.
        panel.Button("Hover", "Hover", Palette.Action, Palette.Text).At(292, 80, 236, 64)
            .With<Button>(b => b.PreviewState = SelectionState.Highlighted);
        panel.Button("Pressed", "Pressed", Palette.Action, Palette.Text).At(32, 160, 236, 64)
            .With<Button>(b => b.PreviewState = SelectionState.Pressed);
        panel.Button("Disabled", "Disabled", Palette.Action, Palette.Text).At(292, 160, 236, 64)
            .With<Button>(b => b.Interactable = false);
    }

    /// <summary>Returns the email field's object.</summary>
    static GameObject Account(UiBuilder panel)
    {
        Heading(panel, "Account fields", 610);
        panel.Label("EmailLabel", "Email", 26, Palette.TextMuted).At(32, 84, 150, 60);
        var email = panel.InputField("Email", "name@example.org", ContentType.EmailAddress).At(180, 84, 398, 60);
        panel.Label("PasswordLabel", "Password", 26, Palette.TextMuted).At(32, 164, 150, 60);
        var password = panel.InputField("Password", "8 to 32 characters", ContentType.Password, limit: 32).At(180, 164, 398, 60);
        panel.Label("Hint", "Tab moves to the next field.", 22, Palette.TextMuted).At(32, 236, 560, 32);
        // The input field is searched for from the builder's object downwards, and its own object
        // is returned, because that is what the event system has to select.
        var emailField = email.GameObject.GetComponentInChildren<InputField>(true)!;
        emailField.Text = "grower@example.org";
        password.GameObject.GetComponentInChildren<InputField>(true)!.Text = "seedling";
        return emailField.GameObject;
    }

    /// <summary>
    /// The two bars, 58 high with 16 between them, add up to the square's 132, so both columns end
    /// at 216.
    /// </summary>
    static void NineSlice(UiBuilder panel)
    {
        Heading(panel, "Nine-slice panels", 530);
        panel.Rounded("Square", Palette.Leaf, 18).At(32, 84, 132, 132);
        panel.Rounded("Wide", Palette.Soil, 18).At(188, 84, 310, 58);
        panel.Rounded("Strip", Palette.LeafLight, 18).At(188, 158, 310, 58);
        panel.Label("Caption", "One small sprite, stretched to any size.", 22, Palette.TextMuted).At(32, 236, 480, 32);
    }

    static void DragAndDrop(UiBuilder panel, UiBuilder stage)
    {
        Heading(panel, "Drag samples between the trays", 860);
        var field = Tray(panel, "Field samples", 32);
        var bench = Tray(panel, "Lab bench", 438);
        foreach (var (name, tray) in new[] { ("Leaf", field), ("Stem", field), ("Root", field), ("Fruit", bench) })
        {
            // Cards go under the tray's Slots, not the tray itself, because Layout walks the
            // children of Slots only.
            var cardNode = UiBuilder.Of(tray.Slots!.GameObject).Rounded(name, Palette.Card, 12);
            cardNode.Label("Name", name, 26, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).Fill();
            // SampleCard looks the CanvasGroup up in Awake, so the group is added first.
            cardNode.Add<CanvasGroup>();
            var sample = cardNode.Add<SampleCard>();
            // Home has to match the tray whose Slots hold the card, or a drag let go outside the
            // trays would send it to the wrong one.
            sample.Home = tray;
            sample.DragLayer = stage.Rect;
        }
        // Laid out once all cards are in; each card's first GlideTo places it at once, so nothing
        // glides when the page opens.
        field.Layout();
        bench.Layout();
    }

    static CardTray Tray(UiBuilder panel, string title, float left)
    {
        var tray = panel.Rounded(title, Palette.Card.WithAlpha(0.45f), 14).At(left, 76, 390, 172);
        tray.Label("Title", title, 22, Palette.TextMuted).At(16, 8, 360, 30);
        // The title stays outside Slots: Layout would otherwise shape it like a card and give it a
        // slot, shifting the sibling indexes that cards return to.
        var slots = tray.Child("Slots").Fill(0, 42, 0, 0);
        var component = tray.Add<CardTray>();
        component.Slots = slots.Rect;
        return component;
    }

    static void ScrollRow(UiBuilder panel)
    {
        Heading(panel, "Symptom cards: drag or turn the wheel", 870);
        var view = panel.Rounded("View", Palette.Card.WithAlpha(0.35f), 14).At(32, 76, 806, 170);
        view.Add<RectMask2D>();
        var scroll = view.Add<ScrollRect>();
        scroll.Vertical = false;
        const float cardWidth = 264, gap = 16, pad = 12;
        // Ten cards give 2 * 12 + 10 * 264 + 9 * 16 = 2808, against a view 806 wide. The last card
        // ends at 2796, which leaves the same padding of 12 as at the start.
        var content = view.Child("Content").At(0, 0, pad * 2 + Symptoms.Length * cardWidth + (Symptoms.Length - 1) * gap, 170);
        scroll.Content = content.Rect;
        for (int i = 0; i < Symptoms.Length; i++)
        {
            var (title, caption, dot) = Symptoms[i];
            // The button's own text stays empty because the title and caption are separate labels
            // placed on it below.
            var card = content.Button(title, "", Palette.Card, Palette.Text).At(pad + i * (cardWidth + gap), pad, cardWidth, 170 - 2 * pad);
            // The dot takes no rays, so the pointer over it still reaches the card. Its middle, 28
            // + 14 = 42, matches that of the title box, 6 + 36.
            card.Image("Dot", dot, UiSprites.Rounded(14), raycastTarget: false).At(16, 28, 28, 28);
            // Two lines for the title: a long name wraps between words rather than being cut.
            card.Label("Title", title, 25, Palette.Text, TextAnchor.MiddleLeft, FontStyle.Bold).At(54, 6, cardWidth - 66, 72);
            card.Label("Caption", caption, 20, Palette.TextMuted, TextAnchor.UpperLeft).At(16, 82, cardWidth - 32, 58);
        }
    }

    static void Texts(UiBuilder panel)
    {
        Heading(panel, "Rich text and five languages", 1760);
        panel.Label("Rich", "Labels mix <b>bold</b>, <i>italic</i>, <color=#9CC87A>leaf green</color>, <color=#D0A070>soil brown</color> and <size=36>larger</size> text.",
            28, Palette.Text).At(32, 70, 1696, 44);
        for (int i = 0; i < Languages.Length; i++)
        {
            var (tag, sentence) = Languages[i];
            panel.Label("Tag " + tag, tag, 24, Palette.LeafLight, style: FontStyle.Bold).At(32, 122 + i * 31, 64, 31);
            panel.Label("Sentence " + tag, sentence, 26, Palette.Text).At(100, 122 + i * 31, 1628, 31);
        }
    }
}

/// <summary>A tray that takes sample cards dropped on it and lays them out two by two; it lights up while a card is dragged over it.</summary>
public sealed class CardTray : Behaviour, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Two columns need 16 + 170 + 14 + 170 = 370 of the tray's 390, and two rows 52 + 14 + 52 =
    /// 118 of the 130 below the title. That holds all four cards in one tray; a third row would
    /// start at 132, outside it.
    /// </summary>
    const float CardWidth = 170, CardHeight = 52, Gap = 14, Pad = 16;

    public RectTransform? Slots;
    Image? fill;
    Color restColor;

    protected override void Awake()
    {
        fill = GetComponent<Image>();
        // The resting colour is read once here, so a later change to the image's colour is lost
        // the next time the tray's light goes off.
        restColor = fill?.Color ?? Color.White;
    }

    /// <summary>
    /// Only notes the tray on the card. The move itself waits for SampleCard.OnEndDrag, which also
    /// handles drops that no tray received. Dragged objects without a SampleCard are ignored.
    /// </summary>
    public void OnDrop(PointerEventData eventData)
    {
        Light(false);
        if (eventData.PointerDrag?.GetComponent<SampleCard>() is { } card) card.DroppedOn = this;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        // A plain hover, or a drag of something other than a card, leaves the tray unlit.
        if (eventData.Dragging && eventData.PointerDrag?.GetComponent<SampleCard>() is not null) Light(true);
    }

    public void OnPointerExit(PointerEventData eventData) => Light(false);

    void Light(bool on)
    {
        if (fill is not null) fill.Color = on ? Palette.Leaf.WithAlpha(0.55f) : restColor;
    }

    /// <summary>Takes a card into the tray at <paramref name="index"/> (the end when null) and lays out both trays' cards again; the card glides from where it was let go.</summary>
    public void Adopt(SampleCard card, int? index = null)
    {
        // Read before Home is overwritten, so that the tray the card came from can close its gap
        // at the end.
        var previous = card.Home;
        card.Home = this;
        var rt = (RectTransform)card.Transform;
        // Reparenting without keeping the world position, and then reshaping, would move the card,
        // so the place where it was let go is saved here and restored after both.
        var letGo = rt.Position;
        rt.SetParent(Slots, false);
        // ChildCount already includes this card, so ChildCount - 1 is the last valid index, even
        // if the tray has changed since the card left.
        if (index is { } at) rt.SetSiblingIndex(Math.Min(at, Slots!.ChildCount - 1));
        Shape(rt);
        rt.Position = letGo;
        // Must come after Shape, so that the start is measured from the same corner as the slots,
        // and before Layout, whose GlideTo then only sets the end of the running glide.
        card.GlideFrom(rt.AnchoredPosition);
        Layout();
        if (previous is not null && previous != this) previous.Layout();
    }

    public void Layout()
    {
        if (Slots is null) return;
        for (int i = 0; i < Slots.ChildCount; i++)
        {
            var rt = (RectTransform)Slots.GetChild(i);
            Shape(rt);
            // Index 3 is column 1, row 1: x = 16 + 184 = 200 and y = -66. Rows go negative because
            // y points up from the top-left anchor.
            var slot = new Vector2(Pad + i % 2 * (CardWidth + Gap), -(i / 2) * (CardHeight + Gap));
            if (rt.GameObject.GetComponent<SampleCard>() is { } card) card.GlideTo(slot);
            else rt.AnchoredPosition = slot;
        }
    }

    static void Shape(RectTransform rt)
    {
        // With anchors and pivot all at the top left, an anchored position is the offset between
        // the two top-left corners, which the slot sums in Layout rely on.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(CardWidth, CardHeight);
    }
}

/// <summary>A card that follows the pointer when dragged and glides into the tray it is dropped on, or back to its own place in its tray.</summary>
public sealed class SampleCard : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    const float GlideSeconds = 0.22f;

    /// <summary>
    /// Kept during a drag, so that a card let go outside the trays knows where to return.
    /// </summary>
    public CardTray? Home;
    /// <summary>Where the card rides while dragged, above every panel.</summary>
    public RectTransform? DragLayer;
    /// <summary>Set by the tray the card is dropped on, before the drag ends.</summary>
    public CardTray? DroppedOn;

    CanvasGroup? group;
    Image? image;
    Vector2 grab;
    /// <summary>
    /// placed stays false until the card has had its first position; gliding means Update is moving
    /// it.
    /// </summary>
    bool dragging, gliding, placed;
    int homeIndex;
    Vector2 glideFrom, glideTo;
    float glideTime;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>();
        image = GetComponent<Image>();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        DroppedOn = null;
        gliding = false;
        // Must be read before the reparenting below, after which the index would be the one in the
        // drag layer.
        homeIndex = Transform.GetSiblingIndex();
        // Rays pass through the card in flight, so the tray under it sees the drop.
        if (group is not null) { group.BlocksRaycasts = false; group.Alpha = 0.92f; }
        // Keeps the world position, so the card does not jump when lifted. Its old tray is not
        // laid out again until the drag ends, so the gap stays open.
        Transform.SetParent(DragLayer, true);
        Transform.SetAsLastSibling();
        var p = Transform.Position;
        // The offset from pointer to card keeps the card from snapping to the pointer. With the
        // card at (300, 200) and the pointer at (320, 190) it is (-20, 10); a pointer at (400,
        // 150) then puts the card at (380, 160).
        grab = new Vector2(p.X, p.Y) - eventData.Position;
        Tint(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var at = eventData.Position + grab;
        Transform.Position = new Vector3(at, 0);
    }

    /// <summary>
    /// A card dropped on a tray goes to its end, even when that is the tray it came from; the
    /// remembered index serves only drops outside the trays.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        if (group is not null) { group.BlocksRaycasts = true; group.Alpha = 1; }
        // Let go outside every tray: back to the place it was taken from, not to the end of the tray.
        if (DroppedOn is { } tray) tray.Adopt(this);
        else Home?.Adopt(this, homeIndex);
        DroppedOn = null;
        Tint(false);
    }

    /// <summary>Starts the next glide from this anchored position.</summary>
    public void GlideFrom(Vector2 from)
    {
        // Sets the start and restarts the clock but not the end, which has to come from GlideTo.
        glideFrom = from;
        gliding = placed = true;
        glideTime = 0;
    }

    /// <summary>Moves the card to its slot: at once the first time, else gliding there from where it is.</summary>
    public void GlideTo(Vector2 slot)
    {
        var rt = (RectTransform)Transform;
        glideTo = slot;
        if (!placed) { placed = true; rt.AnchoredPosition = slot; return; }
        // A card at rest away from its slot starts a glide here. One already gliding keeps its
        // start and clock and only takes the new end.
        if (!gliding && rt.AnchoredPosition != slot) GlideFrom(rt.AnchoredPosition);
        if (!gliding) rt.AnchoredPosition = slot;
    }

    /// <summary>
    /// Frames are requested only during a glide, so a card at rest asks for none.
    /// </summary>
    protected override bool NeedsFrames => gliding;

    protected override void Update()
    {
        // While dragged, the card's position belongs to OnDrag.
        if (!gliding || dragging) return;
        glideTime += Time.UnscaledDeltaTime;
        float t = MathF.Min(1f, glideTime / GlideSeconds);
        // Fast at first, then slowing: halfway through the time, at 0.11 s, the card has covered 1
        // - 0.125 = 0.875 of the way. At t = 1 the result is exactly 1, so it ends on the slot.
        float eased = 1 - (1 - t) * (1 - t) * (1 - t);
        ((RectTransform)Transform).AnchoredPosition = Vector2.Lerp(glideFrom, glideTo, eased);
        if (t >= 1) gliding = false;
    }

    public void OnPointerEnter(PointerEventData eventData) => Tint(true);
    /// <summary>
    /// The card stays lit if the pointer leaves it during a drag; OnEndDrag turns the tint off.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) { if (!dragging) Tint(false); }

    void Tint(bool lit)
    {
        if (image is not null) image.Color = lit ? Palette.CardHover : Palette.Card;
    }
}
