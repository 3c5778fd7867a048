using Framework.Content;
using Tessel.Game.Localization;

namespace Tessel.Game.Content;

/// <summary>The symptom catalogue: each symptom's icon and name.</summary>
public sealed class SymptomData
{
    public PlantSymptomInfo[] Symptoms { get; set; } = [];

    /// <summary>The first entry describing <paramref name="type"/>, or null; callers log "Symptom not found: " and the name.</summary>
    public PlantSymptomInfo? GetSymptom(SymptomType type)
    {
        foreach (var symptom in Symptoms)
            if (symptom.SymptomType == type) return symptom;
        return null;
    }
}

/// <summary>One symptom of the catalogue.</summary>
public sealed class PlantSymptomInfo
{
    public SymptomType SymptomType { get; set; }

    public ResourceReference? Icon { get; set; }

    /// <summary>The localization key of the symptom's name.</summary>
    [LocalizationKey]
    public string Name { get; set; } = "";

    public string GetLocaleStringID() => Name;

    /// <summary>The symptom's name in the current language, in upper case.</summary>
    public string GetLocalizedName() => LocalizationManager.Get().GetString(Name).ToUpperInvariant();
}
