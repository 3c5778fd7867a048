using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A graphic whose triangles a subclass builds, such as a chart: override <see cref="OnPopulateMesh"/> and
/// add corners (local units, origin at the pivot) and triangles; call <see cref="Graphic.SetVerticesDirty"/>
/// when the data behind them changes. A texture is optional.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    Texture? texture;

    /// <summary>The texture the mesh's UVs sample; null draws in the vertex colours alone.</summary>
    public Texture? Texture { get => texture; set { if (texture == value) return; texture = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => texture;

    protected abstract override void OnPopulateMesh(VertexHelper vh);
}
