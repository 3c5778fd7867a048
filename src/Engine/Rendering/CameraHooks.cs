namespace Engine.Rendering;

/// <summary>
/// A behaviour on a camera's object that runs right after that camera has drawn its view (and after any
/// <see cref="ICameraImageEffect"/> has written the result), still inside the frame's drawing.
/// </summary>
/// <remarks>Work that must see a finished view, or that draws into other targets once per rendered frame, goes here.</remarks>
public interface ICameraPostRender
{
    void OnPostRender(Camera camera);

    /// <summary>False while the hook has nothing to do after the next view, so a still frame need not be drawn for it.</summary>
    bool HasWork => true;
}

/// <summary>
/// A behaviour on a camera's object that post-processes its view: the camera draws into <c>source</c> (a texture of
/// the camera's pixel size with a depth buffer) instead of its target, and the effect must draw the result into
/// <c>destination</c>: the camera's target texture, or null for the window.
/// </summary>
/// <remarks>Only the first enabled effect on the object runs.</remarks>
public interface ICameraImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);

    /// <summary>True if, from an unchanged source, the effect would write what it wrote last time (no clock, no setting changed).</summary>
    bool WritesAsBefore => false;
}
