using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tessel.Game.Tools;

/// <summary>Draws a texture in a 512 × 512 square at the top left of the screen with its own copy of a material, to look at a baked or generated texture.</summary>
public sealed class DebugTextureView : OverlayBehaviour
{
    public const float SIZE = 512;

    public Texture? TheTexture;
    public Material? DrawMat;
    Material? drawMaterial;
    static readonly int[] quad = [0, 1, 2, 2, 3, 0];
    readonly UIVertex[] corners = new UIVertex[4];

    protected override void Start()
    {
        if (DrawMat is not null) drawMaterial = new Material(DrawMat);
    }

    public override void Draw(IGraphicsBackend graphics)
    {
        if (TheTexture is null) return;
        var white = new Color32(255, 255, 255, 255);
        // The texture's bottom-left (uv 0, 0) at the square's bottom-left.
        corners[0] = new UIVertex(new Vector2(0, SIZE), white, new Vector2(0, 0));
        corners[1] = new UIVertex(new Vector2(SIZE, SIZE), white, new Vector2(1, 0));
        corners[2] = new UIVertex(new Vector2(SIZE, 0), white, new Vector2(1, 1));
        corners[3] = new UIVertex(new Vector2(0, 0), white, new Vector2(0, 1));
        graphics.DrawTriangles(TheTexture, corners, quad, drawMaterial);
    }
}
