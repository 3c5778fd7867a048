using Engine;
using Engine.Input;
using Engine.UI.Controls;
using Framework.UI;

namespace Tessel.Game.Screens;

/// <summary>Escape presses a screen's back button while the screen has the focus (no pop-up above it).</summary>
/// <remarks>
/// The screen must have had the focus when the key came (at the end of the frame before): a screen that gains it
/// this frame, because Escape closed the one above or opened it, does not take the same press again.
/// </remarks>
public sealed class UIBackKey : Behaviour
{
    public Dialog? Owner;
    public Button? Back;
    bool focusedBefore;

    // Keys are input: the frame a key brings runs this.
    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        if (!UserInput.GetKeyDown(Key.Escape) || !focusedBefore || Owner is not { HasFocus: true } || Back is null) return;
        focusedBefore = false;
        Back.Press();
    }

    protected override void LateUpdate() => focusedBefore = Owner is { HasFocus: true };

    protected override void OnDisable() => focusedBefore = false;
}
