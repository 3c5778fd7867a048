using Framework.Content;

namespace Tessel.Game.Content;

/// <summary>A skill tier: its levels in play and unlock order.</summary>
public sealed class ScenarioGroup
{
    public int ID { get; set; }

    /// <summary>Localization key of the tier's name; its lower-cased form is reported as the difficulty of a level.</summary>
    [LocalizationKey]
    public string Name { get; set; } = "";

    /// <summary>The tier's picture on the skill selection screen.</summary>
    public ResourceReference? Image { get; set; }

    /// <summary>The levels; a level's prerequisite is the one before it, or the last level of the previous tier.</summary>
    public ScenarioData[] Scenarios { get; set; } = [];

    /// <summary>The position of <paramref name="scenario"/> (by identity) in <see cref="Scenarios"/>, or -1.</summary>
    public int GetScenarioIndex(ScenarioData? scenario)
    {
        for (int i = 0; i < Scenarios.Length; i++)
            if (ReferenceEquals(Scenarios[i], scenario)) return i;
        return -1;
    }

    public bool HasScenario(ScenarioData? scenario) => GetScenarioIndex(scenario) >= 0;
}
