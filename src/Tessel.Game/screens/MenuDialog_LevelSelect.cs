using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>The horizontally scrolling list of one tier's levels; locked levels show as placeholders.</summary>
public sealed class MenuDialog_LevelSelect : MenuDialog
{
    /// <summary>The distance between two level buttons.</summary>
    public const float LEVEL_WIDTH = 364.0f;

    public Button? btnBack;
    /// <summary>The group's picture.</summary>
    public Image? Image;
    public Text? LblCompleted;
    public Text? LblTitle;
    /// <summary>An open level's button; carries a <see cref="UIBtnLevel"/>.</summary>
    public Template? PnlLevel_Prefab;
    /// <summary>A locked level's placeholder.</summary>
    public Template? PnlLevelLocked_Prefab;
    /// <summary>The scrolled content that holds the level buttons.</summary>
    public GameObject? PnlLevel_Container;
    public ScrollRect? LevelsScrollRect;

    ScenarioGroup? group;
    readonly List<GameObject> levelButtons = new();
    float containerStartX;

    public ScenarioGroup? Group => group;
    public IReadOnlyList<GameObject> LevelButtons => levelButtons;

    UIMainMenu? Menu => UIMain as UIMainMenu;

    protected override void Awake() => btnBack?.OnClick.AddListener(BtnBack_CLICK);

    protected override void OnDestroy() => btnBack?.OnClick.RemoveListener(BtnBack_CLICK);

    /// <summary>Shows a group's levels; without a group, the first group, with a warning.</summary>
    public void SetGroup(ScenarioGroup? scenarioGroup)
    {
        var data = PersistantData.Get();
        if (scenarioGroup is null)
        {
            Debug.LogWarning("No group found, using default!!!");
            scenarioGroup = data.GameData.ScenarioGroups.FirstOrDefault();
            if (scenarioGroup is null) return;
        }
        group = scenarioGroup;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        TextSizeValidator.ValidateTextAndReturn(LblTitle, LocalizationManager.Get().GetString(group.Name).ToUpperInvariant());
        TextSizeValidator.ValidateTextAndReturn(LblCompleted,
            string.Format(culture, "{0}/{1}", data.GetScenariosCompletedInGroup(group), group.Scenarios.Length));
        if (Image is not null && UIBtnScenarioGroup.GroupPicture(group) is { } picture) Image.Sprite = picture;
        ClearLevels();
        PopulateLevels();
    }

    public void ClearLevels()
    {
        foreach (var button in levelButtons) Destroy(button);
        levelButtons.Clear();
    }

    public void PopulateLevels()
    {
        if (group is null) return;
        var data = PersistantData.Get();
        int total = group.Scenarios.Length;
        for (int i = 0; i < total; i++)
        {
            var scenario = group.Scenarios[i];
            AddLevel(scenario, data.IsScenarioLocked(scenario.ID), total, i);
        }
        if (LevelsScrollRect is not null) LevelsScrollRect.Velocity = Vector2.Zero;
        if (PnlLevel_Container?.Transform is not RectTransform container) return;

        container.SizeDelta = new Vector2(total * LEVEL_WIDTH + 500, container.SizeDelta.Y);
        int focus = 0;
        if (data.CurrentScenarioGroup is { } current && data.GetCurrentScenario() is { } played && current.GetScenarioIndex(played) is var k and >= 0)
            focus = k;
        float viewWidth = LevelsScrollRect?.Transform is RectTransform view ? view.Rect.Width : 0;
        containerStartX = -0.5f * viewWidth + ListCentre(total, focus, viewWidth);
        container.AnchoredPosition = new Vector2(containerStartX, container.AnchoredPosition.Y);
        Debug.Log("containerStartX:" + containerStartX);
    }

    /// <summary>Where a level's centre stands in the container, from the container's centre.</summary>
    static float LevelX(int levelNum, int total) => levelNum * LEVEL_WIDTH + 250 - total * LEVEL_WIDTH * 0.5f;

    /// <summary>
    /// The container's centre from the view's middle on opening: the played level (else the first) half a view
    /// left of the list's start, as for a short list; a list longer than the view is moved so that level stands
    /// wholly inside it, and no further than its last level reaching the right edge.
    /// </summary>
    static float ListCentre(int total, int focus, float viewWidth)
    {
        float centre = -focus * LEVEL_WIDTH;
        if (total == 0 || viewWidth <= 0) return centre;
        float half = 0.5f * viewWidth, margin = 0.5f * LEVEL_WIDTH + 40;
        float first = LevelX(0, total), last = LevelX(total - 1, total), at = LevelX(focus, total);
        if (last - first + 2 * margin <= viewWidth) return centre;
        centre = Math.Max(centre, -half + margin - at);
        return Math.Max(centre, half - margin - last);
    }

    public void AddLevel(ScenarioData scenario, bool locked, int total, int levelNum)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        var template = locked ? PnlLevelLocked_Prefab : PnlLevel_Prefab;
        if (template is null || PnlLevel_Container is null) return;
        var instance = Instantiate(template);
        if (!locked && instance.GetComponent<UIBtnLevel>() is { } button)
        {
            button.SetData(scenario, levelNum + 1);
            button.BtnSelect?.OnClick.AddListener(() => Menu?.StartGame(scenario));
        }
        instance.Transform.SetParent(PnlLevel_Container.Transform, worldPositionStays: true);
        instance.Transform.LocalScale = new Vector3(0.5f);
        if (instance.Transform is RectTransform rect)
            rect.AnchoredPosition = new Vector2(LevelX(levelNum, total), -8);
        levelButtons.Add(instance);
    }

    public void BtnBack_CLICK() =>
        Menu?.GotoState(PersistantData.Get().GetUnlockMode() == PersistantData.UnlockMode.None ? MainMenuState.Menu : MainMenuState.SkillSelect);
}
