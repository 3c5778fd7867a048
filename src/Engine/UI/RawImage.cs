using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shows any texture, a render texture too, stretched over its rectangle through a UV rectangle.</summary>
public sealed class RawImage : Graphic
{
    Texture? texture;
    Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { if (texture == value) return; texture = value; SetVerticesDirty(); } }
    /// <summary>The part of the texture shown, in texture coordinates (origin bottom-left).</summary>
    public Rect UvRect { get => uvRect; set { if (uvRect == value) return; uvRect = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => texture;

    /// <summary>Sizes the rectangle to the texture's pixels over the UV rectangle.</summary>
    public void SetNativeSize()
    {
        if (texture is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddQuad(RectTransform.Rect, uvRect, Color);
    }
}
