/*
 * Builds the gallery scene without a window and checks the state of its widgets instead of pixels.
 * Each test takes its own host from Gallery, which registers and loads the scene and steps five
 * frames before anything is looked up. The test then disposes that host.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Tessel.App.Scenes;

namespace Tessel.EndToEnd;

/// <summary>The gallery's widgets on the headless host: what a careless drag and long names do.</summary>
public class GallerySceneTests
{
    static HeadlessHost Gallery()
    {
        var host = new HeadlessHost();
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
        host.LoadScene(GalleryScene.Name);
        host.Step(5);
        return host;
    }

    static Vector2 ScreenCentre(RectTransform rt)
    {
        var r = rt.WorldRect;
        return new Vector2(r.Center.X, r.Center.Y);
    }

    [Fact]
    public void CardLetGoOutsideEveryTray_GlidesBackToItsOwnPlace()
    {
        using var host = Gallery();
        var stem = Component.FindObjectsOfType<SampleCard>().Single(c => c.Name == "Stem");
        var tray = stem.Home!;
        var rt = (RectTransform)stem.Transform;
        int index = rt.GetSiblingIndex();
        var slot = rt.AnchoredPosition;
        var from = ScreenCentre(rt);

        // Up over the panel's heading, where no tray is.
        host.Input.Drag(host.Input.NextFrame, from, from + new Vector2(-40, 110), frames: 10);
        // The drag lasts 10 frames, so 12 steps end just after the release, with the glide still
        // under way; the 30 below let it finish.
        host.Step(12);
        var justLetGo = rt.AnchoredPosition;
        host.Step(30);

        Assert.Same(tray, stem.Home);
        Assert.Same(tray.Slots, rt.Parent);
        Assert.Equal(index, rt.GetSiblingIndex());
        // A card that snapped back would already be at distance 0 here.
        Assert.True(Vector2.Distance(justLetGo, slot) > 20, "the card jumped home instead of gliding");
        Assert.True(Vector2.Distance(rt.AnchoredPosition, slot) < 0.01f);
    }

    [Fact]
    public void SymptomCardTitles_WrapBetweenWords_AndAreNeverCut()
    {
        using var host = Gallery();
        var titles = Component.FindObjectsOfType<Text>().Where(t => t.Name == "Title" && t.Transform.Parent?.Parent?.Name == "Content").ToList();

        // The exact count also keeps the loop from passing on an empty list.
        Assert.Equal(10, titles.Count);
        foreach (var title in titles)
        {
            var layout = title.CachedTextGenerator;
            Assert.True(layout.Fits, $"'{title.Value}' does not fit its card");
            // The first line has no break before it and is skipped; a second line starting at
            // index 7 needs a space at index 6.
            Assert.Equal(title.Value.Length, layout.CharacterCountVisible);
            // Every line break falls at a space: no word is split.
            foreach (var line in layout.Lines.Skip(1))
                Assert.Equal(' ', title.Value[line.StartCharIndex - 1]);
        }
        // At least one title must wrap, or the check of line breaks would have tested nothing.
        Assert.Contains(titles, t => t.CachedTextGenerator.LineCount == 2);
    }
}
