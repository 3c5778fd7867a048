namespace Engine.UI;

/// <summary>Small text helpers shared by layout and the backends.</summary>
public static class TextLayout
{
    /// <summary>The codepoint at an index, joining a surrogate pair; advances the index past it.</summary>
    public static int NextCodepoint(string text, ref int i)
    {
        char c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i])) return char.ConvertToUtf32(c, text[i++]);
        return c;
    }
}
