using Engine;
using Engine.Input;
using Engine.UI.Controls;
using Framework.UI;

namespace Tessel.Game.Screens;

/// <summary>Escape presses a screen's back button while the screen has the focus (no pop-up above it).</summary>
public sealed class UIBackKey : Behaviour
{
    public Dialog? Owner;
    public Button? Back;

    // Keys are input: the frame a key brings runs this.
    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        if (!UserInput.GetKeyDown(Key.Escape) || Owner is not { HasFocus: true } || Back is null) return;
        Back.Press();
    }
}
