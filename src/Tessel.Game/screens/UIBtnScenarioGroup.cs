using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>One skill tier's button: its name, how many of its levels are complete, its picture, and a lock.</summary>
public sealed class UIBtnScenarioGroup : Behaviour
{
    public Text? LblTitle;
    public Text? LblCompletedCount;
    public Image? ImgBackground;
    public Image? ImgLocked;

    Button? btnSelect;
    ScenarioGroup? _group;

    /// <summary>The button of this object, taken when the component is created.</summary>
    public Button? Button => btnSelect;

    /// <summary>The tier shown; setting it fills the button from the current profile and the locks.</summary>
    public ScenarioGroup? Group
    {
        get => _group;
        set
        {
            _group = value;
            if (value is null) return;
            var data = PersistantData.Get();
            TextSizeValidator.ValidateTextAndReturn(LblTitle, LocalizationManager.Get().GetString(value.Name).ToUpperInvariant());
            TextSizeValidator.ValidateTextAndReturn(LblCompletedCount,
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", data.GetScenariosCompletedInGroup(value), value.Scenarios.Length));
            SetLocked(value.Scenarios.Length > 0 && data.IsScenarioLocked(value.Scenarios[0].ID));
            if (ImgBackground is not null && GroupPicture(value) is { } picture) ImgBackground.Sprite = picture;
        }
    }

    protected override void Awake() => btnSelect = GetComponent<Button>();

    public void SetLocked(bool locked)
    {
        LblCompletedCount?.GameObject.SetActive(!locked);
        if (btnSelect is not null) btnSelect.Interactable = !locked;
        ImgLocked?.GameObject.SetActive(locked);
        if (LblTitle is not null) LblTitle.Color = locked ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White;
    }

    /// <summary>The group's picture as a sprite, from a sprite or a texture resource; null when it has none.</summary>
    internal static Sprite? GroupPicture(ScenarioGroup group)
    {
        if (group.Image is not { ReferencePath.Length: > 0 } reference) return null;
        if (reference.GetResource<Sprite>() is { } sprite) return sprite;
        return reference.GetResource<Texture2D>() is { } texture ? Sprite.Create(texture) : null;
    }
}
