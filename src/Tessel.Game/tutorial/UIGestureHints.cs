using System.Collections;
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Framework;
using Framework.Content;
using Framework.Sound;
using Framework.Tutorial;
using Framework.UI;
using Tessel.Game.Localization;
using Tessel.Game.Visuals;

namespace Tessel.Game.Tutorial;

/// <summary>
/// The tutorial's hint panel: a title, a text that types itself out, an animated hand that shows the gesture to
/// make, and a tick with a sound when the step is done. Tutorial steps call it by hint name.
/// </summary>
/// <remarks>At most one hand exists at a time; showing a hint stops any typing or tick still running.</remarks>
public sealed class UIGestureHints : Behaviour
{
    public const string TWEEN_IN = "TweenIn", TWEEN_OUT = "TweenOut";

    public GameObject? HintPanel;
    public Text? HintPanelTitle, HintPanelText;
    public GestureHintData? GestureHintsData;
    public GameObject? Tick;
    public float fAutoTypePause = 0.01f;
    public float fAutoTypeDelay = 1f;
    public bool PlayTypeSound = true;
    public ResourceReference? SoundTyping;
    public int TypeSoundCharDelay = 3;
    public ResourceReference? m_CompleteSoundResourceRef;

    GestureHintData.GestureHint? m_gestureHint;
    GameObject? m_playingHandGesture;
    bool m_bPanelShowing;
    E_GESTURE_HINT_TYPES m_gestureHintType = E_GESTURE_HINT_TYPES.NONE;
    string strAutoTypeText = "";

    /// <summary>Raised with the title and the whole text each time a hint's text starts to show (for reading it aloud).</summary>
    public event Action<string, string>? HintTextShown;

    public GestureHintData.GestureHint? CurrentHint => m_gestureHint;
    public E_GESTURE_HINT_TYPES ShowingType => m_gestureHintType;
    public bool IsPanelShowing => m_bPanelShowing;
    public GameObject? PlayingHand => m_playingHandGesture;
    /// <summary>The whole text being typed.</summary>
    public string TypingText => strAutoTypeText;

    protected override bool NeedsFrames => false;

    protected override void Start()
    {
        TextSizeValidator.ValidateTextAndReturn(HintPanelTitle, "");
        TextSizeValidator.ValidateTextAndReturn(HintPanelText, "");
    }

    public void PlayGestureHint(string name)
    {
        // Only names count: a number would name a value the catalogue may not have.
        if (string.IsNullOrEmpty(name) || char.IsAsciiDigit(name[0]) || name[0] == '-' || !Enum.TryParse<E_GESTURE_HINT_TYPES>(name, out var type))
        {
            Logger.LogError(string.Format("Exception: Failed to parse '{0}' to enum type E_GESTURE_HINT_TYPES.", name));
            Logger.LogError("Requested value '" + name + "' was not found.");
            return;
        }
        PlayGestureHint(type);
    }

    public void PlayGestureHint(E_GESTURE_HINT_TYPES type)
    {
        Logger.Log("PlayGestureHint() a_gestureHintType = " + type);
        if (HintPanel is null) return;
        m_gestureHint = GestureHintsData?.GetGestureHint(type);
        if (m_gestureHint is null) return;

        string title = m_gestureHint.GetLocalizedHintTitle();
        TextSizeValidator.ValidateTextAndReturn(HintPanelTitle, title);
        if (HintPanelText is not null)
        {
            TextSizeValidator.ValidateTextAndReturn(HintPanelText, "");
            strAutoTypeText = ReplaceBreaks(m_gestureHint.GetLocalizedHint());
            StopAllRoutines();
            StartRoutine(AutoType());
        }
        ShowHintText(title, strAutoTypeText);

        if (m_bPanelShowing) OnShowHintComplete();
        else
        {
            HintPanel.SetActive(true);
            m_gestureHintType = type;
            if (!Play(HintPanel, TWEEN_IN)) OnShowHintComplete();
        }
    }

    // The one place a hint's text is shown: the panel types it out from here.
    void ShowHintText(string title, string text)
    {
        HintTextShown?.Invoke(title, text);
        LocalizedSpeech.SpeakText(title.Length == 0 ? text : title + ". " + text);
    }

    public void StopGestureHint()
    {
        StopPlayingHandGestureAnim();
        if (m_gestureHint is null) return;
        if (m_gestureHint.PlayTick) StartRoutine(PlayTick());
        if (m_gestureHint.HideOnComplete) HideHint();
    }

    public void HideHint()
    {
        if (HintPanel is null || !Play(HintPanel, TWEEN_OUT)) OnHideHintComplete();
    }

    public void OnShowHintComplete()
    {
        Logger.Log("OnShowHintComplete() m_gestureHintType = " + m_gestureHintType);
        m_bPanelShowing = true;
        PlayHandGestureAnim();
    }

