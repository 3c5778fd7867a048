using System.Text;

namespace Tessel.TestSupport.Layering;

/// <summary>One layer of the source tree: the files under its folders, the namespaces they own and
/// its rank in its group. Namespaces in <paramref name="Private"/> (a library kept behind this
/// layer) may be named by no other layer at all.</summary>
public sealed record Layer(string Name, int Rank, string[] Folders, string[] Namespaces, string[]? Private = null);

/// <summary>Layers whose arrows must point down: a file may name its own layer, an equal or a lower
/// rank. Every source file under <paramref name="Root"/> must lie in one of the layers, so a new
/// folder cannot slip past. With <paramref name="NamespacesFollowFolders"/>, each file's namespace
/// is its layer's first namespace plus the sub-folders below the layer's folder; without, it must
/// at least be one its own layer owns, so no namespace hides an arrow.</summary>
public sealed record LayerGroup(string Name, string Root, Layer[] Layers, bool NamespacesFollowFolders = false);

/// <summary>A C# file with comments and string contents removed (line breaks kept, so lines still count).</summary>
public sealed record SourceFile(string Path, string Code)
{
    public static SourceFile Read(string repositoryRoot, string path) =>
        new(System.IO.Path.GetRelativePath(repositoryRoot, path).Replace('\\', '/'), CSharpText.StripCommentsAndStrings(File.ReadAllText(path)));

    public static SourceFile FromText(string path, string text) => new(path, CSharpText.StripCommentsAndStrings(text));

    /// <summary>Every C# file below a folder of the checkout, e.g. <c>SourceFile.ReadAll("src")</c>.</summary>
    public static List<SourceFile> ReadAll(params string[] folder) =>
        Repository.CSharpFiles(folder).Select(p => Read(Repository.Root, p)).ToList();
}

public sealed record LayerViolation(string Path, int Line, string Message)
{
    public override string ToString() => $"{Path}:{Line}: {Message}";
}

