/*
 * Checks how resources are looked up by path and type, cached, and reported when missing. Most
 * tests install a fake provider that records each request, so the request list shows whether a
 * load came from the cache or went to the provider. Prefabs take another route, through registered
 * template builders. The second class uses the default provider against real files in a temporary
 * content folder. Each test owns a host, and results shared between the manager and
 * ResourceReference show that both use one cache.
 */
using Engine;
using Engine.Audio;
using Framework.Content;
using Resources = Framework.Content.ResourceManager;

namespace Tessel.Game.Tests.Framework;

public class ResourceManagerTests
{
    static AudioClip Clip(string name) => AudioClip.Create(name, new float[441]);

    [Fact]
    public void SamePathTwice_ReturnsTheSameObject_AndAsksTheProviderOnce()
    {
        using var fw = new FrameworkHost();
        var clip = Clip("click");
        var provider = new FakeResourceProvider().With("Sounds/click", clip).Install();

        var first = Resources.Get().Load<AudioClip>("Sounds/click");
        // Loading through a reference instead of the manager proves that the two share the cache,
        // since the provider is asked only once.
        var second = new ResourceReference("Sounds/click").GetResource<AudioClip>();

        Assert.Same(clip, first);
        Assert.Same(clip, second);
        Assert.Equal(new[] { ("Sounds/click", typeof(AudioClip)) }, provider.Requests);
    }

    [Fact]
    public void MissingPath_IsAskedOfTheProviderOnEveryCall_AndLogged()
    {
        using var fw = new FrameworkHost();
        var provider = new FakeResourceProvider().Install();
        var manager = Resources.Get();
        // Drops whatever start-up logged, so the exact comparison below covers just the three
        // loads.
        fw.Lines.Clear();

        Assert.Null(manager.Load<AudioClip>("Sounds/none"));
        Assert.Null(manager.Load<AudioClip>("Sounds/none"));
        Assert.Null(manager.Load<AudioClip>("Sounds/none"));

        Assert.Equal(3, provider.Requests.Count);
        // Five lines come from three calls, and they are compared in order and to the letter,
        // including the leading space in " Asset not found". Changing the wording or the order of
        // the logging breaks this test.
        Assert.Equal(new[]
        {
            "Failed to find resource: Sounds/none",
            " Asset not found",
            "Failed to find resource: Sounds/none, Engine.Audio.AudioClip",
            " Asset not found",
            "Failed to find resource: Sounds/none, Engine.Audio.AudioClip",
        }, fw.TextsOn(LogChannel.Info));
    }

    [Fact]
    public void ResourceThatAppearsAfterAMiss_IsFoundAndThenCached()
    {
        using var fw = new FrameworkHost();
        var provider = new FakeResourceProvider().Install();
        var manager = Resources.Get();
        // The miss must not be remembered, or the clip registered next would stay invisible.
        Assert.Null(manager.Load<AudioClip>("late"));

        var clip = Clip("late");
        provider.With("late", clip);

        Assert.Same(clip, manager.Load<AudioClip>("late"));
        Assert.Same(clip, manager.Load<AudioClip>("late"));
        // One request for the miss and one for the first hit; the last load is answered from the
        // cache.
        Assert.Equal(2, provider.Requests.Count);
    }

    [Fact]
    public void SamePathUnderTwoTypes_IsLoadedAndCachedPerType()
    {
        using var fw = new FrameworkHost();
        var clip = Clip("both");
        var text = "both as text";
        var provider = new FakeResourceProvider().With("both", clip).With("both", text).Install();
        var manager = Resources.Get();

        Assert.Same(clip, manager.Load<AudioClip>("both"));
        Assert.Same(text, manager.Load<string>("both"));
        Assert.Same(clip, manager.Load<AudioClip>("both"));
        Assert.Same(text, manager.Load<string>("both"));

        // Four loads lead to two requests, so the cache key has to hold the type as well as the
        // path. With the path alone, the second load would find the clip where text was asked for.
        Assert.Equal(new[] { ("both", typeof(AudioClip)), ("both", typeof(string)) }, provider.Requests);
    }

    [Fact]
    public void LoadPrefab_ReturnsTheRegisteredTemplate_WhoseInstancesAreFreshTrees()
    {
        using var fw = new FrameworkHost();
        // The builder makes a parent with one child, so the test can tell whether instantiating
        // copies the whole tree and not just the root.
        Templates.Register("Plants/TestLeaf", () =>
        {
            var leaf = new GameObject("Leaf");
            new GameObject("Vein").Transform.SetParent(leaf.Transform, false);
            return leaf;
        });

        var template = ResourceManager.LoadPrefab("Plants/TestLeaf");

        Assert.NotNull(template);
        var a = Component.Instantiate(template);
        var b = Component.Instantiate(template);
        Assert.NotSame(a, b);
        // The child is read from the instance, which shows that the copy went below the root.
        Assert.Equal("Vein", a.Transform.GetChild(0).Name);
        Assert.Contains("ResourceManager:LoadPrefab: Plants/TestLeaf", fw.TextsOn(LogChannel.Info));
        Assert.Empty(fw.TextsOn(LogChannel.Error));
    }

    [Fact]
    public void LoadPrefab_OfAnUnknownName_LogsAnErrorAndReturnsNothing()
    {
        using var fw = new FrameworkHost();

        Assert.Null(ResourceManager.LoadPrefab("Plants/NoSuchPart"));

        // An unknown prefab is logged on the error channel, unlike a missing resource, which is
        // logged as information.
        Assert.Equal(new[] { "ResourceManager::LoadPrefab - Could not find: 'Plants/NoSuchPart'" }, fw.TextsOn(LogChannel.Error));
    }
}

public class EngineResourceProviderTests
{
    [Fact]
    public void DefaultProvider_LoadsContentFilesByPathWithoutExtension_AndMissesYieldNothing()
    {
        using var fw = new FrameworkHost();
        var folder = Directory.CreateTempSubdirectory("tessel-content-");
        // The content root is static and outlives the host, so it is saved here and restored in
        // the finally block; otherwise later tests would look in a deleted folder.
        var previousRoot = Engine.Platform.Resources.ContentRoot;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Texts"));
            File.WriteAllText(Path.Combine(folder.FullName, "Texts", "greeting.txt"), "hello, grower");
            Engine.Platform.Resources.ContentRoot = folder.FullName;

            var manager = Resources.Get();
            // The path leaves out ".txt" and uses a forward slash, relative to the content root.
            var text = manager.Load<Engine.Platform.TextAsset>("Texts/greeting");

            Assert.Equal("hello, grower", text?.Text);
            // Being the same object, not merely equal text, shows that the file's asset was
            // cached.
            Assert.Same(text, new ResourceReference("Texts/greeting").GetResource<Engine.Platform.TextAsset>());
            Assert.Null(manager.Load<Engine.Platform.TextAsset>("Texts/farewell"));
        }
        finally
        {
            Engine.Platform.Resources.ContentRoot = previousRoot;
            folder.Delete(recursive: true);
        }
    }
}
