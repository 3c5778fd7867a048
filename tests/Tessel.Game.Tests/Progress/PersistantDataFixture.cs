using Engine;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Tests.Localization;

namespace Tessel.Game.Tests.Progress;

/// <summary>
/// The persistent data service on a headless host with fresh preferences and a small content root:
/// the tutorial (1), group one (101, 102, 103) and group two (201, 202), unless other groups are given.
/// </summary>
sealed class PersistantDataFixture : IDisposable
{
    readonly DataFolder data = new();

    public PersistantDataFixture(params ScenarioGroup[] groups)
    {
        Fw = new FrameworkHost();
        Content = new GameData
        {
            TutorialScenario = new ScenarioData { ID = 1 },
            ScenarioGroups = groups.Length > 0 ? groups : [Group(1, 101, 102, 103), Group(2, 201, 202)],
        };
        Service = PersistantData.Get();
        Service.GameData = Content;
    }

    public FrameworkHost Fw { get; }
    public GameData Content { get; }
    public PersistantData Service { get; }

    public static ScenarioGroup Group(int id, params int[] scenarioIds) =>
        new() { ID = id, Scenarios = scenarioIds.Select(s => new ScenarioData { ID = s }).ToArray() };

    public ScenarioData Scenario(int id) => Service.GetScenarioById(id)!;

    /// <summary>Every log line with its rich-text tags removed.</summary>
    public List<string> Log => Fw.Lines.Select(l => RichText.Strip(l.Text)).ToList();

    /// <summary>A finished record of the level whose total percent is 0.4 + 0.25 × <paramref name="association"/> (both clocks over par).</summary>
    public static StoredLevelResults Record(int levelId, float association, bool offline = false, int session = 0) => new()
    {
        LevelID = levelId,
        SessienID = session,
        DiagCauseAcc = 1,
        DiagSymptomAssocAcc = association,
        InvTime = 100000,
        DiagTime = 100000,
        IsOfflineData = offline,
    };

    public void Dispose()
    {
        Fw.Dispose();
        data.Dispose();
    }
}
