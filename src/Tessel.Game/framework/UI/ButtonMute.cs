using Engine;
using Engine.Audio;
using Engine.UI;
using Engine.UI.Controls;
using Framework.Sound;

namespace Framework.UI;

/// <summary>
/// A mute switch on the button of its object: each click flips <see cref="isMuted"/>, pauses or resumes the
/// sound service, sets the global volume to 0 or 1, and shows on <see cref="button"/>'s image the sprite of
/// what a further click would do. Not kept across runs.
/// </summary>
public sealed class ButtonMute : Behaviour
{
    /// <summary>The object whose image shows the state.</summary>
    public GameObject? button;
    /// <summary>Shown while sound plays: a click mutes.</summary>
    public Sprite? SpriteMute;
    /// <summary>Shown while muted: a click unmutes.</summary>
    public Sprite? SpriteUnMute;
    public bool isMuted;

    Button? clickSource;

    protected override void Start()
    {
        clickSource = GetComponent<Button>();
        if (clickSource is null)
        {
            Debug.LogWarning($"ButtonMute on '{Name}' has no button on its object.");
            return;
        }
        clickSource.OnClick.AddListener(OnClick);
    }

    void OnClick()
    {
        isMuted = !isMuted;
        SoundService.Get().MuteSounds(isMuted);
        AudioListener.Volume = isMuted ? 0f : 1f;
        if (button?.GetComponent<Image>() is { } image) image.Sprite = isMuted ? SpriteUnMute : SpriteMute;
    }

    protected override void OnDestroy() => clickSource?.OnClick.RemoveListener(OnClick);
}
