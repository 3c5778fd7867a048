/*
 * Keeps the source tree's layers in order: code may name what lies below it, not what lies above.
 * One test runs LayerChecker over the real files under src for each group of layers, and another
 * searches the engine's sources for the game's name. The long theory tests the checker itself on
 * small pieces of code held in strings, together with the fixture files in Declarations. A failure
 * in the theory therefore points at the checker, one in the other two at the source tree.
 */
using Tessel.TestSupport;
using Tessel.TestSupport.Layering;

namespace Engine.Tests.Architecture;

public class LayeringTests
{
    /// <summary>
    /// Read on first use and then shared by the cases of the tree test, so the disk is walked once.
    /// The cases must treat the list as read-only.
    /// </summary>
    static readonly Lazy<List<SourceFile>> Sources = new(() => SourceFile.ReadAll("src"));

    /// <summary>The groups these tests keep; the game's folders are the game tests' (GameLayeringTests).</summary>
    static readonly LayerGroup[] Checked = [SourceLayers.Projects, SourceLayers.EngineFolders];

    /// <summary>
    /// The cases carry a group's name, not the group itself, so each shows up in the test list
    /// under a readable name. The test turns it back into a group through SourceLayers.ByName, so a
    /// name has to be a key there.
    /// </summary>
    public static TheoryData<string> Groups => new(Checked.Select(g => g.Name));

    [Theory]
    [MemberData(nameof(Groups))]
    public void SourceTree_HasNoArrowPointingUp(string group)
    {
        var layers = SourceLayers.ByName[group];
        // Guards against an empty pass: with a wrong root or a moved folder the checker would have
        // no files to judge, would find no violations, and the test would succeed without having
        // looked at anything.
        Assert.Contains(Sources.Value, f => f.Path.StartsWith(layers.Root + "/", StringComparison.Ordinal));
        var violations = LayerChecker.Check(layers, Sources.Value);
        // Count is tested by hand instead of with Assert.Empty, so that the message can list each
        // violation on a line of its own.
        Assert.True(violations.Count == 0, $"{violations.Count} arrows against the {group}' layers:\n" + string.Join("\n", violations));
    }

    /// <summary>
    /// Stricter than the layer check, which skips comments and string contents. Here the raw text
    /// of each line is searched, ignoring case, so a mention in a comment or a message fails too.
    /// </summary>
    [Fact]
    public void EngineSources_NeverNameTheGame_NotEvenInTextsOrComments()
    {
        // Line numbers start at 1, hence i + 1, and paths are given relative to the repository, so
        // that an entry in the failure message leads straight to the place.
        var named = Repository.CSharpFiles("src", "Engine")
            .SelectMany(p => File.ReadLines(p).Select((text, i) => (File: Path.GetRelativePath(Repository.Root, p), Line: i + 1, Text: text)))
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
    [InlineData("src/Tessel.App/A.cs", "namespace Game.Extras;", "projects", "src/Tessel.App/A.cs:1: namespace Game.Extras belongs to none of the projects' layers")]
    [InlineData("src/Tessel.Game/web/A.cs", "namespace Tessel.App.Web;", "projects", "src/Tessel.Game/web/A.cs:1: namespace Tessel.App.Web belongs to App, not Game")]
    // Between projects.
    [InlineData("src/Engine/Platform/A.cs", "namespace Engine.Platform;\nclass A { PlayerProfile p; }", "projects", "src/Engine/Platform/A.cs:2: Engine → Game: names the type PlayerProfile")]
    [InlineData("src/Engine/Platform/A.cs", "namespace Engine.Platform;\nusing Framework.DataStore;", "projects", "src/Engine/Platform/A.cs:2: Engine → Game: names Framework.DataStore")]
    [InlineData("src/Tessel.Game/web/A.cs", "namespace Tessel.Game.Web;\nclass A { object c = App.Palette.Leaf; }", "projects", "src/Tessel.Game/web/A.cs:2: Game → App: names App.Palette.Leaf")]
    [InlineData("src/Tessel.Game/web/A.cs", "namespace Framework.Web;\nclass A { object c = Palette.Leaf; }", "projects", "src/Tessel.Game/web/A.cs:2: Game → App: names the type Palette")]
    [InlineData("src/Tessel.Game/web/A.cs", "namespace Framework.Web;\nusing Raylib_cs;", "projects", "src/Tessel.Game/web/A.cs:2: Game → Engine: names Raylib_cs, which only Engine may use")]
    [InlineData("src/Tessel.Scoring/A.cs", "namespace Tessel.Scoring;\nusing Engine;", "projects", "src/Tessel.Scoring/A.cs:2: Scoring → Engine: names Engine")]
    [InlineData("src/Tessel.Scoring/A.cs", "namespace Tessel.Scoring;\nclass A { PlayerProfile p; }", "projects", "src/Tessel.Scoring/A.cs:2: Scoring → Game: names the type PlayerProfile")]
    // Down, sideways, in comments and strings, member names and aliases: no arrow.
    [InlineData("src/Engine/UI/A.cs", "namespace Engine.UI;\nusing Engine.Rendering;\nclass A { Material m; Engine.Input.Key k; }", "engine folders", null)]
    [InlineData("src/Engine/Rendering/A.cs", "namespace Engine.Rendering;\n// Engine.UI.FontFace\n/* FontFace */ class A { string s = \"Engine.UI\"; char c = '\"'; object o = x.FontFace; }", "engine folders", null)]
    [InlineData("src/Engine/Core/A.cs", "namespace Engine;\nenum Kind { FontFace }\nclass A { string FontFace { get; } bool B() => FontFace == null; class SystemFonts { } }", "engine folders", null)]
    [InlineData("src/Engine/Core/A.cs", "namespace Engine;\nclass A { class Material { } }\nclass B { void Draw(FontFace f) { } }", "engine folders", "src/Engine/Core/A.cs:3: Core → UI: names the type FontFace")]
    [InlineData("src/Engine/Hosting/A.cs", "namespace Engine.Hosting;\nusing Raylib_cs;\nusing RFont = Raylib_cs.Font;", "engine folders", null)]
    [InlineData("src/Tessel.App/A.cs", "namespace Tessel.App;\nusing Framework;\nusing Engine.UI;\nclass A { PlayerProfile p; }", "projects", null)]
    [InlineData("src/Tessel.Game/progress/A.cs", "namespace Tessel.Game.Progress;\nusing Tessel.Scoring;", "projects", null)]
    public void Checker_ReportsEachUpwardArrowWithFileAndLine(string path, string code, string group, string? expected)
    {
        // The fixture files go in with the case because a bare name such as FontFace says nothing
        // about its layer: the checker has to see the file that declares it. They must cause no
        // report of their own in either group, or cases that have nothing to do with them would
        // fail. A new type to be named in a case needs a declaration there.
        var files = Declarations.Append(SourceFile.FromText(path, code)).ToList();
        // Compared as text, so the wording of a violation is part of what is tested: changing its
        // ToString means changing the expected strings above.
        var violations = LayerChecker.Check(SourceLayers.ByName[group], files).Select(v => v.ToString()).ToList();
        // The whole list must match, so a second report for the same arrow fails as surely as a
        // missing one. Null stands for an empty list.
        Assert.Equal(expected is null ? [] : new[] { expected }, violations);
    }
}
