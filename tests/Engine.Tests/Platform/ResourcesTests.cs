/*
 * Exercises Resources, which turns a relative path and a requested type into a shared asset taken
 * from templates, generated assets or files below a content root. The constructor points the
 * static content root at a temporary folder and resets the registry; Dispose resets it again and
 * restores the earlier root. Tests write files through Put, load them by path, and check identity,
 * content and the captured log. The remaining tests cover path confinement, cache clearing,
 * loaders registered for further types and the choice of the default root.
 */
using System.Text;
using Engine.Audio;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Platform;

public sealed class ResourcesTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the root before it is
    /// replaced.
    /// </summary>
    readonly string previousRoot = Resources.ContentRoot;
    readonly string root;

    public ResourcesTests()
    {
        root = Path.Combine(folder.Path, "content");
        Directory.CreateDirectory(root);
        Resources.ContentRoot = root;
        Resources.Reset();
    }

    public void Dispose()
    {
        Resources.Reset();
        Resources.ContentRoot = previousRoot;
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Writes below the content root. Calling folder.Write directly, without the "content" prefix,
    /// puts a file outside it.
    /// </summary>
    void Put(string relative, byte[] bytes) => folder.Write(Path.Combine("content", relative), bytes);

    [Fact]
    public void TextAsset_LoadsWithOrWithoutExtension_AsOneSharedObject()
    {
        // The first three bytes are the UTF-8 byte order mark. Text drops it while Bytes keeps it,
        // hence the length of 3 + 21 = 24 below.
        Put("text/briefing.md", [0xEF, 0xBB, 0xBF, .. "# Brief\nYellow leaves"u8]);
        Put("data/issues.tsv", "id\tname\n"u8.ToArray());
        Put("data/notes.dat", "any file"u8.ToArray());

        var bare = Resources.Load<TextAsset>("text/briefing");
        var full = Resources.Load<TextAsset>("text/briefing.md");

        Assert.NotNull(bare);
        Assert.Same(bare, full);
        // The path is normalised before lookup, so "other" need not exist and the result is the
        // same cached object.
        Assert.Same(bare, Resources.Load<TextAsset>("text/./other/../briefing"));
        Assert.Equal("briefing", bare.Name);
        Assert.Equal("# Brief\nYellow leaves", bare.Text);
        Assert.Equal(3 + 21, bare.Bytes.Length);
        Assert.Equal("id\tname\n", Resources.Load<TextAsset>("data/issues")?.Text);
        Assert.Equal("any file", Resources.Load<TextAsset>("data\\notes.dat")?.Text);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TextureAndClip_AreDecodedFromPngAndWav()
    {
        // Unequal sides and one odd pixel in a corner make swapped axes or flipped rows show up in
        // the pixel comparison.
        var source = Texture2D.Create(2, 3, new Color32(9, 8, 7, 6));
        source.SetPixel(1, 2, new Color32(1, 2, 3, 4));
        Put("plants/leaf.png", source.EncodeToPng());
        Put("sounds/click.wav", AudioClip.Create("click", [0f, 0.5f, -0.5f, 0.25f], 2, 22050).ToWav());

        var texture = Resources.Load<Texture2D>("plants/leaf");
        var clip = Resources.Load(Path.Combine("sounds", "click.wav"), typeof(AudioClip)) as AudioClip;

        Assert.NotNull(texture);
        Assert.Equal(("leaf", 2, 3), (texture.Name, texture.Width, texture.Height));
        Assert.Equal(source.Pixels, texture.Pixels);
        Assert.NotNull(clip);
        Assert.Equal((2, 22050, 4), (clip.Channels, clip.SampleRate, clip.Samples.Length));
        // Three decimals leave room for rounding when samples pass through the WAV encoding.
        Assert.Equal(0.5f, clip.Samples[1], 3);
    }

    [Fact]
    public void Templates_AndGeneratedAssets_AreFoundByPath_AndGeneratedOnesWinOverFiles()
    {
        var template = Templates.Register("ResourcesTests/Card", () => new GameObject("card"));
        // The file is 1 pixel wide and the painted texture 4, so the width tells which of them was
        // returned.
        Put("plants/stem.png", Texture2D.Create(1, 1, new Color32(0, 0, 0, 255)).EncodeToPng());
        var painted = Texture2D.Create(4, 4, new Color32(0, 128, 0, 255), "stem");

        Resources.RegisterGenerated("plants/stem.png", painted);

        Assert.Same(template, Resources.Load<Template>("ResourcesTests/Card"));
        Assert.Same(painted, Resources.Load<Texture2D>("plants/stem"));
        Assert.Same(painted, Resources.Load<Texture2D>("plants/stem.png"));
        // The path becomes "plants/stem.txt", which the asset registered as .png does not answer.
        Assert.Null(Resources.Load<TextAsset>("plants/stem.png"[..^4] + ".txt"));

        // A fresh engine forgets generated assets; the file shows through again.
        new HeadlessHost().Dispose();
        Assert.Equal(1, Resources.Load<Texture2D>("plants/stem")?.Width);
    }

    [Fact]
    public void Missing_IsNullWithoutAnyLog_AndDamaged_IsNullWithAnError()
    {
        Put("plants/broken.png", "not an image"u8.ToArray());

        // An absent asset is an ordinary answer, so callers can probe for one without filling the
        // log; only a file that exists but cannot be decoded is an error.
        Assert.Null(Resources.Load<TextAsset>("no/such/file"));
        Assert.Null(Resources.Load<Texture2D>("no/such/file"));
        Assert.Null(Resources.Load<Template>("NoSuchTemplate"));
        Assert.Empty(log.Lines);

        Assert.Null(Resources.Load<Texture2D>("plants/broken"));
        var error = Assert.Single(log.On(LogChannel.Error));
        Assert.Contains("plants/broken.png", error);
    }

    /// <summary>
    /// The cases climb out directly, climb out after entering a subfolder, use a backslash as
    /// separator, start from the file system root, or name nothing. In "text/../../secret" the
    /// first ".." only cancels "text"; the second leaves the root.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("text/../../secret")]
    [InlineData("..\\secret.txt")]
    [InlineData("/tmp/../etc/hostname")]
    [InlineData("")]
    public void PathOutsideTheContentFolder_IsRefusedWithAWarning(string path)
    {
        // A real file just outside the root, so only the confinement stands between it and the caller.
        folder.Write("secret.txt", "outside"u8.ToArray());
        // Makes the "text" folder real, so the path that passes through it cannot fail merely
        // because the folder is missing.
        Put("text/keep.txt", "inside"u8.ToArray());

        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Single(log.On(LogChannel.Warning));
    }

    [Fact]
    public void RootedPath_ToARealFileInsideTheRoot_IsRefusedToo()
    {
        Put("text/keep.txt", "inside"u8.ToArray());
        // The file lies inside the root, so the refusal here rests on the path being absolute and
        // not on where it leads.
        Assert.Null(Resources.Load<TextAsset>(Path.Combine(root, "text", "keep.txt")));
        Assert.Single(log.On(LogChannel.Warning));
    }

    [Fact]
    public void ClearCache_ReadsTheFileAgain()
    {
        Put("data/table.json", "[1]"u8.ToArray());
        var first = Resources.Load<TextAsset>("data/table");
        Put("data/table.json", "[2]"u8.ToArray());
        // The file has changed on disk, but the cached object is still returned, under the full
        // name as well as the bare one.
        Assert.Same(first, Resources.Load<TextAsset>("data/table.json"));

        Resources.ClearCache();

        Assert.Equal("[2]", Resources.Load<TextAsset>("data/table")?.Text);
    }

    sealed record GestureHint(string[] Steps);

    [Fact]
    public void RegisteredLoader_LoadsAFurtherTypeFromAnyExtension()
    {
        Put("hints/pinch.hint", "touch\nspread\n"u8.ToArray());
        // No extensions are passed, so this loader accepts a file with any extension, here
        // ".hint".
        Resources.RegisterLoader(typeof(GestureHint),
            file => new GestureHint(File.ReadAllLines(file, Encoding.UTF8)));

        var hint = Resources.Load<GestureHint>("hints/pinch");

        Assert.Equal(["touch", "spread"], hint?.Steps);
        Assert.Same(hint, Resources.Load<GestureHint>("hints/pinch.hint"));
        // A type no loader reads (meshes, materials) can only come from generated assets: a file does not make one.
        Assert.Null(Resources.Load<ResourcesTests>("hints/pinch"));
        // The path already has a cached GestureHint; asking for another type must give this object
        // instead, so the type takes part in the lookup.
        Resources.RegisterGenerated("hints/pinch", this);
        Assert.Same(this, Resources.Load<ResourcesTests>("hints/pinch"));
    }

    // Stand for types of higher layers (textures): each registers its own loader in its static constructor.
    sealed record Leaflet(string Text)
    {
        /// <summary>
        /// Naming a type as a generic argument does not run its static constructor, so Load has to
        /// trigger this registration itself before it looks for a loader.
        /// </summary>
        static Leaflet() => Resources.RegisterLoader(typeof(Leaflet), file => new Leaflet(File.ReadAllText(file)), ".leaf");
    }

    /// <summary>
    /// A static constructor runs once per process. Using this type in a second test could run it
    /// early, and the replacement test would then no longer meet a type that is not yet loaded.
    /// </summary>
    sealed record Pamphlet(string Text)
    {
        static Pamphlet() => Resources.RegisterLoader(typeof(Pamphlet), _ => new Pamphlet("own"), ".leaf");
    }

    [Fact]
    public void TypeWithItsOwnLoader_IsLoadableOnFirstAsking_FromItsExtensionsOnly()
    {
        Put("notes/a.leaf", "first"u8.ToArray());
        Put("notes/b.txt", "second"u8.ToArray());

        Assert.Equal("first", Resources.Load<Leaflet>("notes/a")?.Text);
        // The file exists, but the loader is registered for ".leaf" only, so a .txt file counts as
        // absent and nothing is logged.
        Assert.Null(Resources.Load<Leaflet>("notes/b"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ReplacingTheOwnLoaderOfATypeNotYetLoaded_KeepsTheReplacement()
    {
        Put("notes/a.leaf", "first"u8.ToArray());
        // Taking typeof does not run the static constructor, so this registration comes first. The
        // constructor runs later, at the latest when the lambda creates a Pamphlet, and its "own"
        // loader must not displace this one.
        Resources.RegisterLoader(typeof(Pamphlet), _ => new Pamphlet("replaced"), ".leaf");

        Assert.Equal("replaced", Resources.Load<Pamphlet>("notes/a")?.Text);
    }

    [Fact]
    public void DefaultContentRoot_IsTheVariableThenTheNearestContentFolderAboveThenTheWorkingFolder()
    {
        var app = Directory.CreateDirectory(Path.Combine(folder.Path, "install", "bin", "net10.0")).FullName;
        var nearest = Path.Combine(folder.Path, "install", "content");
        var working = Path.Combine(folder.Path, "cwd");

        // A set variable wins over both folders, and its trailing slash is removed.
        Assert.Equal("/srv/content", Resources.DefaultContentRoot("/srv/content/", app, working));
        // The search climbs from net10.0 through bin and install, finds no "content" there, and
        // stops at the one the constructor made. Once install/content exists, it is nearer and
        // wins. An empty variable counts like an unset one.
        Assert.Equal(root, Resources.DefaultContentRoot(null, app, working)); // <temp>/content
        Directory.CreateDirectory(nearest);
        Assert.Equal(nearest, Resources.DefaultContentRoot("", app, working));
    }
}
