using Engine.UI;
using Engine.UI.Controls;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>The desktop's clipboard, through the window; installed by the window host for the input fields.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
