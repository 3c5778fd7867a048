using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.UI;
using Tessel.Game.Screens;

namespace Tessel.App.Scenes;

/// <summary>
/// Prints <c>menu-ready-ms: N</c> (milliseconds since the process started) once the main menu first takes
/// input: the loading overlay gone and the screen on top interactive. For the cold-start benchmark, which may have the game quit then.
/// </summary>
public sealed class MenuReadyLine : Behaviour
{
    /// <summary>Whether the line is printed; set from the <c>print-menu-ready</c> setting.</summary>
    public static bool IsOn { get; set; }

    /// <summary>Whether the game then quits; set from the <c>exit-after-menu-ready</c> setting.</summary>
    public static bool QuitAfter { get; set; }

    public UIMainMenu? Menu;
    static bool printed;

    // Follows what other frames change; it changes nothing on screen itself.
    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        if (!IsOn || printed || Menu?.CurrentDialog is not { } top) return;
        if (FindObjectOfType<UILoadingOverlay>(includeInactive: true) is not null) return;
        if (top.GetComponent<CanvasGroup>() is not { Interactable: true }) return;
        printed = true;
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Console.Out.WriteLine("menu-ready-ms: " + ms.ToString("F0", CultureInfo.InvariantCulture));
        Console.Out.Flush();
        if (QuitAfter) Engine.Platform.Application.Quit();
    }
}
