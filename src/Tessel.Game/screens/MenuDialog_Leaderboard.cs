using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.UI;
using Framework.Web;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>
/// The ten best scores world-wide or in the player's region, with the player's own row and a world map that
/// zooms to the region. Ten placeholder rows are always mixed in, so the list is full on a young service;
/// without a connection an offline notice stands in for the rows.
/// </summary>
public sealed class MenuDialog_Leaderboard : MenuDialog
{
    /// <summary>The score of the lowest placeholder row, and the step between two of them.</summary>
    public const int DEFAULT_SCORE = 10000, DEFAULT_SCORE_STEP = 2500;

    /// <summary>Shown when the player is not signed in online.</summary>
    public Text? lblOfflineDisclaimer;
    public Button? BtnBack;
    /// <summary>Off: the whole world; on: the player's region.</summary>
    public UIToggleSwitch? TsLeaderboardFilter;
    /// <summary>The ranked rows, best first.</summary>
    public UILeaderboardSlot?[] LeaderboardSlots = new UILeaderboardSlot?[10];
    public UILeaderboardSlot? PlayerSlot;
    /// <summary>Optional region overlay with the labels "TweenIn" and "TweenOut".</summary>
    public AnimationPlayer2D? RegionAnimPlayer2D;
    /// <summary>Optional world map with the labels <see cref="GlobalTweenLabel"/> and <see cref="RegionTweenLabel"/>.</summary>
    public AnimationPlayer2D? WorldMapAnimPlayer2D;
    public string GlobalTweenLabel = "ToGlobal";
    public string RegionTweenLabel = "ToRegion";
    /// <summary>Optional: the player's country.</summary>
    public Text? LabelRegionName;
    /// <summary>Optional: the notice shown instead of the rows when no query can be made.</summary>
    public GameObject? LabelOfflineDisclaimer;
    /// <summary>The names of the ten placeholder rows, the first getting the lowest score.</summary>
    public string[] DefaultNames = new string[10];

    List<LeaderboardResponseItem>? defaultUsers;
    string regionCountry = "";

    /// <summary>The placeholder rows, built once.</summary>
    public IReadOnlyList<LeaderboardResponseItem> DefaultUsers => defaultUsers ?? BuildDefaultUsers();

    /// <summary>The player's country as the service gave it (not translated), for the map to find; empty until an answer came.</summary>
    public string RegionCountry => regionCountry;

    protected override void Awake()
    {
        BuildDefaultUsers();
        BtnBack?.OnClick.AddListener(BtnBack_CLICK);
        TsLeaderboardFilter?.OnToggle.AddListener(LeaderboardFilter_TOGGLE);
    }

    protected override void OnDestroy()
    {
        BtnBack?.OnClick.RemoveListener(BtnBack_CLICK);
        TsLeaderboardFilter?.OnToggle.RemoveListener(LeaderboardFilter_TOGGLE);
    }

    List<LeaderboardResponseItem> BuildDefaultUsers()
    {
        if (defaultUsers is not null) return defaultUsers;
        defaultUsers = new List<LeaderboardResponseItem>(DefaultNames.Length);
        for (int i = 0; i < DefaultNames.Length; i++)
            defaultUsers.Add(new LeaderboardResponseItem(DefaultNames[i] ?? "", DEFAULT_SCORE + i * DEFAULT_SCORE_STEP));
        return defaultUsers;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        HideSlots();
        // The list opens on the whole world; a switch left on region from the last visit would say otherwise.
        TsLeaderboardFilter?.SetWithoutNotify(false);
        lblOfflineDisclaimer?.GameObject.SetActive(!WebAPI.IsOnline);
        PlayMap(GlobalTweenLabel);
        QueryData(false);
    }

    /// <summary>Hides the ten rows and the player's row.</summary>
    public void HideSlots()
    {
        foreach (var slot in LeaderboardSlots) slot?.GameObject.SetActive(false);
        PlayerSlot?.GameObject.SetActive(false);
    }

