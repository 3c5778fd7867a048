namespace Engine.UI.Controls;

/// <summary>The tints a <see cref="Selectable"/> fades its target graphic to in each state.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    /// <summary>White at rest, a touch darker under the pointer, darker pressed, half-faded when disabled; 0.1 s fades.</summary>
    public static ColorBlock Default { get; } = new(
        Normal: Color.White,
        Highlighted: new Color(0.96f, 0.96f, 0.96f),
        Pressed: new Color(0.78f, 0.78f, 0.78f),
        Selected: new Color(0.96f, 0.96f, 0.96f),
        Disabled: new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>The tint of a state, before the multiplier.</summary>
    public readonly Color Of(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>The sprites a <see cref="Selectable"/> shows in each state with <see cref="Transition.SpriteSwap"/>; null keeps the image's own.</summary>
public record struct SpriteState(Sprite? Highlighted = null, Sprite? Pressed = null, Sprite? Selected = null, Sprite? Disabled = null)
{
    public readonly Sprite? Of(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => null,
    };
}
