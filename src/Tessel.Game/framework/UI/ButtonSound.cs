using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework.Content;
using Framework.Sound;

namespace Framework.UI;

/// <summary>Plays a click sound whenever the button on its object is clicked.</summary>
public sealed class ButtonSound : Behaviour
{
    /// <summary>The sound of a click; nothing plays when it is not set.</summary>
    public ResourceReference? SndClick;

    Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button is null)
        {
            Debug.LogWarning($"ButtonSound on '{Name}' has no button on its object.");
            return;
        }
        button.OnClick.AddListener(OnClick);
    }

    void OnClick()
    {
        if (SndClick is { ReferencePath.Length: > 0 }) SoundService.Get().PlaySound(SndClick);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(OnClick);
}