/// <summary>Finds the arrows between layers in C# sources: namespaces named in using lines or
/// qualified names (relative ones resolved as the compiler would, from the enclosing namespace
/// outwards), and bare names of top-level types declared in another layer, attributes included
/// (<c>[Command]</c> names <c>CommandAttribute</c>). A name the file declares itself (a member,
/// parameter, local or enum member) hides a type of that name. Comments and texts are no arrow;
/// the code in an interpolated string's holes is.</summary>
public static class LayerChecker
{
    static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "abstract", "as", "base", "break", "case", "catch", "checked", "class", "const", "continue", "default",
        "delegate", "do", "else", "enum", "event", "explicit", "extern", "false", "finally", "fixed", "for",
        "foreach", "goto", "if", "implicit", "in", "interface", "internal", "is", "lock", "namespace", "new",
        "null", "operator", "out", "override", "params", "private", "protected", "public", "readonly", "ref",
        "return", "sealed", "sizeof", "stackalloc", "static", "struct", "switch", "this", "throw", "true", "try",
        "typeof", "unchecked", "unsafe", "using", "virtual", "volatile", "while", "where", "when", "record",
        "global", "get", "set", "init", "value", "yield", "async", "await", "nameof", "with", "and", "or", "not",
        "required", "file", "scoped", "partial", "add", "remove", "let", "from", "select", "orderby", "group", "by",
    };

    // Keywords that name a type, so the identifier after them is being declared.
    static readonly HashSet<string> TypeKeywords = new(StringComparer.Ordinal)
    {
        "bool", "byte", "char", "decimal", "double", "float", "int", "long", "object", "sbyte", "short", "string",
        "uint", "ulong", "ushort", "void", "nint", "nuint", "dynamic", "var",
    };

    static readonly HashSet<string> TypeKinds = new(StringComparer.Ordinal) { "class", "struct", "interface", "enum", "record" };

    public static List<LayerViolation> Check(LayerGroup group, IReadOnlyList<SourceFile> files)
    {
        var violations = new List<LayerViolation>();
        var parsed = new List<(SourceFile File, Layer Layer, Parsed Code)>();
        foreach (var file in files)
        {
            if (!Under(file.Path, group.Root)) continue;
            var layer = LayerOf(group, file.Path);
            if (layer is null) violations.Add(new(file.Path, 1, $"lies in none of the {group.Name}' layers"));
            else parsed.Add((file, layer, Parse(file.Code)));
        }

        // Which layers declare each top-level type; a name declared at or below the referring layer is no arrow up.
        var declaredIn = new Dictionary<string, List<Layer>>(StringComparer.Ordinal);
        foreach (var (_, layer, code) in parsed)
            foreach (var name in code.TopLevelTypes)
            {
                if (!declaredIn.TryGetValue(name, out var list)) declaredIn[name] = list = new();
                if (!list.Contains(layer)) list.Add(layer);
            }

        var owners = group.Layers
            .SelectMany(l => l.Namespaces.Select(n => new Owner(n, l, false))
                .Concat((l.Private ?? []).Select(n => new Owner(n, l, true))))
            .OrderByDescending(o => o.Namespace.Length)
            .ToList();

        foreach (var (file, layer, code) in parsed)
        {
            if (group.NamespacesFollowFolders)
            {
                var expected = ExpectedNamespace(layer, file.Path);
                if (code.Namespaces.Count == 0)
                    violations.Add(new(file.Path, 1, $"declares no namespace; its folder says {expected}"));
                foreach (var (declared, line) in code.Namespaces)
                    if (declared != expected)
                        violations.Add(new(file.Path, line, $"namespace {declared} does not follow its folder ({expected})"));
            }
            else
                foreach (var (declared, line) in code.Namespaces)
                    if (OwnerOf(owners, declared, "") is not { IsPrivate: false } owner)
                        violations.Add(new(file.Path, line, $"namespace {declared} belongs to none of the {group.Name}' layers"));
                    else if (owner.Layer != layer)
                        violations.Add(new(file.Path, line, $"namespace {declared} belongs to {owner.Layer.Name}, not {layer.Name}"));

            var enclosing = code.Namespaces.Count > 0 ? code.Namespaces[0].Name : "";
            foreach (var chain in code.Chains)
            {
                var owner = chain.Global
                    ? OwnerOf(owners, chain.Text, "")
                    : Enclosing(enclosing)
                        .Select(ns => OwnerOf(owners, ns.Length == 0 ? chain.Text : ns + "." + chain.Text, ns))
                        .FirstOrDefault(o => o is not null);
                if (owner is { } o)
                {
                    if (o.IsPrivate && o.Layer != layer)
                        violations.Add(new(file.Path, chain.Line, $"{layer.Name} → {o.Layer.Name}: names {o.Namespace}, which only {o.Layer.Name} may use"));
                    else if (o.Layer.Rank > layer.Rank)
                        violations.Add(new(file.Path, chain.Line, $"{layer.Name} → {o.Layer.Name}: names {chain.Text}"));
                    continue;
                }
                var first = chain.Text.Split('.')[0];
                if (!chain.TypePosition && code.DeclaredNames.Contains(first)) continue;
                if (!declaredIn.TryGetValue(first, out var declarers))
                {
                    // [Command] names CommandAttribute.
                    if (!chain.Attribute || chain.Text != first || !declaredIn.TryGetValue(first + "Attribute", out declarers)) continue;
                    first += "Attribute";
                }
                if (declarers.Any(d => d.Rank <= layer.Rank)) continue;
                var above = declarers.OrderBy(d => d.Rank).First();
                violations.Add(new(file.Path, chain.Line, $"{layer.Name} → {above.Name}: names the type {first}"));
            }
        }
        return violations.Distinct().ToList();
    }

    sealed record Owner(string Namespace, Layer Layer, bool IsPrivate);

    static bool Under(string path, string folder) =>
        folder.Length == 0 || path.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal);

    static Layer? LayerOf(LayerGroup group, string path) =>
        group.Layers
            .SelectMany(l => l.Folders.Select(f => (Folder: f, Layer: l)))
            .Where(x => Under(path, x.Folder))
            .OrderByDescending(x => x.Folder.Length)
            .Select(x => x.Layer)
            .FirstOrDefault();

    static string ExpectedNamespace(Layer layer, string path)
    {
        var folder = layer.Folders.Where(f => Under(path, f)).OrderByDescending(f => f.Length).First().TrimEnd('/');
        var below = Path.GetDirectoryName(path[(folder.Length + 1)..])!.Replace('\\', '/');
        return below.Length == 0 ? layer.Namespaces[0] : layer.Namespaces[0] + "." + below.Replace('/', '.');
    }

    /// <summary>The namespaces a name is looked up in, innermost first, ending with the global one.</summary>
    static IEnumerable<string> Enclosing(string ns)
    {
        while (ns.Length > 0)
        {
            yield return ns;
            var dot = ns.LastIndexOf('.');
            ns = dot < 0 ? "" : ns[..dot];
        }
        yield return "";
    }

    /// <summary>The owner of the longest namespace that <paramref name="qualified"/> lies in, provided
    /// the match reaches past the namespace the look-up started from (else the name's first part is
    /// not a namespace at all, but a type or member of that namespace).</summary>
    static Owner? OwnerOf(List<Owner> owners, string qualified, string start)
    {
        foreach (var o in owners)
            if (o.Namespace.Length > start.Length
                && (qualified == o.Namespace || qualified.StartsWith(o.Namespace + ".", StringComparison.Ordinal)))
                return o;
        return null;
    }

    readonly record struct Token(string Text, bool IsIdentifier, int Line);

    /// <summary>A dotted name (<c>A.B.C</c>) that does not follow a dot, i.e. is not a member access.</summary>
    readonly record struct Chain(string Text, int Line, bool Global, bool TypePosition, bool Attribute = false);

    sealed record Parsed(List<(string Name, int Line)> Namespaces, List<string> TopLevelTypes, HashSet<string> DeclaredNames, List<Chain> Chains);

    static Parsed Parse(string code)
    {
        var tokens = Tokenize(code);
        var namespaces = new List<(string, int)>();
        var topLevel = new List<string>();
        var declared = new HashSet<string>(StringComparer.Ordinal);
        var chains = new List<Chain>();
        var braces = new Stack<bool>(); // true for a namespace's own brace
        var enumBody = -1; // brace depth of the enum body being read, or -1
        var pendingNamespace = false;
        // In an attribute section ("[A, B(x)]"): the parentheses open in it, or -1 outside one; whether an attribute's name comes next.
        var attributeParens = -1;
        var attributeName = false;

        for (var k = 0; k < tokens.Count; k++)
        {
            var t = tokens[k];
            if (!t.IsIdentifier)
            {
                if (t.Text == "{") { braces.Push(pendingNamespace); pendingNamespace = false; }
                else if (t.Text == "}" && braces.Count > 0) { if (braces.Count == enumBody) enumBody = -1; braces.Pop(); }
                else if (t.Text == ";") pendingNamespace = false;
                if (attributeParens < 0)
                {
                    // A section opens where a declaration may start, not after an expression (an index or a collection).
                    if (t.Text == "[" && (k == 0 || tokens[k - 1].Text is ";" or "{" or "}" or "]" or "(" or ","))
                        (attributeParens, attributeName) = (0, true);
                }
                else if (t.Text == "(") attributeParens++;
                else if (t.Text == ")") attributeParens--;
                else if (attributeParens == 0 && t.Text is "," or ":") attributeName = true;
                else if (attributeParens == 0 && t.Text == "]") attributeParens = -1;
                continue;
            }
            var previous = k > 0 ? tokens[k - 1] : default;
            if (previous.Text == "." ) continue;

            var start = k;
            var text = t.Text;
            while (k + 2 < tokens.Count && tokens[k + 1].Text == "." && tokens[k + 2].IsIdentifier)
            {
                k += 2;
                text += "." + tokens[k].Text;
            }
            var next = k + 1 < tokens.Count ? tokens[k + 1].Text : "";

            if (previous.Text == "namespace")
            {
                namespaces.Add((text, t.Line));
                pendingNamespace = true;
                continue;
            }
            if (previous.Text == "delegate")
            {
                // A delegate type's name is the identifier before its parameter list.
                if (braces.All(b => b))
                    for (var d = k + 1; d < tokens.Count && tokens[d].Text != ";"; d++)
                        if (tokens[d].Text == "(" && tokens[d - 1].IsIdentifier) { topLevel.Add(tokens[d - 1].Text); break; }
                continue;
            }
            if (Keywords.Contains(t.Text) || TypeKeywords.Contains(t.Text)) continue;
            if (TypeKinds.Contains(previous.Text) && text.IndexOf('.') < 0)
            {
                if (braces.All(b => b)) topLevel.Add(text);
                if (previous.Text == "enum") enumBody = braces.Count + 1;
                continue;
            }
            if (enumBody == braces.Count || (previous.Text == "using" && next == "=") || IsDeclaration(previous, text, next))
            {
                declared.Add(text);
                continue;
            }
            var isAttribute = attributeParens == 0 && attributeName;
            attributeName = false;
            var global = previous.Text == "::";
            if (global && !(start >= 2 && tokens[start - 2].Text == "global")) continue; // an alias qualifier
            var afterNext = k + 2 < tokens.Count ? tokens[k + 2] : default;
            var typePosition = previous.Text is "new" or "is" or "as" or "typeof" or "<" || next == ">"
                || (k + 1 < tokens.Count && tokens[k + 1].IsIdentifier && !Keywords.Contains(next))
                || (next == "?" && afterNext.IsIdentifier && !Keywords.Contains(afterNext.Text));
            chains.Add(new Chain(text, t.Line, global, typePosition || isAttribute, isAttribute));
        }
        return new Parsed(namespaces, topLevel, declared, chains);
    }

    /// <summary>Whether the name is being declared (a member, parameter or local): a type comes right
    /// before it and a declaration's end or body right after it.</summary>
    static bool IsDeclaration(Token previous, string name, string next)
    {
        if (name.IndexOf('.') >= 0) return false;
        var afterType = previous.IsIdentifier ? !Keywords.Contains(previous.Text) : previous.Text is ">" or "]" or "?" or "*";
        return afterType && next is "{" or ";" or "=" or "(" or ")" or "," or "" ;
    }

    static List<Token> Tokenize(string code)
    {
        var tokens = new List<Token>();
        var line = 1;
        for (var i = 0; i < code.Length;)
        {
            var c = code[i];
            if (c == '\n') { line++; i++; continue; }
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (char.IsDigit(c))
            {
                while (i < code.Length && (char.IsLetterOrDigit(code[i]) || code[i] == '_' || code[i] == '.' && i + 1 < code.Length && char.IsDigit(code[i + 1]))) i++;
                tokens.Add(new Token("0", false, line));
                continue;
            }
            if (char.IsLetter(c) || c == '_' || (c == '@' && i + 1 < code.Length && (char.IsLetter(code[i + 1]) || code[i + 1] == '_')))
            {
                if (c == '@') i++;
                var start = i;
                while (i < code.Length && (char.IsLetterOrDigit(code[i]) || code[i] == '_')) i++;
                tokens.Add(new Token(code[start..i], true, line));
                continue;
            }
            if (c == ':' && i + 1 < code.Length && code[i + 1] == ':') { tokens.Add(new Token("::", false, line)); i += 2; continue; }
            if (c == '.' && i + 1 < code.Length && code[i + 1] == '.') { tokens.Add(new Token("..", false, line)); i += 2; continue; }
            tokens.Add(new Token(c.ToString(), false, line));
            i++;
        }
        return tokens;
    }
}

