using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Framework.Web;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>
/// The learner's classes: a field for the code a trainer gave, the answer of the service, and the classes the learner is in.
/// Without a connection or a signed-in account a notice says what joining needs, in place of a form that could not work.
/// </summary>
public sealed class MenuDialog_Classes : MenuDialog
{
    /// <summary>Classes listed by name; the rest are counted.</summary>
    public const int MAX_LISTED = 6;

    public InputField? InputCode;
    public Button? BtnJoin;
    public Button? BtnBack;
    /// <summary>What the last join came to; <see cref="ResultGood"/> or <see cref="ResultBad"/> beside it tells which by shape.</summary>
    public Text? LblResult;
    public GameObject? ResultGood;
    public GameObject? ResultBad;
    public Text? LblClasses;
    /// <summary>The field, the button and the list: shown while joining can work.</summary>
    public GameObject? Form;
    public GameObject? OfflineNotice;

    bool joining;
    // What is shown, kept so that a language chosen meanwhile tells it again.
    Func<string>? result;
    bool resultGood;
    IReadOnlyList<string>? listed;
    // A list asked for at an earlier opening must not overwrite a newer one.
    int opening;

    UIMainMenu? Menu => UIMain as UIMainMenu;

    /// <summary>Joining needs the service and a signed-in account.</summary>
    public static bool CanJoin => UIMainMenu.ShowsOnline && PersistantData.Get().CurrentProfile.Username.Length > 0;

    /// <summary>The answer shown, empty before any.</summary>
    public string ResultText => LblResult?.Value ?? "";

    /// <summary>Whether the result shown is a success.</summary>
    public bool ResultIsGood => ResultGood is { ActiveSelf: true };

    protected override void Awake()
    {
        BtnJoin?.OnClick.AddListener(BtnJoin_CLICK);
        BtnBack?.OnClick.AddListener(BtnBack_CLICK);
        LocalizationManager.Get().LanguageChanged += LanguageChanged;
    }

    protected override void OnDestroy()
    {
        BtnJoin?.OnClick.RemoveListener(BtnJoin_CLICK);
        BtnBack?.OnClick.RemoveListener(BtnBack_CLICK);
        if (Framework.ServicesContainer.HasInstance) LocalizationManager.Get().LanguageChanged -= LanguageChanged;
    }

    void LanguageChanged(LocalizationManager.LanguageKeys _)
    {
        ShowResult(result, resultGood);
        ShowList(listed);
    }

    public override void OnOpen()
    {
        base.OnOpen();
        opening++;
        joining = false;
        InputCode?.SetTextWithoutNotify("");
        ShowResult(null, good: false);
        if (!ShowForm(CanJoin)) return;
        ShowList(null);
        int asked = opening;
        new GetClassesRequest().Invoke(WebAPI.Get(), response => { if (asked == opening) ShowList(response.Classes); }, ListFailed);
    }

    public void BtnJoin_CLICK()
    {
        if (joining) return;
        if (!CanJoin)
        {
            ShowForm(false);
            return;
        }
        var code = (InputCode?.Text ?? "").Trim();
        if (code.Length == 0)
        {
            ShowResult(() => LocalizationManager.Get().GetString("JOIN_CODE_EMPTY"), good: false);
            return;
        }
        joining = true;
        var request = new JoinClassRequest(code);
        request.Invoke(WebAPI.Get(), Joined, (type, message) => JoinFailed(type, request.ErrorCode, message));
    }

    public void BtnBack_CLICK() => Menu?.GotoMenu();

    void Joined(ClassesResponse response)
    {
        joining = false;
        InputCode?.SetTextWithoutNotify("");
        var name = response.JoinedClass;
        ShowResult(() => string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationManager.Get().GetString("TRAINER_JOINED"), name), good: true);
        ShowList(response.Classes);
    }

    void JoinFailed(WebAPIErrorType type, string code, string message)
    {
        joining = false;
        // The connection went: what joining needs is the answer, not a transfer error.
        if (type == WebAPIErrorType.NetworkError) ShowForm(false);
        else ShowResult(() => code.Length > 0 && LocalizationManager.Get().HasString(code) ? LocalizationManager.Get().GetString(code) : message, good: false);
    }

    void ListFailed(WebAPIErrorType type, string message)
    {
        if (type == WebAPIErrorType.NetworkError) ShowForm(false);
        else TextSizeValidator.ValidateTextAndReturn(LblClasses, message);
    }

    bool ShowForm(bool show)
    {
        Form?.SetActive(show);
        OfflineNotice?.SetActive(!show);
        return show;
    }

    void ShowResult(Func<string>? text, bool good)
    {
        (result, resultGood) = (text, good);
        TextSizeValidator.ValidateTextAndReturn(LblResult, text?.Invoke() ?? "");
        ResultGood?.SetActive(text is not null && good);
        ResultBad?.SetActive(text is not null && !good);
    }

    void ShowList(IReadOnlyList<string>? classes)
    {
        listed = classes;
        TextSizeValidator.ValidateTextAndReturn(LblClasses, ListText(classes, LocalizationManager.Get()));
    }

    /// <summary>The classes one per line, the first <see cref="MAX_LISTED"/> by name, or that there are none; null while the list is on its way.</summary>
    public static string ListText(IReadOnlyList<string>? classes, LocalizationManager localization)
    {
        if (classes is null) return localization.GetString("JOIN_LOADING");
        if (classes.Count == 0) return localization.GetString("JOIN_LIST_EMPTY");
        var lines = classes.Take(MAX_LISTED).Select(name => "• " + name).ToList();
        if (classes.Count > MAX_LISTED)
            lines.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, localization.GetString("JOIN_LIST_MORE"), classes.Count - MAX_LISTED));
        return string.Join("\n", lines);
    }
}
