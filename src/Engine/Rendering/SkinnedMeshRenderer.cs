namespace Engine.Rendering;

/// <summary>Draws its own mesh as it is: a mesh an animation may replace or edit, without bone skinning.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    internal override Mesh? DrawnMesh => SharedMesh;
}
