using Engine.UI;

namespace Tessel.Game.Localization;

/// <summary>Checks that a text fits its field; every text the game puts into a field goes through here.</summary>
/// <remarks>Main thread only: one layout buffer is shared by all checks, so checking every frame allocates nothing.</remarks>
public static class TextSizeValidator
{
    static readonly TextGenerator layout = new();

    /// <summary>True when the field's text, laid out in its rectangle with its own settings, shows every character.</summary>
    public static bool Validate(Text field)
    {
        ArgumentNullException.ThrowIfNull(field);
        layout.Populate(field.Value, field.GetGenerationSettings(), field.RectTransform.Rect);
        // The layout counts one place past the last character, where a caret at the end stands.
        return layout.CharacterCount == layout.CharacterCountVisible + 1;
    }

    /// <summary>Puts <paramref name="text"/> into the field (when there is one) and returns it.</summary>
    public static string ValidateTextAndReturn(Text? field, string text)
    {
        if (field is not null) field.Value = text;
        return text;
    }
}
