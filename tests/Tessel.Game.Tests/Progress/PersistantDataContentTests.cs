/*
 * Checks how the persistent data service gets its content when GameData is read before anything
 * was assigned to it. Each test points the global content root at a folder of its own, then takes
 * the service and reads GameData, which triggers the load. Good content is published through the
 * resource manager, while content with errors makes the read throw.
 */
using Engine;
using Tessel.Game.Content;
using Tessel.Game.Progress;
using Tessel.Game.Tests.Content;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Tests.Localization;

namespace Tessel.Game.Tests.Progress;

/// <summary>Where the service takes its content root from when none is configured.</summary>
public sealed class PersistantDataContentTests : IDisposable
{
    readonly DataFolder data = new();
    readonly FrameworkHost fw = new();
    /// <summary>
    /// Read before a test body changes the global root, so Dispose can put it back for the tests
    /// that follow.
    /// </summary>
    readonly string contentRoot = Engine.Platform.Resources.ContentRoot;

    public void Dispose()
    {
        Engine.Platform.Resources.ContentRoot = contentRoot;
        fw.Dispose();
        data.Dispose();
    }

    [Fact]
    public void WithoutConfiguredContent_TheContentFolderIsLoadedAndPublished()
    {
        using var folder = new ContentFolder();
        Engine.Platform.Resources.ContentRoot = folder.Root;
        var service = PersistantData.Get();

        var root = service.GameData;

        // Same instance, not an equal copy: loading by path returns the object the service holds.
        Assert.Same(root, global::Framework.Content.ResourceManager.Get().Load<GameData>(ContentLibrary.GameDataResourcePath));
        Assert.Same(root.ScenarioGroups[0].Scenarios[0], service.GetScenarioById(1));
    }

    [Fact]
    public void ContentWithErrors_RefusesToStart_AndReportsEveryError()
    {
        using var folder = new ContentFolder().Write("scenarios/one.yaml", "id: 1\nplantInfo: nowhere\n");
        Engine.Platform.Resources.ContentRoot = folder.Root;
        var service = PersistantData.Get();

        Assert.Throws<InvalidOperationException>(() => service.GameData);
        Assert.Contains(fw.TextsOn(LogChannel.Info), l => RichText.Strip(l).StartsWith("Error: Content: "));
    }
}
