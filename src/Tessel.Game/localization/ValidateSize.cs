using Engine;
using Engine.UI;

namespace Tessel.Game.Localization;

/// <summary>A check for translators: turns the text on its object red while it does not fit its field.</summary>
public sealed class ValidateSize : Behaviour
{
    Text? field;
    Color fittingColor;
    bool marked;

    protected override void Start() => field = GetComponent<Text>();

    // Texts change in frames of their own.
    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        if (field is null) return;
        bool fits = TextSizeValidator.Validate(field);
        if (!fits && !marked)
        {
            fittingColor = field.Color;
            field.Color = Color.Red;
            marked = true;
        }
        else if (fits && marked)
        {
            field.Color = fittingColor;
            marked = false;
        }
    }
}
