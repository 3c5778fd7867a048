/*
 * Carries a sign-in from two text fields to the main menu as a chain of web callbacks. The login
 * name and the profile read from disk travel through that chain as arguments, since the class
 * keeps no progress state of its own. OnlineLogin compares sync numbers and picks Upload or
 * LoadProfile; these two call each other until no results are queued, and only then does the menu
 * open. A network failure at the login step branches to the profile on disk instead. The outcome
 * is left in PersistantData's current profile and in WebAPI.IsOnline, which other screens read.
 */
using Engine.UI.Controls;
using Framework;
using Framework.DataStore;
using Framework.UI;
using Framework.Web;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>
/// Signing in to the training service: the login, then the sync counter, the upload of results played offline
/// and the player's profile, each call started from the answer of the one before; when the service cannot be
/// reached, the profile kept on this computer is offered for playing offline.
/// </summary>
public sealed class MenuDialog_Login : MenuDialog
{
    /// <summary>
    /// Serves both as the prefix looked for in the service's error text and as the key of its
    /// translation.
    /// </summary>
    public const string ERR_LOGIN_EMAIL_NOT_APPROVED = "ERR_LOGIN_EMAIL_NOT_APPROVED";
    public const string ERR_NO_SERVER_NO_PROFILE = "ERR_NO_SERVER_NO_PROFILE";
    public const string ERR_FAILED_TO_LOAD_LOCAL_PROFILE = "ERR_FAILED_TO_LOAD_LOCAL_PROFILE";
    public const string LOGIN_CONNECTION_LOST = "LOGIN_CONNECTION_LOST";

    public Button? btnLogin;
    public Button? btnRegister;
    public Button? btnPlayOffline;
    public Button? btnForgotPassword;
    public Button? btnResetTrainerCode;
    public UIInputField? InputFieldEmail;
    public UIInputField? InputFieldPassword;

    UIMainMenu? Menu => UIMain as UIMainMenu;

    protected override void Awake()
    {
        btnLogin?.OnClick.AddListener(BtnLogin_CLICK);
        btnRegister?.OnClick.AddListener(BtnRegister_CLICK);
        btnPlayOffline?.OnClick.AddListener(BtnPlayOffline_CLICK);
        btnForgotPassword?.OnClick.AddListener(BtnForgotPassword_CLICK);
        btnResetTrainerCode?.OnClick.AddListener(BtnResetTrainerCode_CLICK);
        InputFieldPassword?.Input?.OnEndEdit.AddListener(_ => INPUT_PASSWORD_END_EDIT());
        foreach (var field in new[] { InputFieldEmail, InputFieldPassword })
        {
            field?.Clear();
            field?.SetInvalid(false, "");
        }
        LocalizationManager.Get().LanguageChanged += LanguageChanged;
    }

    // A message already shown is told again in the new language.
    void LanguageChanged(LocalizationManager.LanguageKeys _)
    {
        // ValidateField checks the present text again, which renews the message. Fields not marked
        // invalid are skipped, or a language change would flag one the user has not filled in yet.
        foreach (var field in new[] { InputFieldEmail, InputFieldPassword })
            if (field is { IsInvalid: true }) field.ValidateField();
    }

    protected override void OnDestroy()
    {
        btnLogin?.OnClick.RemoveListener(BtnLogin_CLICK);
        btnRegister?.OnClick.RemoveListener(BtnRegister_CLICK);
        btnPlayOffline?.OnClick.RemoveListener(BtnPlayOffline_CLICK);
        btnForgotPassword?.OnClick.RemoveListener(BtnForgotPassword_CLICK);
        btnResetTrainerCode?.OnClick.RemoveListener(BtnResetTrainerCode_CLICK);
        // The manager's event holds a reference to this dialog, so a handler left on it would
        // still be called after the dialog is destroyed.
        if (ServicesContainer.HasInstance) LocalizationManager.Get().LanguageChanged -= LanguageChanged;
    }

    /// <summary>Takes the address and password of a registration just made, once.</summary>
    public override void OnOpen()
    {
        // Address and password are taken independently, and each is cleared only once its field
        // has received it. With a field missing, the value stays waiting.
        if (MenuDialog_Register.RegistrationEmail is { } email && InputFieldEmail is not null)
        {
            InputFieldEmail.Text = email;
            MenuDialog_Register.RegistrationEmail = null;
        }
        if (MenuDialog_Register.RegistrationPassword is { } password && InputFieldPassword is not null)
        {
            InputFieldPassword.Text = password;
            MenuDialog_Register.RegistrationPassword = null;
        }
    }

