using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Engine.Input;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Investigation;

namespace Tessel.Game.Screens;

/// <summary>
/// The strip of plant-part buttons that switches the sample: one icon a part, the shown part's icon in its
/// "_selected" form and full colour, the others faded.
/// </summary>
public class UIPlantParts : Behaviour
{
    public GameManager? GameManager;
    /// <summary>In display order; button i shows plant part i.</summary>
    public List<Button> PlantPartButtons = new();
    public Color SelectedColour = new(1, 1, 1, 1);
    public Color UnselectedColour = new(1, 1, 1, 0.5f);
    public string SelectedStringForSprite = "_selected";
    public string SpritesResourcePath = "Textures/PlantParts/gui_plantpart_icons";
    /// <summary>Optional captions, one a button: each shows its part's kind ("PLANTPART_" and the kind in upper case) in the learner's language.</summary>
    public List<Text> PlantPartLabels = new();
    /// <summary>The keys 1 to 9 choose the parts as their buttons do.</summary>
    public bool NumberKeys = true;

    protected int m_selectedPlantPartIdx = -1;

    /// <summary>Every icon under <see cref="SpritesResourcePath"/>, shared by all strips; their names in the same order.</summary>
    protected static List<Sprite> m_sprites = new();
    protected static List<string> m_spriteNames = new();

    protected override void Start()
    {
        m_sprites = Engine.Platform.Resources.LoadAll<Sprite>(SpritesResourcePath);
        m_spriteNames = new List<string>(m_sprites.Count);
        foreach (var sprite in m_sprites) m_spriteNames.Add(sprite.Name);
        if (GameManager is not null) PopulatePlantParts(GameManager.PlantParts);
    }

    public virtual void PopulatePlantParts(List<InteractiveObject> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        for (int i = 0; i < PlantPartButtons.Count; i++)
        {
            var button = PlantPartButtons[i];
            if (button is null) continue;
            if (i < parts.Count)
            {
                if (ImageOf(button) is { } image) image.Sprite = parts[i].PlantPartData?.Icon?.GetResource<Sprite>();
                button.GameObject.SetActive(true);
                if (i < PlantPartLabels.Count && PlantPartLabels[i] is { } caption && parts[i].PlantPartData is { } data)
                    TextSizeValidator.ValidateTextAndReturn(caption, LocalizationManager.Get().GetString(LabelKey(data.Type)));
            }
            else button.GameObject.SetActive(false);
        }
    }

    /// <summary>The localization key of a kind of part's name.</summary>
    public static string LabelKey(PlantPartType type) => "PLANTPART_" + type.ToString().ToUpperInvariant();

    // A change made elsewhere (the first part shown as the investigation opens) shows here in the next frame;
    // keys bring frames of their own.
    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        if (NumberKeys) ChooseByKey();
        if (GameManager is null || GameManager.SelectedPlantPartIndex == m_selectedPlantPartIdx) return;
        m_selectedPlantPartIdx = GameManager.SelectedPlantPartIndex;
        HighlightPlantPart(m_selectedPlantPartIdx);
    }

    void ChooseByKey()
    {
        // Digits typed into a text field (the console's input line) choose nothing.
        if (Engine.UI.Events.EventSystem.Current?.CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true }) return;
        int count = Math.Min(Math.Min(PlantPartButtons.Count, 9), GameManager?.PlantParts.Count ?? 0);
        for (int i = 0; i < count; i++)
        {
            if (!UserInput.GetKeyDown(Key.D1 + i)) continue;
            // Only while the strip takes input: not under a pop-up.
            if (PlantPartButtons[i] is { } button && button.IsActiveAndEnabled && button.IsInteractable()) SelectPlantPart(i);
            return;
        }
    }

    /// <summary>Each button is wired to this with its index.</summary>
    public void SelectPlantPart(int index)
    {
        GameManager?.OnSelectPlantPartIndex(index);
        m_selectedPlantPartIdx = index;
        HighlightPlantPart(index);
    }

    public void SwapToNextPlantPart() => SelectWrapped(m_selectedPlantPartIdx + 1);

    public void SwapToPreviousPlantPart() => SelectWrapped(m_selectedPlantPartIdx - 1);

    // Wraps over the parts the sample has, not over every button: a hidden button has no part to show.
    void SelectWrapped(int index)
    {
        int count = Math.Min(PlantPartButtons.Count, GameManager?.PlantParts.Count ?? PlantPartButtons.Count);
        if (count == 0) return;
        SelectPlantPart(((index % count) + count) % count);
    }

    public virtual void HighlightPlantPart(int index)
    {
        for (int k = 0; k < PlantPartButtons.Count; k++)
        {
            if (PlantPartButtons[k] is null || ImageOf(PlantPartButtons[k]) is not { } image) continue;
            string name = image.Sprite?.Name ?? "";
            if (k == index)
            {
                if (name.EndsWith(SelectedStringForSprite, StringComparison.Ordinal)) continue;
                image.Color = SelectedColour;
                int found = m_spriteNames.IndexOf(name + SelectedStringForSprite);
                image.Sprite = found >= 1 ? m_sprites[found] : null;
            }
            else
            {
                image.Color = UnselectedColour;
                if (name.EndsWith(SelectedStringForSprite, StringComparison.Ordinal)) name = name[..^SelectedStringForSprite.Length];
                int found = m_spriteNames.IndexOf(name);
                image.Sprite = found >= 0 ? m_sprites[found] : null;
            }
        }
    }

    /// <summary>Does nothing: the strip stays usable throughout the investigation.</summary>
    public void DisableButtons() { }

    static Image? ImageOf(Button button) => button.Image ?? button.GetComponent<Image>();
}
