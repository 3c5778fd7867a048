/*
 * Checks how Resources finds assets by path, whether they come from files under the content root
 * or are registered from code, and how Sprites and materials build on that. Resources is static,
 * so the constructor points it at an empty content folder and resets it, and Dispose undoes both.
 * Tests place files with Put, register assets or factories, load them, and read errors back
 * through the LogCapture. Counters inside the factories show when one has run.
 */
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Platform;

/// <summary>Assets made in code on first request, folders listed as assets, sprites and materials by path.</summary>
public sealed class GeneratedResourcesTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();
    /// <summary>
    /// Captured by the initializer, before the constructor replaces the root, so Dispose can hand
    /// it back.
    /// </summary>
    readonly string previousRoot = Resources.ContentRoot;

    public GeneratedResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(folder.Path, "content"));
        Resources.ContentRoot = Path.Combine(folder.Path, "content");
        Resources.Reset();
    }

    public void Dispose()
    {
        // Reset comes before the old root returns, so nothing registered or loaded here carries
        // over to tests that use that root.
        Resources.Reset();
        Resources.ContentRoot = previousRoot;
        log.Dispose();
        folder.Dispose();
    }

    void Put(string relative, byte[] bytes) => folder.Write(Path.Combine("content", relative), bytes);

    [Fact]
    public void AFactory_RunsOnceOnFirstLoad_AndOnlyForItsType_AndAFailingOneLogsAndGivesNull()
    {
        int made = 0;
        // The counter goes up with each run of the factory, which tells a first load from one
        // answered with the asset already made.
        Resources.RegisterGenerated("art/leaf", typeof(Texture2D), () => { made++; return Texture2D.Create(2, 2, new Color32(0, 90, 0)); });
        Resources.RegisterGenerated("art/broken", typeof(Texture2D), () => throw new InvalidOperationException("no paint"));

        Assert.Equal(0, made);
        // The path is right but the type is not, so the load gives null and must not run the
        // factory.
        Assert.Null(Resources.Load<TextAsset>("art/leaf"));
        Assert.Equal(0, made);
        // The extension plays no part in the lookup: this path and the bare one below give the
        // same object, also when it is asked for as the base type Texture.
        var first = Resources.Load<Texture2D>("art/leaf.png");
        Assert.Same(first, Resources.Load<Texture>("art/leaf"));
        Assert.Equal(1, made);

        Assert.Null(Resources.Load<Texture2D>("art/broken"));
        Assert.Contains("no paint", Assert.Single(log.On(LogChannel.Error)));
        // A second try gives null again but adds no second error, so code that asks on each frame
        // does not flood the log.
        Assert.Null(Resources.Load<Texture2D>("art/broken"));
        Assert.Single(log.On(LogChannel.Error));
    }

    [Fact]
    public void IsGenerated_TellsOfAFactoryOrAMadeAsset_OfTheTypeOrABase_WithoutRunningIt()
    {
        int made = 0;
        Resources.RegisterGenerated("art/leaf", typeof(Texture2D), () => { made++; return Texture2D.Create(2, 2, new Color32(0, 90, 0)); });
        Put("art/file.txt", "words"u8.ToArray());

        Assert.True(Resources.IsGenerated("art/leaf.png", typeof(Texture2D)));
        Assert.True(Resources.IsGenerated("art/leaf", typeof(Texture)));
        Assert.False(Resources.IsGenerated("art/leaf", typeof(TextAsset)));
        // This asset exists as a file on disk, which does not count as generated.
        Assert.False(Resources.IsGenerated("art/file", typeof(TextAsset)));
        // A path that climbs out of the content root gives false and does not throw.
        Assert.False(Resources.IsGenerated("../outside", typeof(Texture2D)));
        Assert.Equal(0, made);
        Resources.Load<Texture2D>("art/leaf");
        // The factory has now run, so this answer covers the asset that was made; the checks above
        // covered the factory waiting to run.
        Assert.True(Resources.IsGenerated("art/leaf", typeof(Texture2D)));
        Assert.Equal(1, made);
    }

    [Fact]
    public void LoadAll_GivesAFoldersFilesAndGeneratedAssets_ByName_WithoutSubFolders()
    {
        Put("icons/b.png", Texture2D.Create(1, 1, new Color32(1, 1, 1)).EncodeToPng());
        // Has the wrong type for a Texture2D listing, so it must be missing from the names below.
        Put("icons/notes.txt", "not an image"u8.ToArray());
        Put("icons/deeper/c.png", Texture2D.Create(1, 1, new Color32(1, 1, 1)).EncodeToPng());
        Resources.RegisterGenerated("icons/a", Texture2D.Create(1, 1, new Color32(2, 2, 2), "a"));
        Resources.RegisterGenerated("icons/d", typeof(Texture2D), () => Texture2D.Create(1, 1, new Color32(3, 3, 3), "d"));

        // Files and generated assets are merged into one order by name: b is a file and sits
        // between the generated a and d. The file in icons/deeper is left out.
        Assert.Equal(["icons/a", "icons/b", "icons/d"], Resources.ListNames("icons", typeof(Texture2D)));
        // The trailing slash is accepted, and the factory for d has to run here because the assets
        // themselves are wanted.
        Assert.Equal(["a", "b", "d"], Resources.LoadAll<Texture2D>("icons/").Select(t => t.Name));
        Assert.Empty(Resources.LoadAll<Texture2D>("nothing/here"));
        Assert.Empty(Resources.LoadAll<Texture2D>("../outside"));
    }

    [Fact]
    public void Sprites_LoadByPathAndFolder_FromTexturesOrRegisteredSprites_OncePerTexture()
    {
        Put("parts/leaf.png", Texture2D.Create(4, 2, new Color32(0, 200, 0)).EncodeToPng());
        var stem = Sprite.Create(Texture2D.Create(2, 2, new Color32(90, 60, 30)), default, "stem_selected");
        Resources.RegisterGenerated("parts/stem_selected", stem);

        var leaf = Sprites.Load("parts/leaf");
        Assert.NotNull(leaf);
        // A sprite made from a texture file takes the last part of the path as its name and covers
        // the whole 4 by 2 image.
        Assert.Equal(("leaf", 4f, 2f), (leaf.Name, leaf.Rect.Width, leaf.Rect.Height));
        // The same object comes back with or without the extension, so callers can compare sprites
        // by reference.
        Assert.Same(leaf, Sprites.Load("parts/leaf.png"));
        Assert.Same(stem, Sprites.Load("parts/stem_selected"));
        Assert.Null(Sprites.Load("parts/none"));
        Assert.Equal(["leaf", "stem_selected"], Sprites.LoadAll("parts").Select(s => s.Name));
    }

    [Fact]
    public void AMaterialFile_LoadsByPath_WithItsShaderQueueAndValues_AndABadOneIsReportedByLine()
    {
        Put("shaders/Tint.shader", "@property _Color color 1 1 1 1\n@property _Amount float 0\n@property _MainTex texture white\n@pass P\n@vertex\nvoid main() {}\n@fragment\nvoid main() {}\n"u8.ToArray());
        Put("paint/green.png", Texture2D.Create(1, 1, new Color32(0, 255, 0)).EncodeToPng());
        // Holds a comment line, the shader, a queue number and one value for each of the shader's
        // three kinds of property: number, colour and texture path.
        Put("materials/grey.mat", "// shown greyed\nshader Tint\nqueue 3100\n_Amount 0.75\n_Color 0.5 0.25 1\n_MainTex paint/green\n"u8.ToArray());
        Put("materials/typo.mat", "shader Tint\n_Amont 1\n"u8.ToArray());

        var grey = Resources.Load<Material>("materials/grey");

        Assert.NotNull(grey);
        Assert.Equal(("grey", "Tint", 3100), (grey.Name, grey.Shader.Name, grey.RenderQueue));
        Assert.Equal(0.75f, grey.GetFloat("_Amount"));
        // The file gives three numbers for the colour, and alpha comes out as 1.
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), grey.Color);
        // The texture named in the material is the very object that a direct load gives, not a
        // second copy.
        Assert.Same(Resources.Load<Texture2D>("paint/green"), grey.MainTexture);

        Assert.Null(Resources.Load<Material>("materials/typo"));
        Assert.Contains("line 2: shader 'Tint' has no property '_Amont'", Assert.Single(log.On(LogChannel.Error)));
    }
}