    public void INPUT_USERNAME_END_EDIT() { }

    public void INPUT_PASSWORD_END_EDIT() => InputFieldPassword?.ValidateField();

    public void OnFieldChanged() { }

    public void BtnLogin_CLICK()
    {
        if (InputFieldEmail is null || InputFieldPassword is null) return;
        // Both run, so both fields show what is missing.
        bool email = InputFieldEmail.ValidateField();
        bool password = InputFieldPassword.ValidateField();
        if (!email || !password) return;

        // The name is captured at the click, so the profile lookup and both callbacks use the name
        // that was sent, even if the field is edited meanwhile.
        var username = InputFieldEmail.Text;
        WebAPI.Get().Login(username, InputFieldPassword.Text, response => OnlineLogin(username, response), (type, text) => LoginFailed(username, type, text));
    }

    void LoginFailed(string username, WebAPIErrorType type, string text)
    {
        var localization = LocalizationManager.Get();
        // The text may arrive as the bare key or already translated, so both beginnings are
        // tested. Either way it ends up as the translated message.
        if (text.StartsWith(ERR_LOGIN_EMAIL_NOT_APPROVED, StringComparison.Ordinal)
            || text.StartsWith(localization.GetString(ERR_LOGIN_EMAIL_NOT_APPROVED), StringComparison.Ordinal))
        {
            PersistantData.Get().SetIsApproved(false);
            text = localization.GetString(ERR_LOGIN_EMAIL_NOT_APPROVED);
            Menu?.WebLoadingDialog?.SetError(text);
        }
        Logger.Log("LOGIN ERROR: " + type + " - " + text);
        // A connection cut off mid-answer reaches here as the generic error: say what happened.
        if (type == WebAPIErrorType.ServerError && text == WebAPIService.AN_ERROR_OCCURED)
            Menu?.WebLoadingDialog?.SetError(localization.GetString(LOGIN_CONNECTION_LOST));
        // Only an unreachable service leads to offline play. A refused login, for example, stops
        // here with the loading dialog still open.
        if (type != WebAPIErrorType.NetworkError) return;

        if (OfflineDataManager.HasProfileForUsername(username))
        {
            Logger.LogEvent("HAS OFFLINE PROFILE!");
            var offline = Menu?.PlayOfflineDialog as MenuDialog_PlayOffline;
            // Emptied before loading, so that a failed load leaves no earlier user's profile in
            // the offline dialog.
            offline?.SetProfile(null);
            if (OfflineDataManager.LoadProfile(username, out PlayerProfile? profile) && profile is not null)
            {
                Menu?.SetUser(profile);
                // Must come before PushDialog: CloseWebLoading pops only the topmost dialog, and
                // with the offline dialog above it the loading dialog would stay open.
                CloseWebLoading();
                if (Menu?.PlayOfflineDialog is { } dialog)
                {
                    Menu.PushDialog(dialog);
                    dialog.Transform.SetAsLastSibling();
                }
                return;
            }
            Logger.LogEvent("FAILED TO LOAD OFFLINE PROFILE!");
            CloseWebLoading();
            Menu?.ShowMessage(localization.GetString(ERR_FAILED_TO_LOAD_LOCAL_PROFILE));
            return;
        }
        Logger.LogEvent("DID NOT FIND OFFLINE PROFILE!");
        CloseWebLoading();
        Menu?.ShowMessage(localization.GetString(ERR_NO_SERVER_NO_PROFILE));
    }

    void CloseWebLoading()
    {
        // Pops only when the loading dialog is on top; otherwise PopDialog would take away some
        // other dialog.
        if (Menu is { } menu && menu.WebLoadingDialog is { } loading && menu.CurrentDialog == loading) menu.PopDialog();
    }

