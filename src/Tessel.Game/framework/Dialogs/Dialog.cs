using Engine;
using Engine.Animation;
using Engine.UI;

namespace Framework.UI;

/// <summary>
/// A screen or pop-up: opened with its "TweenIn" animation, closed with "TweenOut", and taking input only
/// while it has the focus of its <see cref="DialogManager"/>.
/// </summary>
/// <remarks>
/// The animation is the frame animation player on the panel (an <see cref="IDialogAnimation"/>) when it is
/// enabled, else an enabled <see cref="Animator"/>; its last key frame (or clip event) calls <see cref="TweenInComplete"/> or
/// <see cref="TweenOutComplete"/>. Without either, or when the animation has no segment of that name,
/// the tween completes at once.
/// </remarks>
public class Dialog : Behaviour
{
    protected bool hasFocus;
    CanvasGroup? panel;

    /// <summary>True exactly while the dialog is the top of its manager's stack.</summary>
    public bool HasFocus => hasFocus;

    /// <summary>The canvas group whose interactable switch gates the panel's input; added when the panel has none.</summary>
    protected CanvasGroup Panel => panel ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public virtual string GetTweenInLabel() => "TweenIn";

    public virtual string GetTweenOutLabel() => "TweenOut";

    /// <summary>Makes the panel interactable and refreshes every localized label, so a language chosen in a dialog above shows here.</summary>
    public virtual void OnGainFocus()
    {
        Panel.Interactable = true;
        hasFocus = true;
        Debug.Log("Updating of localisation labels in dialog");
        // Inactive ones too, so a label shown later is not left in the old language.
        foreach (var text in FindObjectsOfType<ILocalizedText>(includeInactive: true)) text.UpdateText();
    }

    public virtual void OnLoseFocus()
    {
        Panel.Interactable = false;
        hasFocus = false;
    }

    /// <summary>Hook run when the dialog starts opening.</summary>
    public virtual void OnOpen() { }

    /// <summary>Hook run when the dialog has finished closing, just before it is hidden.</summary>
    public virtual void OnClose() { }

    /// <summary>Shows the panel and plays its tween-in; called by the manager.</summary>
    public void Open()
    {
        Panel.Interactable = false;
        GameObject.SetActive(true);
        if (!PlayTween(GetTweenInLabel())) TweenInComplete();
        OnOpen();
    }

    /// <summary>Plays the tween-out, after which the panel is hidden; called by the manager.</summary>
    public void Close()
    {
        Panel.Interactable = false;
        if (!PlayTween(GetTweenOutLabel())) TweenOutComplete();
    }

    public void TweenInComplete()
    {
        if (hasFocus) Panel.Interactable = true;
    }

    public void TweenOutComplete()
    {
        Debug.Log("TweenOutComplete");
        OnClose();
        Panel.Interactable = false;
        GameObject.SetActive(false);
    }

    /// <summary>Starts the named segment; false when nothing will report its end.</summary>
    bool PlayTween(string label)
    {
        var player = GetComponent<IDialogAnimation>();
        if (player is { Enabled: true })
        {
            // A segment the player lacks would never fire its completion and leave the dialog stuck open.
            if (!player.GetFrameLabels().ContainsKey(label)) return false;
            player.GotoAndPlay(label);
            return true;
        }

        var animator = GetComponent<Animator>();
        if (animator is { Enabled: true } && animator.HasState(label))
        {
            animator.Play(label);
            return true;
        }
        return false;
    }
}
