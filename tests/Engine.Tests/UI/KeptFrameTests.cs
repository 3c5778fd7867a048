/*
 * Runs a GameLoop one frame at a time and checks which backend call brought each frame to the
 * screen. KeepingGraphics logs "drawn", "kept" or "shown" for each frame and hands the drawing
 * itself to a RecordingGraphics. Screenful sets up the loop with a small canvas, and its Step runs
 * a frame and returns the latest word, so a test is a comparison of word sequences. The engine's
 * state is static, which is why Screenful resets it both when built and when disposed.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.UI.UiFixture;

namespace Engine.Tests.UI;

/// <summary>A still screen is drawn aside once and shown again; anything that changes it draws it again.</summary>
public sealed class KeptFrameTests
{
    /// <summary>Records how each frame reached the screen; the drawing itself goes to a recording surface.</summary>
    sealed class KeepingGraphics(int width, int height) : IGraphicsBackend, IFrameKeeper
    {
        public readonly RecordingGraphics Inner = new(width, height);
        public readonly List<string> Frames = new();
        /// <summary>
        /// True from BeginKeptFrame until EndFrame, which moves the value into HasKeptFrame.
        /// </summary>
        bool drawingKept;

        public int Width => Inner.Width;
        public int Height => Inner.Height;
        /// <summary>
        /// Both Begin methods clear this and EndFrame alone can set it, so a kept frame counts as
        /// available only once it has been completed.
        /// </summary>
        public bool HasKeptFrame { get; private set; }
        public void BeginFrame(Color clear) { HasKeptFrame = false; Frames.Add("drawn"); Inner.BeginFrame(clear); }
        public void BeginKeptFrame(Color clear) { HasKeptFrame = false; drawingKept = true; Frames.Add("kept"); Inner.BeginFrame(clear); }
        /// <summary>
        /// Leaves HasKeptFrame set, so the same picture can be shown repeatedly. An EndFrame after
        /// this call would clear it, because drawingKept is false by then.
        /// </summary>
        public void ShowKeptFrame() { Assert.True(HasKeptFrame); Frames.Add("shown"); }
        public void EndFrame() { Inner.EndFrame(); HasKeptFrame = drawingKept; drawingKept = false; }
        public void FillRect(Rect rect, Color color) => Inner.FillRect(rect, color);
        public void FillRoundedRect(Rect rect, float radius, Color color) => Inner.FillRoundedRect(rect, radius, color);
        public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Normal) => Inner.DrawText(text, topLeft, size, color, style);
        public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) => Inner.MeasureText(text, size, style);
        public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Material? material = null) => Inner.DrawTriangles(texture, vertices, indices, material);
        public void DrawGlyphs(ReadOnlySpan<GlyphDraw> glyphs) => Inner.DrawGlyphs(glyphs);
        public void PushClip(Rect rect) => Inner.PushClip(rect);
        public void PopClip() => Inner.PopClip();
    }

    /// <summary>
    /// Draws the same square each time, yet the test that adds it expects no frame to be kept while
    /// it is present.
    /// </summary>
    sealed class Overlay : OverlayBehaviour
    {
        public override void Draw(IGraphicsBackend graphics) => graphics.FillRect(new Rect(0, 0, 10, 10), Color.White);
    }

    sealed class Screenful : IDisposable
    {
        public readonly KeepingGraphics Graphics = new(640, 360);
        public readonly GameLoop Loop;
        public readonly Image Panel;
        public readonly RawImage Picture;
        public readonly Texture2D Painting = Texture2D.Create(4, 4, new Color32(255, 255, 255), "painting");
        public readonly Text Label;
        float clock;

        public Screenful()
        {
            // Must come before the loop and canvas are made, so that they start from fresh shared
            // state and not from what an earlier test left.
            GameLoop.ResetEngine();
            Loop = new GameLoop(Graphics, new ScriptedInput(), new RecordingRenderer());
            Screen.SetSize(640, 360);
            var root = Canvas(mode: ScaleMode.ConstantPixelSize).Transform;
            Panel = Add<Image>(Rect(root, "panel", new Vector2(200, 100)));
            // The offsets keep the elements apart: the panel spans -100 to 100 across, the picture
            // -225 to -175, and the label sits above both. A change to one is therefore not
            // covered by another.
            Picture = Add<RawImage>(Rect(root, "picture", new Vector2(50, 50), new Vector2(-200, 0)));
            Picture.Texture = Painting;
            Label = Add<Text>(Rect(root, "label", new Vector2(200, 40), new Vector2(0, 100)));
            Label.Font = TestFonts.Family();
            Label.Value = "Leaf";
        }

        /// <summary>
        /// Relies on RunFrame logging one entry per frame; if a frame logged nothing, the word of
        /// the frame before would be returned again.
        /// </summary>
        public string Step()
        {
            clock += 1f / 60;
            Loop.RunFrame(1f / 60, clock);
            return Graphics.Frames[^1];
        }

        public void Dispose() => GameLoop.ResetEngine();
    }

    /// <summary>
    /// Each name must match a case in the switch below. A name without one would change nothing,
    /// and the test would fail on seeing "shown" where it expects "drawn".
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a colour", "a move", "a text", "a texture's pixels", "a hidden element", "the clear colour", "the window's size",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AStillScreen_IsKeptThenShownAgain_AndAChangeDrawsItAgain(string change)
    {
        using var world = new Screenful();
        // The first frame has nothing to be compared with and is drawn directly. The second finds
        // the screen unchanged and is drawn aside, and later ones reuse it.
        Assert.Equal(["drawn", "kept", "shown", "shown"], Enumerable.Range(0, 4).Select(_ => world.Step()));

        switch (change)
        {
            case "a colour": world.Panel.Color = Color.Black; break;
            case "a move": world.Panel.RectTransform.AnchoredPosition = new Vector2(3, 0); break;
            case "a text": world.Label.Value = "Root"; break;
            // No pixel is altered; the call to Apply alone has to count as a change.
            case "a texture's pixels": world.Painting.Apply(); break;
            case "a hidden element": world.Picture.GameObject.SetActive(false); break;
            case "the clear colour": DrawList.ClearColor = Color.Black; break;
            // The backend and Screen each hold a size, so both are set to keep them in agreement.
            case "the window's size": world.Graphics.Inner.Width = 600; Screen.SetSize(600, 360); break;
        }

        // A changed frame is drawn directly, not aside; keeping starts again with the next
        // unchanged one.
        Assert.Equal(["drawn", "kept", "shown"], Enumerable.Range(0, 3).Select(_ => world.Step()));
    }

    [Fact]
    public void ADrawerThatCannotTellItIsStill_HasEveryFrameDrawn()
    {
        using var world = new Screenful();
        world.Step();
        world.Step();
        // Two steps have already produced a kept frame, so the next would have been "shown". Three
        // "drawn" in a row prove that the overlay prevents keeping altogether and does not merely
        // count as a single change.
        new GameObject("overlay").AddComponent<Overlay>();
        Assert.Equal(["drawn", "drawn", "drawn"], Enumerable.Range(0, 3).Select(_ => world.Step()));
    }
}
