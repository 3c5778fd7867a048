using System.Text;

namespace Engine.Platform;

/// <summary>A content file held as bytes and as UTF-8 text (a leading byte-order mark dropped).</summary>
public sealed class TextAsset
{
    string? text;

    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) { this.text = text; }

    /// <summary>The file name without its extension.</summary>
    public string Name { get; }

    public byte[] Bytes { get; }

    /// <summary>The bytes decoded as UTF-8; invalid sequences become U+FFFD.</summary>
    public string Text => text ??= Bytes.AsSpan().StartsWith("\uFEFF"u8)
        ? Encoding.UTF8.GetString(Bytes, 3, Bytes.Length - 3)
        : Encoding.UTF8.GetString(Bytes);

    public override string ToString() => Text;
}
