using System.Globalization;

namespace Tessel.Server.Trainer;

/// <summary>The pages' texts in the five languages of the game's localization table, which the service also serves.</summary>
public sealed class PageText
{
    public static readonly string[] Languages = ["eng", "fre", "spa", "chi", "swa"];
    /// <summary>The language's own name, for the language links.</summary>
    public static readonly IReadOnlyDictionary<string, string> LanguageNames = new Dictionary<string, string>
    {
        ["eng"] = "English", ["fre"] = "Français", ["spa"] = "Español", ["chi"] = "中文", ["swa"] = "Kiswahili",
    };
    /// <summary>The HTML language tag of each.</summary>
    public static readonly IReadOnlyDictionary<string, string> HtmlTags = new Dictionary<string, string>
    {
        ["eng"] = "en", ["fre"] = "fr", ["spa"] = "es", ["chi"] = "zh-Hans", ["swa"] = "sw",
    };

    readonly Dictionary<string, string[]> rows;

    PageText(Dictionary<string, string[]> rows) => this.rows = rows;

    /// <summary>Reads the table (tab-separated: key, then one column per language); a missing file gives the keys themselves.</summary>
    public static PageText Load(string path)
    {
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        if (!File.Exists(path)) return new PageText(rows);
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0) return new PageText(rows);
        var header = lines[0].Split('\t');
        var columns = Languages.Select(l => Array.IndexOf(header, l)).ToArray();
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split('\t');
            if (cells.Length < 2 || cells[0].Length == 0) continue;
            rows[cells[0]] = columns.Select(c => c > 0 && c < cells.Length ? cells[c].Trim() : "").ToArray();
        }
        return new PageText(rows);
    }

    /// <summary>The text of <paramref name="key"/> in the language, else in English, else the key.</summary>
    public string Get(string language, string key)
    {
        if (!rows.TryGetValue(key, out var texts)) return key;
        int index = Math.Max(0, Array.IndexOf(Languages, language));
        var text = texts[index].Length > 0 ? texts[index] : texts[0];
        return text.Length > 0 ? text.Replace("[NEWLINE]", "\n").Replace("[PARA]", "\n\n") : key;
    }

    public bool Has(string key) => rows.ContainsKey(key);

    /// <summary>The text with the values filled in; a translation whose placeholders are broken falls back to English, then to the key.</summary>
    public string Format(string language, string key, params object[] values)
    {
        foreach (var text in new[] { Get(language, key), Get("eng", key) })
        {
            try { return string.Format(CultureInfo.InvariantCulture, text, values); }
            catch (FormatException) { }
        }
        return key;
    }

    /// <summary>The language a request asks for: a "lang" choice (query, then cookie), else the browser's languages, else English.</summary>
    public static string Choose(string? query, string? cookie, string? acceptLanguage)
    {
        foreach (var choice in new[] { query, cookie })
            if (choice is not null && Languages.Contains(choice)) return choice;
        if (string.IsNullOrEmpty(acceptLanguage)) return "eng";
        var best = ("eng", -1.0);
        foreach (var part in acceptLanguage.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Take(20))
        {
            var pieces = part.Split(';', StringSplitOptions.TrimEntries);
            double quality = 1;
            foreach (var parameter in pieces.Skip(1))
                if (parameter.StartsWith("q=", StringComparison.OrdinalIgnoreCase)
                    && !double.TryParse(parameter[2..], NumberStyles.Float, CultureInfo.InvariantCulture, out quality))
                    quality = 0;
            var language = pieces[0].Split('-')[0].ToLowerInvariant() switch
            {
                "en" => "eng", "fr" => "fre", "es" => "spa", "zh" => "chi", "sw" => "swa", _ => null,
            };
            // A quality of 0 means "not this one".
            if (language is not null && quality > 0 && quality > best.Item2) best = (language, quality);
        }
        return best.Item1;
    }
}