    /// <summary>Asks the service for the world's or the region's board; offline, shows the notice and sends nothing.</summary>
    public void QueryData(bool isRegion)
    {
        if (!WebAPI.IsOnline || !WebAPI.IsNetworkReachable)
        {
            PlayerSlot?.GameObject.SetActive(false);
            LabelOfflineDisclaimer?.SetActive(true);
            TsLeaderboardFilter?.GameObject.SetActive(false);
            return;
        }
        LabelOfflineDisclaimer?.SetActive(false);
        TsLeaderboardFilter?.GameObject.SetActive(true);
        // An error is shown by the working dialog; the rows stay as they were.
        new LoadLeaderboardRequest(isRegion).Invoke(WebAPI.Get(), PopulateSlots, null);

        if (TsLeaderboardFilter is { IsToggled: true })
        {
            if (RegionAnimPlayer2D is not null)
            {
                RegionAnimPlayer2D.GameObject.SetActive(true);
                Play(RegionAnimPlayer2D, "TweenIn");
            }
            PlayMap(RegionTweenLabel);
        }
        else
        {
            if (RegionAnimPlayer2D is not null) Play(RegionAnimPlayer2D, "TweenOut");
            PlayMap(GlobalTweenLabel);
        }
    }

    /// <summary>The answer's rows and the placeholders, best first (answer rows first on equal scores), into the ten rows; then the player's row.</summary>
    public void PopulateSlots(LoadLeaderboardResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        var ranked = Rank(response.Items, DefaultUsers);
        for (int i = 0; i < LeaderboardSlots.Length; i++)
        {
            if (LeaderboardSlots[i] is not { } slot) continue;
            if (i >= ranked.Count)
            {
                slot.GameObject.SetActive(false);
                continue;
            }
            slot.GameObject.SetActive(true);
            slot.SetUsername(ranked[i].Name);
            slot.SetScore(ranked[i].Score);
        }
        if (PlayerSlot is not null)
        {
            PlayerSlot.SetUsername(response.UserItem.Name);
            PlayerSlot.SetScore(response.UserItem.Score);
            if (PlayerSlot.GetComponent<AnimationSequencePlayer>() is not null)
            {
                PlayerSlot.GameObject.SetActive(true);
                PlayerSlot.PlayTweenIn();
            }
        }
        regionCountry = response.UserItem.Country;
        if (LabelRegionName is not null) TextSizeValidator.ValidateTextAndReturn(LabelRegionName, RegionName(regionCountry));
        TweenInSlots();
    }

    /// <summary>Rows ordered by score, highest first; rows of equal score keep their order, <paramref name="first"/> before <paramref name="then"/>.</summary>
    public static List<LeaderboardResponseItem> Rank(
        IEnumerable<LeaderboardResponseItem> first, IEnumerable<LeaderboardResponseItem> then) =>
        // OrderByDescending is a stable sort.
        first.Concat(then).OrderByDescending(row => row.Score).ToList();

    /// <summary>The country's name in the current language, where the table has it; the service's own text otherwise.</summary>
    public static string RegionName(string country)
    {
        if (string.IsNullOrEmpty(country)) return "";
        var key = "BOARD_REGION_" + country.ToUpperInvariant().Replace(' ', '_');
        var localization = LocalizationManager.Get();
        return localization.HasString(key) ? localization.GetString(key) : country;
    }

    /// <summary>Holds the filter and the back button still while the rows come in.</summary>
    public void TweenInSlots()
    {
        if (TsLeaderboardFilter is not null) TsLeaderboardFilter.Enabled = false;
        if (BtnBack is not null) BtnBack.Interactable = false;
        foreach (var slot in LeaderboardSlots) slot?.PlayTweenIn();
    }

    /// <summary>The end of the rows' tween-in: the filter and the back button react again.</summary>
    public void TweenInSlots_COMPLETE()
    {
        if (TsLeaderboardFilter is not null) TsLeaderboardFilter.Enabled = true;
        if (BtnBack is not null) BtnBack.Interactable = true;
    }

    /// <summary>The filter switch moved: the board of the new choice; without a network, a message instead.</summary>
    public void LeaderboardFilter_TOGGLE()
    {
        if (TsLeaderboardFilter is null) return;
        if (WebAPI.IsNetworkReachable)
        {
            Logger.Log("LeaderboardFilter_TOGGLE: " + TsLeaderboardFilter.IsToggled);
            QueryData(TsLeaderboardFilter.IsToggled);
        }
        else (UIMain as UIMainMenu)?.ShowMessage(FixedTexts.Localize(FixedTexts.CHECK_INTERNET_CONNECTION));
    }

    public void BtnBack_CLICK() => (UIMain as UIMainMenu)?.GotoState(MainMenuState.Menu);

    void PlayMap(string label)
    {
        if (WorldMapAnimPlayer2D is not null) Play(WorldMapAnimPlayer2D, label);
    }

    static void Play(AnimationPlayer2D player, string label)
    {
        if (player.GetFrameLabels().ContainsKey(label)) player.GotoAndPlay(label);
    }
}
