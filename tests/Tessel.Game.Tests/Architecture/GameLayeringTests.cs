using System.Text;
using System.Text.RegularExpressions;

namespace Tessel.Game.Tests.Architecture;

/// <summary>
/// Reads the game's sources and fails on an arrow that points up between its folders: a using line of a higher
/// folder's namespace, or a type declared in a higher folder named in code (comments and strings aside).
/// </summary>
public sealed class GameLayeringTests
{
    /// <summary>The game's folders from the bottom up; a file belongs to the longest folder of the list its path starts with.</summary>
    /// <remarks>The console is low because progress and, later, the investigation and screens register commands
    /// with it; the rest of tools/ (debug overlays over the investigation scene) sits on top.</remarks>
    static readonly (string Folder, int Rank)[] Layers =
    [
        ("framework", 0),
        ("tools/Console", 1),
        ("localization", 2),
        ("content", 3),
        ("web", 4),
        ("visuals", 5),
        ("investigation", 6),
        ("progress", 7),
        ("screens", 8),
        ("tools", 9),
    ];

    [Fact]
    public void NoFolderOfTheGame_NamesAHigherFolder()
    {
        var game = Path.Combine(RepositoryRoot(), "src", "Tessel.Game");
        var sources = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(game, path).Replace('\\', '/'))
            .Where(path => !path.StartsWith("bin/", StringComparison.Ordinal) && !path.StartsWith("obj/", StringComparison.Ordinal))
            .Select(path => new Source(path, File.ReadAllText(Path.Combine(game, path))))
            .ToList();

