using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;

namespace Tessel.Game.Visuals;

/// <summary>A label that shows a number counted from <see cref="StartValue"/> to <see cref="EndValue"/> by a text-counter tween.</summary>
public sealed class TextCounter : Behaviour
{
    Text? textField;
    string? parsedFormat;
    CompositeFormat? composite;
    char[] buffer = new char[32];

    public float StartValue { get; set; }
    public float EndValue { get; set; }
    /// <summary>Composite format with one placeholder for the value, such as "{0:0}%".</summary>
    public string Format { get; set; } = "{0:0}";

    protected override void Awake() => textField = GetComponent<Text>();

    /// <summary>Shows the value in the label; the label's text is replaced only when the shown characters change.</summary>
    public void SetValue(float value)
    {
        textField ??= GetComponent<Text>();
        if (textField is null) return;
        if (!ReferenceEquals(parsedFormat, Format))
        {
            composite = CompositeFormat.Parse(Format);
            parsedFormat = Format;
        }

        int written;
        while (!buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, composite!, out written, value))
            buffer = new char[buffer.Length * 2];

        // A counted number stays on one text for several frames; a new string only when it changes.
        var shown = buffer.AsSpan(0, written);
        if (!shown.SequenceEqual(textField.Value)) textField.Value = new string(shown);
    }
}
