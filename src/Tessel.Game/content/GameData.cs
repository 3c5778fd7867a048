namespace Tessel.Game.Content;

/// <summary>The root of the game's content: the skill tiers, the tutorial and the demonstration tier.</summary>
public sealed class GameData
{
    /// <summary>The scenario played as the tutorial; scenario look-ups by id check it before the groups.</summary>
    public ScenarioData? TutorialScenario { get; set; }

    /// <summary>The skill tiers, in play and unlock order.</summary>
    public ScenarioGroup[] ScenarioGroups { get; set; } = [];

    /// <summary>The only tier offered while no access code has been entered.</summary>
    public ScenarioGroup? DemoScenarioGroup { get; set; }

    /// <summary>The position of <paramref name="group"/> (by identity) in <see cref="ScenarioGroups"/>, or -1.</summary>
    public int GetScenarioGroupIndex(ScenarioGroup? group)
    {
        for (int i = 0; i < ScenarioGroups.Length; i++)
            if (ReferenceEquals(ScenarioGroups[i], group)) return i;
        return -1;
    }
}
