namespace Engine.UI.Controls;

/// <summary>Where copied text goes and pasted text comes from.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives in the process: headless runs and tests.</summary>
public sealed class InMemoryClipboard : IClipboard
{
    string text = "";
    public string GetText() => text;
    public void SetText(string text) => this.text = text ?? "";
}

/// <summary>The clipboard the input fields use; a window host installs the desktop's own.</summary>
public static class Clipboard
{
    static IClipboard current = new InMemoryClipboard();

    public static IClipboard Current
    {
        get => current;
        set => current = value ?? new InMemoryClipboard();
    }

    public static string GetText() => current.GetText();
    public static void SetText(string text) => current.SetText(text);
}