/// <summary>Removes comments and the contents of string and character literals from C# text, keeping
/// the code inside interpolation holes and every line break.</summary>
public static class CSharpText
{
    public static string StripCommentsAndStrings(string text)
    {
        var output = new StringBuilder(text.Length);
        var i = 0;
        Code(text, ref i, output, inHole: false);
        return output.ToString();
    }

    /// <summary>Copies code until the end, or (in an interpolation hole) until the brace that closes it.</summary>
    static void Code(string s, ref int i, StringBuilder output, bool inHole)
    {
        var depth = 0;
        while (i < s.Length)
        {
            var c = s[i];
            var next = i + 1 < s.Length ? s[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < s.Length && s[i] != '\n') i++;
            }
            else if (c == '/' && next == '*')
            {
                i += 2;
                while (i < s.Length && !(s[i] == '*' && i + 1 < s.Length && s[i + 1] == '/'))
                {
                    if (s[i] == '\n') output.Append('\n');
                    i++;
                }
                i += 2;
            }
            else if (c == '\'')
            {
                i++;
                while (i < s.Length && s[i] != '\'' && s[i] != '\n') { if (s[i] == '\\') i++; i++; }
                i++;
                output.Append("' '");
            }
            else if (StringStart(s, i, out var dollars, out var verbatim, out var quotes, out var length))
            {
                i += length;
                output.Append('"');
                StringBody(s, ref i, output, dollars, verbatim, quotes);
                output.Append('"');
            }
            else
            {
                if (inHole)
                {
                    if (c == '{') depth++;
                    else if (c == '}' && depth-- == 0) return;
                }
                output.Append(c);
                i++;
            }
        }
    }

    /// <summary>Whether a string literal starts at <paramref name="i"/>: its $ count, whether it is
    /// verbatim, its number of delimiting quotes (3 or more for a raw literal, 0 for the empty "")
    /// and the length of its opening.</summary>
    static bool StringStart(string s, int i, out int dollars, out bool verbatim, out int quotes, out int length)
    {
        dollars = 0; verbatim = false; quotes = 0; length = 0;
        var j = i;
        while (j < s.Length && (s[j] == '$' || s[j] == '@'))
        {
            if (s[j] == '$') dollars++; else verbatim = true;
            j++;
        }
        var run = Count(s, j, '"');
        if (run == 0) return false;
        if (verbatim || run == 1) { quotes = 1; length = j + 1 - i; }
        else if (run == 2) { quotes = 0; length = j + 2 - i; }
        else { quotes = run; length = j + run - i; }
        return true;
    }

    static void StringBody(string s, ref int i, StringBuilder output, int dollars, bool verbatim, int quotes)
    {
        if (quotes == 0) return;
        var raw = quotes >= 3;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '\n') { output.Append('\n'); i++; continue; }
            if (raw)
            {
                if (c == '"' && Count(s, i, '"') >= quotes) { i += quotes; return; }
                var braces = Count(s, i, '{');
                if (dollars > 0 && braces >= dollars)
                {
                    i += braces; // braces beyond the $ count are content
                    Hole(s, ref i, output);
                    continue;
                }
                i += Math.Max(braces, 1);
                continue;
            }
            if (!verbatim && c == '\\') { i += 2; continue; }
            if (c == '"')
            {
                if (verbatim && i + 1 < s.Length && s[i + 1] == '"') { i += 2; continue; }
                i++;
                return;
            }
            if (dollars > 0 && c == '{')
            {
                if (i + 1 < s.Length && s[i + 1] == '{') { i += 2; continue; }
                i++;
                Hole(s, ref i, output);
                continue;
            }
            i++;
        }
    }

    static void Hole(string s, ref int i, StringBuilder output)
    {
        output.Append(' ');
        Code(s, ref i, output, inHole: true);
        output.Append(' ');
        i++; // the closing brace
    }

    static int Count(string s, int i, char c)
    {
        var n = 0;
        while (i + n < s.Length && s[i + n] == c) n++;
        return n;
    }
}
