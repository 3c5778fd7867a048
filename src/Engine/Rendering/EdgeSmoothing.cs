using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Smooths the staircase edges of its camera's view with one post-processing pass (the shader "Hidden/Fxaa"): the
/// camera draws into a texture, and edges found by luma contrast are blended along their direction into the
/// target. A few taps per pixel, far cheaper under software GL than multisampling the whole frame.
/// </summary>
public sealed class EdgeSmoothing : Behaviour, ICameraImageEffect
{
    public const string ShaderName = "Hidden/Fxaa";

    Material? material;
    bool missing;
    float? written;

    /// <summary>How much contrast, relative to the brighter side, counts as an edge; lower smooths more.</summary>
    public float EdgeThreshold { get; set; } = 0.0625f;

    public bool WritesAsBefore => written == EdgeThreshold;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        written = EdgeThreshold;
        if (material is null && !missing)
        {
            var shader = Shader.Find(ShaderName);
            if (shader is null) missing = true;
            else material = new Material(shader) { Name = "Edge Smoothing" };
        }
        if (material is null)
        {
            // Without the shader the view still reaches the screen, only unsmoothed.
            Graphics.Blit(source, destination);
            return;
        }
        source.FilterMode = FilterMode.Bilinear;
        material.SetVector("_MainTex_TexelSize", new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
        material.SetFloat("_EdgeThreshold", EdgeThreshold);
        Graphics.Blit(source, destination, material);
    }
}