    void OnlineLogin(string username, LoginResponse response)
    {
        PlayerProfile? stored = null;
        // A profile that is missing or cannot be read leaves null here, and the login goes on as
        // on a computer new to this user.
        if (OfflineDataManager.HasProfileForUsername(username) && OfflineDataManager.LoadProfile(username, out PlayerProfile? read)) stored = read;
        Menu?.SetUser(stored);

        var data = PersistantData.Get();
        data.SetIsApproved(true);
        data.SetLastUserName(username);
        data.SetLastUserId(response.UserID);
        data.SetLastToken(response.Token);
        // The level list's back button reads this mode: with None it returns to the menu,
        // otherwise to the skill selection.
        data.SetUnlockMode(PersistantData.UnlockMode.TrainerMode);

        new GetSyncIDRequest().Invoke(WebAPI.Get(), sync =>
        {
            if (stored is null)
            {
                LoadProfile(username, null);
                return;
            }
            // With 3 stored and 5 on the service, the service's profile is loaded first and
            // LoadProfile carries the queued results over. With 5 and 5, or 6 and 5, queued
            // results are uploaded first.
            if (stored.OnlineSyncID < sync.SyncID)
            {
                Logger.LogEvent(ProfileSync.LOG_OUT_OF_SYNC);
                LoadProfile(username, stored);
                return;
            }
            Logger.LogEvent(stored.OnlineSyncID == sync.SyncID ? ProfileSync.LOG_IN_SYNC : ProfileSync.LOG_NEWER_THAN_ONLINE);
            if (stored.HasDataToUpload())
            {
                Logger.LogEvent(ProfileSync.LOG_HAS_DATA_TO_UPLOAD);
                Upload(username, stored);
            }
            else LoadProfile(username, stored);
        }, null);
    }

    void Upload(string username, PlayerProfile stored)
    {
        if (!WebAPI.IsNetworkReachable) return;
        Logger.LogInfo("Levels to upload: " + stored.LevelResultsToUpload.Count);
        // A copy, because the callback removes from the list while walking through what was sent.
        // Results queued while the request is under way are not in it and stay queued.
        var sent = stored.LevelResultsToUpload.ToArray();
        new SyncUploadRequest(stored.OnlineSyncID, sent).Invoke(WebAPI.Get(), uploaded =>
        {
            // What was sent leaves the device's queue, so a failure further on cannot send it twice.
            foreach (var record in sent) stored.LevelResultsToUpload.Remove(record);
            stored.OnlineSyncID = uploaded.SyncID;
            // Saved before the next request, so the shortened queue and new sync number survive if
            // loading the profile then fails.
            OfflineDataManager.SaveProfile(stored);
            LoadProfile(username, stored);
        }, null);
    }

    void LoadProfile(string username, PlayerProfile? stored)
    {
        new LoadPlayerProfileRequest().Invoke(WebAPI.Get(), loaded =>
        {
            // The device file is found by the login name.
            loaded.Username = username;
            // Results still queued (the server was ahead of this device) are kept and sent, never dropped.
            if (stored is { } device && device.HasDataToUpload())
                foreach (var record in device.LevelResultsToUpload)
                {
                    loaded.LevelResultsToUpload.Add(record);
                    // The service has not received these results yet, so its profile lacks them;
                    // they are merged into the high scores here.
                    loaded.UpdateHighscores(record);
                }
            WebAPI.IsOnline = true;
            PersistantData.Get().CurrentProfile = loaded;
            Menu?.SetUser(loaded);
            // The carried-over queue reaches the disk before the upload starts, so a failed upload
            // loses none of it.
            OfflineDataManager.SaveProfile(loaded);
            if (loaded.HasDataToUpload())
            {
                // Upload removes what it sent and calls LoadProfile again. With two carried-over
                // results, the first pass sends both and the second has none to carry over, so it
                // can go on to the menu.
                Upload(username, loaded);
                return;
            }
            Menu?.GotoMenu();
        }, null);
    }

    public void BtnRegister_CLICK() => Menu?.GotoSignup();

    public void BtnPlayOffline_CLICK()
    {
        // Starts from a fresh profile that is only set as current; nothing is written to disk
        // here.
        PersistantData.Get().CurrentProfile = new PlayerProfile();
        Menu?.GotoMenu();
    }

    public void BtnForgotPassword_CLICK() => Menu?.OpenResetPassword();

    public void BtnResetTrainerCode_CLICK() => PersistantData.Get().SetUnlockMode(PersistantData.UnlockMode.None);

    /// <summary>Plays the profile kept on this computer; online only if the network is there.</summary>
    public void PlayOfflineWithProfile(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        // Set without a login. The leaderboard asks the service only while this flag is true and
        // the network is reachable.
        WebAPI.IsOnline = WebAPI.IsNetworkReachable;
        PersistantData.Get().CurrentProfile = profile;
        Menu?.GotoMenu();
    }
}
