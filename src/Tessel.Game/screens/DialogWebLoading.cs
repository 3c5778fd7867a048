using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Framework.Web;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>
/// The working dialog shown while a web request runs: a status text and a spinner, or, after a failure,
/// the error text and a close button, until the user closes it.
/// </summary>
public sealed class DialogWebLoading : Dialog
{
    /// <summary>The manager that shows this dialog.</summary>
    public DialogManager? DialogManager;
    public Text? LblStatus;
    public Text? LblError;
    public GameObject? Spinner;
    public Button? BtnClose;

    /// <summary>True while the error face shows.</summary>
    public bool ShowsError => LblError is { GameObject.ActiveSelf: true };

    protected override void Awake() => BtnClose?.OnClick.AddListener(BtnClose_CLICK);

    protected override void OnDestroy() => BtnClose?.OnClick.RemoveListener(BtnClose_CLICK);

    /// <summary>The loading face with the request's processing text.</summary>
    public void SetLoading(IWebAPIRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        SetLoading(request.ProcessingDialogText);
    }

    /// <summary>The loading face with a status text of its own, for work that is not a web request (a download).</summary>
    public void SetLoading(string status)
    {
        TextSizeValidator.ValidateTextAndReturn(LblStatus, FixedTexts.Localize(status ?? ""));
        SetFace(error: false);
    }

    /// <summary>The error face: the text and the close button.</summary>
    public void SetError(string text)
    {
        TextSizeValidator.ValidateTextAndReturn(LblError, FixedTexts.Localize(text ?? ""));
        SetFace(error: true);
    }

    public void BtnClose_CLICK()
    {
        if (DialogManager is not null && DialogManager.CurrentDialog == this) DialogManager.PopDialog();
    }

    void SetFace(bool error)
    {
        LblStatus?.GameObject.SetActive(!error);
        Spinner?.SetActive(!error);
        LblError?.GameObject.SetActive(error);
        BtnClose?.GameObject.SetActive(error);
    }
}
