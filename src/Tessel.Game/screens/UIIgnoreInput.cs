using System.Numerics;
using Engine;
using Engine.UI;

namespace Tessel.Game.Screens;

/// <summary>Lets every pointer ray pass through its element and those below it, so decorations never catch a click.</summary>
public sealed class UIIgnoreInput : Behaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint) => false;
}
