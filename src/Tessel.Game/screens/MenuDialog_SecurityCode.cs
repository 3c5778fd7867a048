using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Framework;
using Framework.UI;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>The four-digit access code that switches to trainer, workshop or demonstration mode; a wrong code is cleared without a word.</summary>
public sealed class MenuDialog_SecurityCode : MenuDialog
{
    public const int CODE_LENGTH = 4;

    /// <summary>The codes are settings; see <see cref="Config.TrainerCode"/>.</summary>
    public static string CODE_TRAINER => Config.TrainerCode;
    public static string CODE_WORKSHOP => Config.WorkshopCode;
    public static string CODE_DEMONSTRATION => Config.DemonstrationCode;

    public Color DefaultCodeColour = new(1, 1, 1, 0.5f);
    public Color EnteredCodeColour = Color.White;
    /// <summary>One image per digit place, left to right.</summary>
    public readonly List<Image> CodeEntryImages = new();
    /// <summary>Configured; not read by code.</summary>
    public MenuDialog? NextDialog;
    public Text? lblTitle;
    string enteredCode = "";

    public string EntryCode => enteredCode;

    protected override void Awake() => ClearCode();

    public override void OnGainFocus()
    {
        base.OnGainFocus();
        ClearCode();
    }

    public void EnterCode(int digit)
    {
        if (enteredCode.Length >= CODE_LENGTH) return;
        enteredCode += digit.ToString(CultureInfo.InvariantCulture);
        if (enteredCode.Length - 1 < CodeEntryImages.Count) CodeEntryImages[enteredCode.Length - 1].Color = EnteredCodeColour;
        if (enteredCode.Length < CODE_LENGTH) return;
        var code = enteredCode;
        ClearCode();
        Check(code);
    }

    static void Check(string code)
    {
        var data = PersistantData.Get();
        if (code == CODE_TRAINER) data.SetUnlockMode(PersistantData.UnlockMode.TrainerMode);
        else if (code == CODE_WORKSHOP) data.SetUnlockMode(PersistantData.UnlockMode.Workshop);
        else if (code == CODE_DEMONSTRATION) data.SetUnlockMode(PersistantData.UnlockMode.Demonstration);
    }

    public void DelCode()
    {
        if (enteredCode.Length == 0) return;
        if (enteredCode.Length - 1 < CodeEntryImages.Count) CodeEntryImages[enteredCode.Length - 1].Color = DefaultCodeColour;
        enteredCode = enteredCode[..^1];
    }

    public void ClearCode()
    {
        enteredCode = "";
        foreach (var image in CodeEntryImages) image.Color = DefaultCodeColour;
    }

    /// <summary>Closes the dialog.</summary>
    public void BtnClose_CLICK()
    {
        if (UIMain is { } menu && menu.CurrentDialog == this) menu.PopDialog();
    }

    // The digits can be typed too: the number row or the keypad, and Backspace.
    protected override void Update()
    {
        if (!hasFocus) return;
        foreach (var c in UserInput.InputString)
            if (c is >= '0' and <= '9')
            {
                EnterCode(c - '0');
                // A complete code may have moved the menu on; what was typed after it is not a new code.
                if (enteredCode.Length == 0) break;
            }
        if (UserInput.GetKeyDown(Key.Backspace)) DelCode();
    }
}
