using System.Text;

/// <summary>
/// Makes mutated inputs from seed files: bit flips, byte insertions and deletions, truncations, repeats and
/// splices, and, for the JSON and text readers, the mutations that broke them before (lone surrogate escapes,
/// NULs, repeated keys, bytes that are not UTF-8, deep nesting).
/// </summary>
sealed class FuzzMutator(Random random, IReadOnlyList<byte[]> seeds)
{
    static readonly byte[] InterestingBytes = [0x00, 0x01, 0x7F, 0x80, 0xFF, 0xC0, 0xC3, 0xED, 0xF8, (byte)'"', (byte)'\\', (byte)'{', (byte)'}',
        (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'\t', (byte)'\n', (byte)'\r', (byte)'-', (byte)'&', (byte)'*', (byte)'!', (byte)'#'];

    static readonly string[] InterestingTexts =
    [
        "\\ud800", "\\udc00", "\\udbff\\udbff", "\\u0000", "\\u", "\\", "\"", "\0", "1e999", "-0", "NaN", "Infinity",
        "2147483648", "-2147483649", "0.1e-400", "[[[[[[[[[[[[[[[[[[[[", "{\"a\":", "null", "true", "\"\":\"\"",
        "&a [*a, *a]", "!!binary", "%YAML 1.2\n---\n", "\t\"\t\n", "\"\"\"",
    ];

    // Bytes that are not UTF-8: a lone continuation, an overlong NUL, an encoded surrogate, a five-byte lead.
    static readonly byte[][] BrokenUtf8 = [[0x80], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xC3]];

    static readonly int[] InterestingInts = [0, -1, 1, 127, 128, int.MaxValue, int.MinValue, 0x3B9ACA00, 0x7FFFFFF0];

    /// <summary>A seed, by its index, with one to four mutations applied.</summary>
    public (int Seed, byte[] Bytes) Next()
    {
        int seed = random.Next(seeds.Count);
        var data = new List<byte>(seeds[seed]);
        int count = 1 + random.Next(4);
        for (int i = 0; i < count; i++) Mutate(data);
        return (seed, data.ToArray());
    }

    void Mutate(List<byte> data)
    {
        int at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (random.Next(12))
        {
            case 0 when data.Count > 0: data[at] ^= (byte)(1 << random.Next(8)); break;
            case 1: data.Insert(at, InterestingBytes[random.Next(InterestingBytes.Length)]); break;
            case 2 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(8))); break;
            case 3 when data.Count > 0: data.RemoveRange(at, data.Count - at); break;
            case 4 when data.Count > 0:
                int length = Math.Min(data.Count - at, 1 + random.Next(32));
                data.InsertRange(random.Next(data.Count), data.GetRange(at, length));
                break;
            case 5:
                var other = seeds[random.Next(seeds.Count)];
                int from = other.Length == 0 ? 0 : random.Next(other.Length);
                data.RemoveRange(at, data.Count - at);
                data.AddRange(other.AsSpan(from).ToArray());
                break;
            case 6: data.InsertRange(at, Encoding.UTF8.GetBytes(InterestingTexts[random.Next(InterestingTexts.Length)])); break;
            case 7: data.InsertRange(at, BrokenUtf8[random.Next(BrokenUtf8.Length)]); break;
            case 8: RepeatKey(data); break;
            case 9 when data.Count >= 4:
                at = random.Next(data.Count - 3);
                var value = BitConverter.GetBytes(InterestingInts[random.Next(InterestingInts.Length)]);
                for (int i = 0; i < 4; i++) data[at + i] = value[i];
                break;
            case 10: ReplaceText(data); break;
            default: if (data.Count > 0) data[at] = (byte)random.Next(256); break;
        }
    }

    // Copies one "key": value member of a JSON object right after itself, so the key comes twice.
    void RepeatKey(List<byte> data)
    {
        var text = Encoding.UTF8.GetString(data.ToArray());
        int colon = text.IndexOf("\":", random.Next(Math.Max(1, text.Length)), StringComparison.Ordinal);
        if (colon < 0) colon = text.IndexOf("\":", StringComparison.Ordinal);
        if (colon < 1) return;
        int start = text.LastIndexOf('"', colon - 1);
        int end = text.IndexOfAny([',', '}'], colon);
        if (start < 0 || end < 0) return;
        var member = text[start..end];
        var repeated = text[..end] + "," + member + text[end..];
        data.Clear();
        data.AddRange(Encoding.UTF8.GetBytes(repeated));
    }

    // Replaces a quoted text with an interesting one, as a damaged value would.
    void ReplaceText(List<byte> data)
    {
        int open = data.IndexOf((byte)'"', data.Count == 0 ? 0 : random.Next(data.Count));
        if (open < 0) return;
        int close = data.IndexOf((byte)'"', open + 1);
        if (close < 0) return;
        data.RemoveRange(open + 1, close - open - 1);
        data.InsertRange(open + 1, Encoding.UTF8.GetBytes(InterestingTexts[random.Next(InterestingTexts.Length)]));
    }
}
