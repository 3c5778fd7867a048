/*
 * Serves IScenarioSession by forwarding; explicit members are needed because the two tutorial
 * properties are static.
 */
using Tessel.Game.Investigation;

namespace Tessel.Game.Progress;

public sealed partial class PersistantData : IScenarioSession
{
    bool IScenarioSession.HasPlayedTutorial => HasPlayedTutorial;

    bool IScenarioSession.ShouldPlayTutorial { get => ShouldPlayTutorial; set => ShouldPlayTutorial = value; }

    /// <summary>
    /// Without a profile, this read creates an empty one.
    /// </summary>
    string IScenarioSession.PlayerName => CurrentProfile.Username;
}
