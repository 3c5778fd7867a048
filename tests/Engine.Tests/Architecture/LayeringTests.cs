namespace Engine.Tests.Architecture;

/// <summary>The layers of the source tree, bottom first. A row per layer: its name, rank (equal
/// ranks may name each other), folders and owned namespaces. The game's folders join as one more
/// group (root src/Tessel.Game: framework lowest, the subsystems above, screens on top), added to
/// <see cref="Checked"/>.</summary>
public static class SourceLayers
{
    public static readonly LayerGroup Projects = new("projects", "src",
    [
        new("Engine", 0, ["src/Engine"], ["Engine"], Private: ["Raylib_cs"]),
        new("Game", 1, ["src/Tessel.Game"], ["Tessel", "Framework"]),
        new("App", 2, ["src/Tessel.App"], ["Tessel.App"]),
    ]);

    public static readonly LayerGroup EngineFolders = new("engine folders", "src/Engine",
    [
        new("Core", 0, ["src/Engine/Core"], ["Engine"]),
        new("Input", 1, ["src/Engine/Input"], ["Engine.Input"]),
        new("Audio", 2, ["src/Engine/Audio"], ["Engine.Audio"]),
        new("Animation", 3, ["src/Engine/Animation"], ["Engine.Animation"]),
        new("Platform", 4, ["src/Engine/Platform"], ["Engine.Platform"]),
        new("Rendering", 5, ["src/Engine/Rendering"], ["Engine.Rendering"]),
        new("Physics", 6, ["src/Engine/Physics"], ["Engine.Physics"]),
        new("UI", 7, ["src/Engine/UI"], ["Engine.UI"]),
        new("Hosting", 8, ["src/Engine/Hosting"], ["Engine.Hosting"], Private: ["Raylib_cs"]),
    ], NamespacesFollowFolders: true);

    public static readonly IReadOnlyDictionary<string, LayerGroup> Checked = new Dictionary<string, LayerGroup>
    {
        [Projects.Name] = Projects,
        [EngineFolders.Name] = EngineFolders,
    };
}

public class LayeringTests
{
    static readonly Lazy<IReadOnlyList<SourceFile>> Sources = new(() =>
    {
        var root = RepositoryRoot();
        return CSharpFiles(Path.Combine(root, "src")).Select(p => SourceFile.Read(root, p)).ToList();
    });