        Assert.True(sources.Count > 100, "the game's sources were not found under " + game);
        var problems = LayerCheck.Run(sources, Layers);
        Assert.True(problems.Count == 0, "Upward arrows between the game's folders:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Check_ReportsEachUpwardArrowWithFileAndLine_AndNothingElse()
    {
        Source[] sources =
        [
            new("framework/DataStore/Store.cs", """
                using System.Text;
                using Tessel.Game.Progress;
                namespace Framework.DataStore;
                // PlayerProfile and Saver in a comment are no arrow
                public static class Store
                {
                    static readonly string name = "PlayerProfile";
                    public static void Save(PlayerProfile profile) { }
                    static string Text() => $"saved {Tessel.Game.Progress.Saver.Count} as {name}";
                    /* Saver */ [Command] static void Plain() { }
                }
                """),
            new("screens/CommandAttribute.cs", """
                namespace Tessel.Game.Screens;
                public sealed class CommandAttribute : System.Attribute { }
                """),
            new("progress/PlayerProfile.cs", """
                using Framework;
                using Framework.DataStore;
                namespace Tessel.Game.Progress;
                public class PlayerProfile { void Keep() => Store.Save(this); }
                public static class Saver { public static int Count; }
                """),
            new("screens/Odd.cs", """
                namespace Tessel.Game.Progress;
                sealed class Odd { [Command] void Run() { } }
                """),
            new("stray/Loose.cs", "namespace Stray;\nclass Loose { }\n"),
        ];

        var problems = LayerCheck.Run(sources, [("framework", 0), ("progress", 1), ("screens", 2)]);

        Assert.Equal(
        [
            "stray/Loose.cs: the folder has no rank in the layer table",
            "namespace Tessel.Game.Progress is declared in folders of different ranks: progress/PlayerProfile.cs, screens/Odd.cs",
            "framework/DataStore/Store.cs:2: framework names progress (using Tessel.Game.Progress)",
            "framework/DataStore/Store.cs:8: framework names progress (PlayerProfile)",
            "framework/DataStore/Store.cs:9: framework names progress (Tessel.Game.Progress.Saver)",
            "framework/DataStore/Store.cs:10: framework names screens (Command)",
        ], problems);
    }

    public sealed record Source(string Path, string Text);

    /// <summary>The checker: folder ranks, declared namespaces and types, then every using line and name in code.</summary>
    static class LayerCheck
    {
        static readonly Regex UsingLine = new(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;\s*$");
        static readonly Regex NamespaceLine = new(@"^\s*namespace\s+([\w.]+)");
        // What may follow a declared name: type parameters, a primary constructor, a body, a base list or the line's end;
        // so "foreach (var record in records)" declares nothing.
        static readonly Regex TypeDeclaration =
            new(@"\b(?:class|struct|interface|enum|record(?:\s+(?:class|struct))?)\s+(?!(?:is|in|as|with|when)\b)([A-Za-z_]\w*)(?=\s*(?:[<({:;]|$))");
        static readonly Regex DelegateDeclaration = new(@"\bdelegate\s+[\w.<>\[\]?,]+\s+([A-Za-z_]\w*)\s*[<(]");
        // A name not reached through a member access, with the dotted names after it.
        static readonly Regex NameChain = new(@"(?<!\.\s*)(?<![\w@])([A-Za-z_]\w*)((?:\s*\.\s*[A-Za-z_]\w*)*)");

        sealed record Place(string Folder, int Rank);

        public static List<string> Run(IReadOnlyList<Source> sources, IReadOnlyList<(string Folder, int Rank)> layers)
        {
            var problems = new List<string>();
            var files = new List<(Source Source, Place Place, string[] Lines)>();
            var namespaces = new Dictionary<string, List<(Place Place, string Path)>>(StringComparer.Ordinal);
            var types = new Dictionary<string, List<Place>>(StringComparer.Ordinal);
            var qualifiedTypes = new Dictionary<string, Place>(StringComparer.Ordinal);

            foreach (var source in sources)
            {
                if (PlaceOf(source.Path, layers) is not { } place)
                {
                    problems.Add(source.Path + ": the folder has no rank in the layer table");
                    continue;
                }
                var lines = CodeOnly(source.Text).Split('\n');
                files.Add((source, place, lines));
                string ns = "";
                foreach (var line in lines)
                {
                    if (NamespaceLine.Match(line) is { Success: true } n)
                    {
                        ns = n.Groups[1].Value;
                        if (!namespaces.TryGetValue(ns, out var declared)) namespaces[ns] = declared = new();
                        declared.Add((place, source.Path));
                    }
                    foreach (Match m in TypeDeclaration.Matches(line)) AddType(m.Groups[1].Value);
                    foreach (Match m in DelegateDeclaration.Matches(line)) AddType(m.Groups[1].Value);
                }

                void AddType(string name)
                {
                    if (!types.TryGetValue(name, out var at)) types[name] = at = new();
                    at.Add(place);
                    qualifiedTypes.TryAdd(ns.Length == 0 ? name : ns + "." + name, place);
                }
            }

            foreach (var (name, declared) in namespaces)
                if (declared.Select(d => d.Place.Rank).Distinct().Count() > 1)
                    problems.Add($"namespace {name} is declared in folders of different ranks: " +
                                 string.Join(", ", declared.Select(d => d.Path).Distinct().Order(StringComparer.Ordinal)));

            foreach (var (source, place, lines) in files)
                for (int i = 0; i < lines.Length; i++)
                {
                    var line = lines[i];
                    if (NamespaceLine.IsMatch(line)) continue;
                    var found = new List<(Place Target, string What)>();
                    if (UsingLine.Match(line) is { Success: true } u)
                    {
                        if (TargetOfQualified(u.Groups[1].Value, out _) is { } target) found.Add((target, "using " + u.Groups[1].Value));
                    }
                    else
                        foreach (Match m in NameChain.Matches(line))
                        {
                            var chain = m.Value.Replace(" ", "").Replace("\t", "");
                            if (chain.Contains('.') && TargetOfQualified(chain, out var matched) is { } qualified) found.Add((qualified, matched));
                            else if (TargetOfName(m.Groups[1].Value, line, m.Index) is { } named) found.Add((named, m.Groups[1].Value));
                        }

                    foreach (var (target, what) in found.DistinctBy(f => f.What))
                        if (target.Rank > place.Rank)
                            problems.Add($"{source.Path}:{i + 1}: {place.Folder} names {target.Folder} ({what})");
                }
            return problems;

            // The longest leading run of names that is a namespace, and the type after it when there is one.
            Place? TargetOfQualified(string dotted, out string matched)
            {
                var parts = dotted.Split('.');
                for (int k = parts.Length; k >= 1; k--)
                {
                    matched = string.Join('.', parts, 0, k);
                    if (!namespaces.TryGetValue(matched, out var declared)) continue;
                    if (k < parts.Length && qualifiedTypes.TryGetValue(matched + "." + parts[k], out var type))
                    {
                        matched += "." + parts[k];
                        return type;
                    }
                    return declared.MinBy(d => d.Place.Rank).Place;
                }
                matched = dotted;
                return null;
            }

            // A name declared in several folders points up only when every one of them is higher.
            Place? TargetOfName(string name, string line, int at)
            {
                if (!types.TryGetValue(name, out var declared))
                {
                    // [Command] names the CommandAttribute class.
                    var before = line[..at].TrimEnd();
                    if (before.Length == 0 || before[^1] is not ('[' or ',') || !types.TryGetValue(name + "Attribute", out declared)) return null;
                }
                return declared.MinBy(p => p.Rank);
            }
        }

        static Place? PlaceOf(string path, IReadOnlyList<(string Folder, int Rank)> layers)
        {
            (string Folder, int Rank)? best = null;
            foreach (var layer in layers)
                if (path.StartsWith(layer.Folder + "/", StringComparison.Ordinal) && (best is null || layer.Folder.Length > best.Value.Folder.Length))
                    best = layer;
            return best is { } b ? new Place(b.Folder, b.Rank) : null;
        }

        /// <summary>The text with comments and the contents of string and character literals blanked, line breaks kept;
        /// the expressions in interpolated strings stay, as they are code.</summary>
        public static string CodeOnly(string text)
        {
            var output = new StringBuilder(text.Length);
            int i = 0;
            Code(text, ref i, output, stopAtBrace: false);
            return output.ToString();
        }

        static void Code(string s, ref int i, StringBuilder o, bool stopAtBrace)
        {
            int depth = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '/' && At(s, i + 1, '/'))
                {
                    while (i < s.Length && s[i] != '\n') Blank(s, ref i, o);
                }
                else if (c == '/' && At(s, i + 1, '*'))
                {
                    Blank(s, ref i, o);
                    Blank(s, ref i, o);
                    while (i < s.Length && !(s[i] == '*' && At(s, i + 1, '/'))) Blank(s, ref i, o);
                    if (i < s.Length) { Blank(s, ref i, o); Blank(s, ref i, o); }
                }
                else if (c == '\'')
                {
                    Blank(s, ref i, o);
                    while (i < s.Length && s[i] != '\'' && s[i] != '\n')
                    {
                        if (s[i] == '\\') Blank(s, ref i, o);
                        Blank(s, ref i, o);
                    }
                    if (i < s.Length && s[i] == '\'') Blank(s, ref i, o);
                }
                else if (StringStart(s, i) is { } start)
                {
                    StringLiteral(s, ref i, o, start);
                }
                else if (stopAtBrace && c == '{') { depth++; o.Append(c); i++; }
                else if (stopAtBrace && c == '}')
                {
                    if (depth == 0) return;
                    depth--;
                    o.Append(c);
                    i++;
                }
                else { o.Append(c); i++; }
            }
        }

        readonly record struct LiteralStart(int Dollars, bool Verbatim, int Quotes, int Length);

        // The prefix ($, @, both) and the opening quotes of a string literal starting at i, if one does.
        static LiteralStart? StringStart(string s, int i)
        {
            int j = i, dollars = 0;
            bool verbatim = false;
            while (j < s.Length && (s[j] == '$' || s[j] == '@'))
            {
                if (s[j] == '$') dollars++;
                else verbatim = true;
                j++;
            }
            if (j >= s.Length || s[j] != '"') return null;
            int quotes = 0;
            while (j + quotes < s.Length && s[j + quotes] == '"') quotes++;
            // "" is an empty literal, not the start of a raw one.
            if (quotes == 2 || verbatim) quotes = 1;
            return new LiteralStart(dollars, verbatim, quotes >= 3 ? quotes : 1, j - i + (quotes >= 3 ? quotes : 1));
        }

        static void StringLiteral(string s, ref int i, StringBuilder o, LiteralStart start)
        {
            for (int k = 0; k < start.Length; k++) Blank(s, ref i, o);
            bool raw = start.Quotes >= 3;
            int braces = raw ? Math.Max(start.Dollars, 1) : 1;
            while (i < s.Length)
            {
                char c = s[i];
                if (raw && c == '"' && Run(s, i, '"') >= start.Quotes)
                {
                    for (int k = 0; k < start.Quotes; k++) Blank(s, ref i, o);
                    return;
                }
                if (!raw && c == '"')
                {
                    if (start.Verbatim && At(s, i + 1, '"')) { Blank(s, ref i, o); Blank(s, ref i, o); continue; }
                    Blank(s, ref i, o);
                    return;
                }
                if (!raw && !start.Verbatim && c == '\\') { Blank(s, ref i, o); Blank(s, ref i, o); continue; }
                if (!raw && !start.Verbatim && c == '\n') return;
                if (start.Dollars > 0 && c == '{')
                {
                    int run = Run(s, i, '{');
                    if (!raw && run >= 2) { Blank(s, ref i, o); Blank(s, ref i, o); continue; }
                    if (run >= braces)
                    {
                        for (int k = 0; k < run; k++) Blank(s, ref i, o);
                        Code(s, ref i, o, stopAtBrace: true);
                        while (i < s.Length && s[i] == '}') Blank(s, ref i, o);
                        continue;
                    }
                }
                Blank(s, ref i, o);
            }
        }

        static int Run(string s, int i, char c)
        {
            int n = 0;
            while (i + n < s.Length && s[i + n] == c) n++;
            return n;
        }

        static bool At(string s, int i, char c) => i < s.Length && s[i] == c;

        static void Blank(string s, ref int i, StringBuilder o)
        {
            o.Append(s[i] == '\n' ? '\n' : ' ');
            i++;
        }
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessel.sln"))) return dir.FullName;
        throw new InvalidOperationException("Tessel.sln not found above " + AppContext.BaseDirectory);
    }
}
