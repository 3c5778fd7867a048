using Framework.UI;

namespace Tessel.Game.Screens;

/// <summary>The settings screen of the main menu; its controls are wired to the menu by the scene.</summary>
public sealed class DialogSettings : MenuDialog
{
    public UIMainMenu? MainMenu;
}
