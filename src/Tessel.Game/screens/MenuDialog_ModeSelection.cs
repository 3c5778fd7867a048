using Engine.UI;
using Engine.UI.Controls;
using Framework.DataStore;
using Framework.UI;
using Framework.Web;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>
/// Where the learner picks how to use the game: the demonstration (no access code: the demonstration tier,
/// nothing saved, or a trainer's own device profile played offline), or a trainer's access code for trainer,
/// workshop or full demonstration mode.
/// </summary>
public sealed class MenuDialog_ModeSelection : MenuDialog
{
    public Button? BtnDemo;
    /// <summary>Opens the access code dialog.</summary>
    public Button? BtnAccessCode;

    UIMainMenu? Menu => UIMain as UIMainMenu;

    protected override void Awake()
    {
        BtnDemo?.OnClick.AddListener(DemoMode_CLICK);
        BtnAccessCode?.OnClick.AddListener(AccessCode_CLICK);
    }

    protected override void OnDestroy()
    {
        BtnDemo?.OnClick.RemoveListener(DemoMode_CLICK);
        BtnAccessCode?.OnClick.RemoveListener(AccessCode_CLICK);
    }

    /// <summary>Plays without an access code, then shows the main buttons.</summary>
    public void DemoMode_CLICK()
    {
        var data = PersistantData.Get();
        if (data.GetIsApproved())
        {
            bool stored = OfflineDataManager.LoadProfile(data.GetLastUsername(), out PlayerProfile? _);
            data.SetUnlockMode(stored ? PersistantData.UnlockMode.OfflineTrainerMode : PersistantData.UnlockMode.None);
            WebAPI.IsOnline = WebAPI.IsNetworkReachable;
        }
        else
        {
            data.CurrentProfile = new PlayerProfile();
            data.SetUnlockMode(PersistantData.UnlockMode.None);
        }
        Menu?.GotoMenu();
    }

    public void AccessCode_CLICK() => Menu?.GotoSecurityCodeEntry();
}
