using Engine;
using Engine.UI;
using Framework.UI;

namespace Tessel.Game.Localization;

/// <summary>Binds the text field on its object to a localization key, and shows the key's text in the current language.</summary>
public sealed class LocalizeLabel : Behaviour, ILocalizedText
{
    /// <summary>The localization key whose text the field shows.</summary>
    public string Key { get; set; } = "";

    protected override void Awake() => UpdateText();

    /// <summary>Shows the key's text in the current language; an empty key is reported and shows "[Undefined]".</summary>
    public void UpdateText()
    {
        if (string.IsNullOrEmpty(Key)) Debug.LogError("No key specified");
        var field = GetComponent<Text>();
        if (field is not null) TextSizeValidator.ValidateTextAndReturn(field, LocalizationManager.Get().GetString(Key));
    }

    /// <summary>Updates every label in the scene, inactive ones included, so a label shown later is not left in the old language.</summary>
    public static void UpdateAllLabels()
    {
        foreach (var label in FindObjectsOfType<LocalizeLabel>(includeInactive: true)) label.UpdateText();
    }
}
