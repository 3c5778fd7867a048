using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.Game.Content;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>The row of skill tiers; in unlock mode None only the demonstration tier, in the first place.</summary>
public sealed class MenuDialog_SkillSelect : MenuDialog
{
    /// <summary>The distance between two tier buttons.</summary>
    public const float SKILL_WIDTH = 327f;

    public Button? btnBack;
    /// <summary>The content root whose groups are offered; the persistent data's when not set.</summary>
    public GameData? GameData;
    /// <summary>One tier button; carries a <see cref="UIBtnScenarioGroup"/> and a button.</summary>
    public Template? BtnSelectSkill_Prefab;
    /// <summary>The container of the tier buttons.</summary>
    public GameObject? PNL_Skills;

    readonly List<UIBtnScenarioGroup> skillGroupButtons = new();

    public IReadOnlyList<UIBtnScenarioGroup> SkillGroupButtons => skillGroupButtons;

    UIMainMenu? Menu => UIMain as UIMainMenu;

    protected override void Awake() => btnBack?.OnClick.AddListener(BtnBack_CLICK);

    protected override void OnDestroy() => btnBack?.OnClick.RemoveListener(BtnBack_CLICK);

    public override void OnOpen()
    {
        PopulateGroups();
        var data = PersistantData.Get();
        if (data.ShowSkillUnlocked)
        {
            Menu?.ShowSkillUnlocked();
            data.ShowSkillUnlocked = false;
        }
    }

    public void PopulateGroups()
    {
        var data = PersistantData.Get();
        var content = GameData ?? data.GameData;
        var groups = data.GetUnlockMode() == PersistantData.UnlockMode.None
            ? (content.DemoScenarioGroup is { } demo ? [demo] : Array.Empty<ScenarioGroup>())
            : content.ScenarioGroups;

        foreach (var button in skillGroupButtons) Destroy(button.GameObject);
        skillGroupButtons.Clear();
        if (BtnSelectSkill_Prefab is null || PNL_Skills is null) return;

        // Laid out for all tiers, so a single demonstration tier sits where the first would be.
        float x = content.ScenarioGroups.Length * -0.5f * SKILL_WIDTH + SKILL_WIDTH / 2;
        foreach (var group in groups)
        {
            var instance = Instantiate(BtnSelectSkill_Prefab);
            instance.Transform.SetParent(PNL_Skills.Transform, worldPositionStays: true);
            instance.Transform.LocalScale = new Vector3(0.5f);
            if (instance.Transform is RectTransform rect) rect.AnchoredPosition = new Vector2(x, 0);
            var button = instance.GetComponent<UIBtnScenarioGroup>();
            if (button is not null)
            {
                button.Group = group;
                skillGroupButtons.Add(button);
                var chosen = group;
                button.Button?.OnClick.AddListener(() => Menu?.GotoLevelSelect(chosen));
            }
            // Each later tier is drawn behind the earlier ones.
            instance.Transform.SetAsFirstSibling();
            x += SKILL_WIDTH;
        }
    }

    public void BtnBack_CLICK() => Menu?.GotoState(MainMenuState.Menu);
}
