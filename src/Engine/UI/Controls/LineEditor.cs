using System.Globalization;
using System.Text;

namespace Engine.UI.Controls;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Any printable character, shown as '*', never copied out.</summary>
    Password,
    /// <summary>No spaces, control or invisible format characters (such as bidirectional overrides) and at most one '@'; letters of any script, for international domains.</summary>
    EmailAddress,
    /// <summary>Digits, with an optional leading '-'.</summary>
    IntegerNumber,
}

/// <summary>
/// The editing model of a one-line input field: text, caret, selection, the content rule and the
/// character limit. Positions are UTF-16 indices that never split a surrogate pair.
/// </summary>
public sealed class LineEditor
{
    string text = "";
    int caret, anchor;

    /// <summary>The accepted characters; changing it does not rewrite the text already there.</summary>
    public ContentType ContentType { get; set; }

    /// <summary>The most UTF-16 units the text may hold; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            if (limit > 0 && text.Length > limit) Replace(Cut(text, limit));
        }
    }
    int limit;

    public string Text => text;
    /// <summary>UTF-16 units the last <see cref="Insert"/> or <see cref="SetText"/> left out because the limit was reached.</summary>
    public int LastRefusedByLimit { get; private set; }
    /// <summary>Where typing goes; the moving end of the selection.</summary>
    public int Caret => caret;
    /// <summary>The fixed end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor => anchor;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public bool HasSelection => caret != anchor;
    public string SelectedText => HasSelection ? text[SelectionStart..SelectionEnd] : "";

    /// <summary>True when the selection may leave the field through copy or cut (not for passwords).</summary>
    public bool CanCopy => ContentType != ContentType.Password;

    /// <summary>Replaces the whole text with what the content rule and limit keep of it; the caret goes to the end.</summary>
    public void SetText(string? value)
    {
        var sb = new StringBuilder();
        LastRefusedByLimit = 0;
        Append(sb, value ?? "", 0, limit > 0 ? limit : int.MaxValue);
        Replace(sb.ToString());
    }

    void Replace(string value)
    {
        text = value;
        caret = anchor = text.Length;
    }

    /// <summary>Types <paramref name="input"/> over the selection, keeping only what the rule and the limit allow; true if the text changed.</summary>
    public bool Insert(string input)
    {
        LastRefusedByLimit = 0;
        if (string.IsNullOrEmpty(input) && !HasSelection) return false;
        int start = SelectionStart;
        var before = text;
        var head = text[..start];
        var tail = text[SelectionEnd..];
        var sb = new StringBuilder(head, head.Length + input.Length + tail.Length);
        int max = limit > 0 ? Math.Max(head.Length, limit - tail.Length) : int.MaxValue;
        int added = Append(sb, input, start, max, tail);
        if (added == 0 && !HasSelection) return false;
        sb.Append(tail);
        text = sb.ToString();
        caret = anchor = start + added;
        return text != before;
    }

    /// <summary>Appends the allowed characters of <paramref name="input"/> while <paramref name="sb"/> stays within <paramref name="maxLength"/>; returns the UTF-16 units added.</summary>
    int Append(StringBuilder sb, string input, int position, int maxLength, string tail = "")
    {
        int added = 0;
        for (int i = 0; i < input.Length;)
        {
            int width = char.IsSurrogatePair(input, i) ? 2 : 1;
            if (sb.Length + width > maxLength)
            {
                LastRefusedByLimit = input.Length - i;
                break;
            }
            if (Accepts(sb, tail, input, i, position + added))
            {
                sb.Append(input, i, width);
                added += width;
            }
            i += width;
        }
        return added;
    }

    /// <summary>Whether the character at <paramref name="input"/>[<paramref name="i"/>] may go at <paramref name="position"/>.</summary>
    bool Accepts(StringBuilder head, string tail, string input, int i, int position)
    {
        char c = input[i];
        if (char.IsSurrogate(c))
            return char.IsSurrogatePair(input, i) && ContentType != ContentType.IntegerNumber
                && !(ContentType == ContentType.EmailAddress && Rune.GetUnicodeCategory(new Rune(c, input[i + 1])) == UnicodeCategory.Format);
        if (char.IsControl(c)) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                bool signFirst = (head.Length > 0 && head[0] == '-') || (head.Length == 0 && tail.Length > 0 && tail[0] == '-');
                if (c == '-') return position == 0 && !signFirst;
                // Nothing may go before the sign.
                return c is >= '0' and <= '9' && !(position == 0 && signFirst);
            case ContentType.EmailAddress:
                // Invisible characters (U+202E turning the text around, zero-width spaces) would make an address read as another.
                if (char.IsWhiteSpace(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format) return false;
                if (c == '@') return !Contains(head, '@') && tail.IndexOf('@') < 0;
                return true;
            default:
                return true;
        }
    }

    static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++) if (sb[i] == c) return true;
        return false;
    }

    /// <summary>Deletes the selection, else the character (or with <paramref name="word"/>, the word) before the caret.</summary>
    public bool Backspace(bool word = false)
    {
        if (HasSelection) return DeleteSelection();
        if (caret == 0) return false;
        int from = word ? WordStartBefore(caret) : StepLeft(caret);
        text = text.Remove(from, caret - from);
        caret = anchor = from;
        return true;
    }

    /// <summary>Deletes the selection, else the character (or with <paramref name="word"/>, the word) after the caret.</summary>
    public bool Delete(bool word = false)
    {
        if (HasSelection) return DeleteSelection();
        if (caret == text.Length) return false;
        int to = word ? WordEndAfter(caret) : StepRight(caret);
        text = text.Remove(caret, to - caret);
        anchor = caret;
        return true;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection) return false;
        int start = SelectionStart;
        text = text.Remove(start, SelectionEnd - start);
        caret = anchor = start;
        return true;
    }

    /// <summary>Moves the caret one character (or word) left; with <paramref name="select"/> the selection follows, else a selection collapses to its start.</summary>
    public void MoveLeft(bool select = false, bool word = false)
    {
        if (HasSelection && !select && !word) { caret = anchor = SelectionStart; return; }
        MoveTo(word ? WordStartBefore(caret) : StepLeft(caret), select);
    }

    public void MoveRight(bool select = false, bool word = false)
    {
        if (HasSelection && !select && !word) { caret = anchor = SelectionEnd; return; }
        MoveTo(word ? WordEndAfter(caret) : StepRight(caret), select);
    }

    public void MoveHome(bool select = false) => MoveTo(0, select);
    public void MoveEnd(bool select = false) => MoveTo(text.Length, select);

    /// <summary>Puts the caret at a position (snapped to a whole character), extending the selection when <paramref name="select"/>.</summary>
    public void MoveTo(int position, bool select = false)
    {
        position = Math.Clamp(position, 0, text.Length);
        if (position > 0 && position < text.Length && char.IsLowSurrogate(text[position]) && char.IsHighSurrogate(text[position - 1])) position--;
        caret = position;
        if (!select) anchor = position;
    }

    /// <summary>Selects from <paramref name="from"/> to <paramref name="to"/>; the caret ends at <paramref name="to"/>.</summary>
    public void Select(int from, int to)
    {
        MoveTo(from);
        MoveTo(to, select: true);
    }

    public void SelectAll() { anchor = 0; caret = text.Length; }

    int StepLeft(int i) => i <= 0 ? 0 : i >= 2 && char.IsSurrogatePair(text[i - 2], text[i - 1]) ? i - 2 : i - 1;
    int StepRight(int i) => i >= text.Length ? text.Length : i + 1 < text.Length && char.IsSurrogatePair(text[i], text[i + 1]) ? i + 2 : i + 1;

    // A password is one word, so word steps give away nothing of its shape.
    int WordStartBefore(int i)
    {
        if (ContentType == ContentType.Password) return 0;
        while (i > 0 && !IsWordChar(text[i - 1])) i--;
        while (i > 0 && IsWordChar(text[i - 1])) i--;
        return i;
    }

    int WordEndAfter(int i)
    {
        if (ContentType == ContentType.Password) return text.Length;
        while (i < text.Length && !IsWordChar(text[i])) i++;
        while (i < text.Length && IsWordChar(text[i])) i++;
        return i;
    }

    static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_' || char.IsSurrogate(c);

    static string Cut(string s, int max)
    {
        if (s.Length <= max) return s;
        if (max > 0 && char.IsHighSurrogate(s[max - 1])) max--;
        return s[..max];
    }
}
