using Framework.UI;

namespace Tessel.Game.Screens;

/// <summary>
/// The side panel at the bottom of the menu's stack, beside the screen on top of it. Its navigation stays
/// usable while a screen lies above it, since the two sit side by side rather than one over the other;
/// pop-ups that do cover it block the pointer with their own backdrop.
/// </summary>
public sealed class MenuDialog_SidePanel : MenuDialog
{
    public override void OnLoseFocus()
    {
        base.OnLoseFocus();
        Panel.Interactable = true;
    }
}
