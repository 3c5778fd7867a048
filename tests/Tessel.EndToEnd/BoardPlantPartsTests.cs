using Engine;
using Engine.UI;
using Tessel.Game.Screens;

namespace Tessel.EndToEnd;

/// <summary>The sample's parts beside the diagnosis board, clicked through the event system.</summary>
public sealed class BoardPlantPartsTests
{
    [Fact]
    public void TheBoardShowsAPartWithItsBackgroundPerSamplePart_HighlightsNone_AndAClickOpensThatPartsTrayGroup()
    {
        using var world = new BoardWorld();
        var strip = Component.FindObjectOfType<UIPlantPartsElimination>()!;
        int parts = world.Manager.PlantParts.Count;
        Assert.True(parts >= 2 && parts < strip.PlantPartButtons.Count, "the scenario no longer shows the hidden buttons");

        Assert.Equal(Enumerable.Range(0, strip.PlantPartBGs.Count).Select(i => i < parts), strip.PlantPartBGs.Select(b => b.GameObject.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, strip.PlantPartButtons.Count).Select(i => i < parts), strip.PlantPartButtons.Select(b => b.GameObject.ActiveSelf));
        for (int i = 0; i < parts; i++)
        {
            var image = strip.PlantPartButtons[i].GetComponent<Image>()!;
            // Every part in its plain form and full colour: the investigation's selection does not carry over.
            Assert.Equal(world.Manager.PlantParts[i].PlantPartData!.Icon!.GetResource<Sprite>(), image.Sprite);
            Assert.Equal(1f, image.Color.A);
        }

        int selected = world.Manager.SelectedPlantPartIndex;
        var second = world.Tray.SymptomGroups.Single(g => g.PlantPart == world.Manager.PlantParts[1]);
        Assert.True(second.HasAnySymptoms);
        world.Click(strip.PlantPartButtons[1]);
        world.Host.Step(30);
        Assert.Same(second, world.Tray.CurrentExpandedGroup);
        Assert.Equal(selected, world.Manager.SelectedPlantPartIndex);
        Assert.Same(world.Manager.PlantParts[1].PlantPartData!.Icon!.GetResource<Sprite>(), strip.PlantPartButtons[1].GetComponent<Image>()!.Sprite);

        // The digit keys switch the sample in the investigation; on the board they do nothing.
        world.Host.Input.Tap(world.Host.Input.NextFrame, Engine.Input.Key.D1 + (selected == 0 ? 1 : 0));
        world.Host.Step(10);
        Assert.Equal(selected, world.Manager.SelectedPlantPartIndex);
        Assert.True(!world.Errors.Any(), string.Join("\n", world.Errors));
    }
}
