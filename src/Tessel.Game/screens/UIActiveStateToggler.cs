using Engine;

namespace Tessel.Game.Screens;

/// <summary>Shows or hides its object at each call, for buttons that open and close a panel.</summary>
public sealed class UIActiveStateToggler : Behaviour
{
    public void ToggleActive() => GameObject.SetActive(!GameObject.ActiveSelf);
}