    public void OnHideHintComplete()
    {
        Tick?.SetActive(false);
        HintPanel?.SetActive(false);
        m_bPanelShowing = false;
        m_gestureHintType = E_GESTURE_HINT_TYPES.NONE;
    }

    public void PlayHandGestureAnim()
    {
        if (m_gestureHint is null)
        {
            Logger.LogError("The hand gesture that was requested to play is out of range!");
            return;
        }
        StopPlayingHandGestureAnim();
        if (m_gestureHint.HandGesture is not { } template) return;
        var hand = Instantiate(template, Transform);
        m_playingHandGesture = hand;
        PlaceAtReference(hand.Transform);
        hand.SetActive(true);
        hand.GetComponent<AnimationPlayer2D>()?.GotoAndPlay(0);
    }

    public void StopPlayingHandGestureAnim()
    {
        if (m_playingHandGesture is not { } hand) return;
        m_playingHandGesture = null;
        hand.SetActive(false);
        hand.GetComponent<AnimationPlayer2D>()?.GotoAndStop(0);
        Destroy(hand);
    }

    public void SHOW_ROTATE_SAMPLE_HINT() => PlayGestureHint(E_GESTURE_HINT_TYPES.INV_ROTATE_SAMPLE);

    public void SHOW_MOVE_SAMPLE_HINT() => PlayGestureHint(E_GESTURE_HINT_TYPES.INV_MOVE_SAMPLE);

    public void ToggleActive() => GameObject.SetActive(!GameObject.ActiveSelf);

    IEnumerator PlayTick()
    {
        if (Tick is null) yield break;
        if (m_CompleteSoundResourceRef is { ReferencePath.Length: > 0 } sound) SoundService.Get().PlaySound(sound);
        PlaceAtReference(Tick.Transform);
        Tick.SetActive(true);
        Tick.GetComponent<AnimationPlayer2D>()?.GotoAndPlay(0);
    }

    IEnumerator AutoType()
    {
        yield return new WaitForSeconds(fAutoTypeDelay);
        var label = HintPanelText!;
        string text = TextSizeParser.ParseTextLinebreaks(strAutoTypeText, label.RectTransform.Rect.Width, label.Font, label.FontSize, label.FontStyle);
        // A first word wider than the line (a sentence of Chinese has no spaces) gets a break before it: a blank first line.
        if (text.StartsWith('\n') && !strAutoTypeText.StartsWith('\n')) text = text[1..];
        var built = new StringBuilder(text.Length + 16);
        var tag = new StringBuilder();
        string? openTag = null;
        int steps = 0, i = 0;
        while (i < text.Length)
        {
            while (GlobalAnimationController.PauseAllAnimations) yield return null;
            char c = text[i++];
            built.Append(c);
            if (c == '<')
            {
                // A whole tag at once, so the label never shows half of one.
                bool closing = false;
                tag.Clear();
                while (i < text.Length)
                {
                    char t = text[i++];
                    built.Append(t);
                    if (t == '>') break;
                    if (t == '/') closing = true;
                    else tag.Append(t);
                }
                string name = tag.ToString();
                int equals = name.IndexOf('=');
                openTag = closing ? null : equals >= 0 ? name[..equals] : name;
            }
            label.Value = openTag is null ? built.ToString() : built + "</" + openTag + ">";
            if (PlayTypeSound && SoundTyping is { ReferencePath.Length: > 0 } && TypeSoundCharDelay > 0 && steps % TypeSoundCharDelay == 0)
                SoundService.Get().PlaySound(SoundTyping);
            steps++;
            yield return new WaitForSeconds(fAutoTypePause);
        }
        yield return null;
    }

    /// <summary>At the current step's reference plus its offsets (reference-screen units), turned by its rotation.</summary>
    void PlaceAtReference(Transform target)
    {
        if (TutorialManager.Find()?.CurrentState is not { ReferenceTransform: { } reference } state) return;
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        // A UI element is pointed at in its middle, wherever its pivot lies.
        var at = reference is RectTransform rect ? new Vector3(rect.WorldRect.X + rect.WorldRect.Width / 2, rect.WorldRect.Y + rect.WorldRect.Height / 2, reference.Position.Z) : reference.Position;
        target.Position = at + new Vector3(state.OffsetX, state.OffsetY, 0) * scale;
        var angles = reference.EulerAngles;
        target.EulerAngles = new Vector3(angles.X, angles.Y, state.OffsetRotation);
    }

    static bool Play(GameObject panel, string label)
    {
        if (panel.GetComponent<AnimationPlayer2D>() is not { } player || !player.GetFrameLabels().ContainsKey(label)) return false;
        player.GotoAndPlay(label);
        return true;
    }

    static string ReplaceBreaks(string text) => text.Replace("[NEWLINE]", "\n").Replace("[PARA]", "\n\n");
}
