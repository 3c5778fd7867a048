using Engine;
using Engine.Input;
using Engine.UI;
using Tessel.Game.Localization;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>A pop-up that explains something on the screen: a title, an icon, and its own "TweenIn" and "TweenOut".
/// Escape closes it, as it closes every pop-up.</summary>
public class UITooltip : Behaviour
{
    public Text? Tooltip;
    public Image? Icon;
    // Shown when the key came: the press that opened nothing here closes nothing either.
    bool shownBefore;

    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        if (!shownBefore || !UserInput.GetKeyDown(Key.Escape)) return;
        shownBefore = false;
        Hide();
    }

    protected override void LateUpdate() => shownBefore = true;

    protected override void OnDisable() => shownBefore = false;

    /// <summary>The title: the key's localized text in upper case; no key leaves it as it is.</summary>
    public void SetText(string? key)
    {
        if (string.IsNullOrEmpty(key) || Tooltip is null) return;
        TextSizeValidator.ValidateTextAndReturn(Tooltip, LocalizationManager.Get().GetString(key).ToUpperInvariant());
    }

    public void SetIcon(Sprite? sprite)
    {
        if (Icon is not null && sprite is not null) Icon.Sprite = sprite;
    }

    public void Show(string? key, Sprite? sprite)
    {
        SetText(key);
        SetIcon(sprite);
        Show();
    }

    /// <summary>Opens the pop-up fully opaque and plays its "TweenIn"; an open one is left as it is.</summary>
    public void Show()
    {
        if (GameObject.ActiveSelf) return;
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = 1;
        GameObject.SetActive(true);
        if (GetComponent<AnimationPlayer2D>() is { } player && player.GetFrameLabels().ContainsKey("TweenIn")) player.GotoAndPlay("TweenIn");
    }

    /// <summary>Plays "TweenOut", whose end calls <see cref="OnHide"/>; without that animation the pop-up closes at once.</summary>
    public void Hide()
    {
        if (GetComponent<AnimationPlayer2D>() is { } player && player.GetFrameLabels().ContainsKey("TweenOut")) player.GotoAndPlay("TweenOut");
        else OnHide();
    }

    public void OnHide() => GameObject.SetActive(false);

    public void ToggleActive() => GameObject.SetActive(!GameObject.ActiveSelf);
}