    static IEnumerable<string> CSharpFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));

    public static TheoryData<string> Groups => new(SourceLayers.Checked.Keys);

    [Theory]
    [MemberData(nameof(Groups))]
    public void SourceTree_HasNoArrowPointingUp(string group)
    {
        var layers = SourceLayers.Checked[group];
        Assert.Contains(Sources.Value, f => f.Path.StartsWith(layers.Root + "/", StringComparison.Ordinal));
        var violations = LayerChecker.Check(layers, Sources.Value);
        Assert.True(violations.Count == 0, $"{violations.Count} arrows against the {group}' layers:\n" + string.Join("\n", violations));
    }

    [Fact]
    public void EngineSources_NeverNameTheGame_NotEvenInTextsOrComments()
    {
        var root = RepositoryRoot();
        var named = CSharpFiles(Path.Combine(root, "src", "Engine"))
            .SelectMany(p => File.ReadLines(p).Select((text, i) => (File: Path.GetRelativePath(root, p), Line: i + 1, Text: text)))
            .Where(l => l.Text.Contains("tessel", StringComparison.OrdinalIgnoreCase))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}")
            .ToList();
        Assert.True(named.Count == 0, "The app gives the engine its names at start (ApplicationIdentity):\n" + string.Join("\n", named));
    }

    // Types the fixture declares in the engine's UI folder and in the game, for the cases to name.
    static readonly SourceFile[] Declarations =
    [
        SourceFile.FromText("src/Engine/UI/FontFace.cs", "namespace Engine.UI;\npublic sealed class FontFace { }\npublic delegate void Glyphs(int n);"),
        SourceFile.FromText("src/Engine/Rendering/Material.cs", "namespace Engine.Rendering;\npublic sealed class Material { }"),
        SourceFile.FromText("src/Engine/Hosting/Fonts.cs", "namespace Engine.Hosting;\npublic static class SystemFonts { }"),
        SourceFile.FromText("src/Tessel.Game/progress/PlayerProfile.cs", "namespace Tessel.Game.Progress;\npublic class PlayerProfile { }"),
        SourceFile.FromText("src/Tessel.App/Palette.cs", "namespace Tessel.App;\npublic static class Palette { }"),
    ];

    [Theory]
    // Upward: a using line, a qualified name, a bare type name, a relative namespace, a hole in an interpolated string.
    [InlineData("src/Engine/Rendering/A.cs", "namespace Engine.Rendering;\nusing Engine.UI;", "engine folders", "src/Engine/Rendering/A.cs:2: Rendering → UI: names Engine.UI")]
    [InlineData("src/Engine/Core/A.cs", "namespace Engine;\nclass A { Engine.UI.FontFace f; }", "engine folders", "src/Engine/Core/A.cs:2: Core → UI: names Engine.UI.FontFace")]
    [InlineData("src/Engine/Rendering/A.cs", "namespace Engine.Rendering;\n\ninterface A { void Draw(List<FontFace> faces); }", "engine folders", "src/Engine/Rendering/A.cs:3: Rendering → UI: names the type FontFace")]
    [InlineData("src/Engine/Rendering/A.cs", "namespace Engine.Rendering;\nclass A { Glyphs g; }", "engine folders", "src/Engine/Rendering/A.cs:2: Rendering → UI: names the type Glyphs")]
    [InlineData("src/Engine/UI/A.cs", "namespace Engine.UI;\nclass A { object f = Hosting.SystemFonts.Find(); }", "engine folders", "src/Engine/UI/A.cs:2: UI → Hosting: names Hosting.SystemFonts.Find")]
    [InlineData("src/Engine/UI/A.cs", "namespace Engine.UI;\nclass A { string s = $\"{SystemFonts.Find(\"x\")}\"; }", "engine folders", "src/Engine/UI/A.cs:2: UI → Hosting: names the type SystemFonts")]
    [InlineData("src/Engine/Core/A.cs", "namespace Engine;\nclass A {\n string s = \"\"\"\n Engine.UI\n \"\"\"; string t = @\"a\"\" b\"; global::Engine.UI.FontFace f; }", "engine folders", "src/Engine/Core/A.cs:5: Core → UI: names Engine.UI.FontFace")]
    [InlineData("src/Engine/Rendering/A.cs", "namespace Engine.Rendering;\nclass A {\n public FontFace FontFace { get; }\n}", "engine folders", "src/Engine/Rendering/A.cs:3: Rendering → UI: names the type FontFace")]
    [InlineData("src/Engine/UI/A.cs", "namespace Engine.UI;\nusing Raylib_cs;", "engine folders", "src/Engine/UI/A.cs:2: UI → Hosting: names Raylib_cs, which only Hosting may use")]
    // Namespaces and folders.
    [InlineData("src/Engine/UI/Controls/A.cs", "namespace Engine.UI;", "engine folders", "src/Engine/UI/Controls/A.cs:1: namespace Engine.UI does not follow its folder (Engine.UI.Controls)")]
    [InlineData("src/Engine/Scripting/A.cs", "namespace Engine.Scripting;", "engine folders", "src/Engine/Scripting/A.cs:1: lies in none of the engine folders' layers")]
    // Between projects.
    [InlineData("src/Engine/Platform/A.cs", "namespace Engine.Platform;\nclass A { PlayerProfile p; }", "projects", "src/Engine/Platform/A.cs:2: Engine → Game: names the type PlayerProfile")]
    [InlineData("src/Engine/Platform/A.cs", "namespace Engine.Platform;\nusing Framework.DataStore;", "projects", "src/Engine/Platform/A.cs:2: Engine → Game: names Framework.DataStore")]
    [InlineData("src/Tessel.Game/web/A.cs", "namespace Tessel.Game.Web;\nclass A { object c = App.Palette.Leaf; }", "projects", "src/Tessel.Game/web/A.cs:2: Game → App: names App.Palette.Leaf")]
    [InlineData("src/Tessel.Game/web/A.cs", "namespace Framework.Web;\nclass A { object c = Palette.Leaf; }", "projects", "src/Tessel.Game/web/A.cs:2: Game → App: names the type Palette")]
    [InlineData("src/Tessel.Game/web/A.cs", "namespace Framework.Web;\nusing Raylib_cs;", "projects", "src/Tessel.Game/web/A.cs:2: Game → Engine: names Raylib_cs, which only Engine may use")]
    // Down, sideways, in comments and strings, member names and aliases: no arrow.
    [InlineData("src/Engine/UI/A.cs", "namespace Engine.UI;\nusing Engine.Rendering;\nclass A { Material m; Engine.Input.Key k; }", "engine folders", null)]
    [InlineData("src/Engine/Rendering/A.cs", "namespace Engine.Rendering;\n// Engine.UI.FontFace\n/* FontFace */ class A { string s = \"Engine.UI\"; char c = '\"'; object o = x.FontFace; }", "engine folders", null)]
    [InlineData("src/Engine/Core/A.cs", "namespace Engine;\nenum Kind { FontFace }\nclass A { string FontFace { get; } bool B() => FontFace == null; class SystemFonts { } }", "engine folders", null)]
    [InlineData("src/Engine/Core/A.cs", "namespace Engine;\nclass A { class Material { } }\nclass B { void Draw(FontFace f) { } }", "engine folders", "src/Engine/Core/A.cs:3: Core → UI: names the type FontFace")]
    [InlineData("src/Engine/Hosting/A.cs", "namespace Engine.Hosting;\nusing Raylib_cs;\nusing RFont = Raylib_cs.Font;", "engine folders", null)]
    [InlineData("src/Tessel.App/A.cs", "namespace Tessel.App;\nusing Framework;\nusing Engine.UI;\nclass A { PlayerProfile p; }", "projects", null)]
    public void Checker_ReportsEachUpwardArrowWithFileAndLine(string path, string code, string group, string? expected)
    {
        var files = Declarations.Append(SourceFile.FromText(path, code)).ToList();
        var violations = LayerChecker.Check(SourceLayers.Checked[group], files).Select(v => v.ToString()).ToList();
        Assert.Equal(expected is null ? [] : new[] { expected }, violations);
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessel.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (the folder of Tessel.sln) is not above " + AppContext.BaseDirectory);
    }
}
