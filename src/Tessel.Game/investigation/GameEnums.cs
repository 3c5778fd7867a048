namespace Tessel.Game.Investigation;

/// <summary>What a one- or two-finger drag is doing to the sample.</summary>
public enum ActionState
{
    None = 0,
    Panning = 1,
    Rotating = 2,
}

/// <summary>Who owns the view.</summary>
public enum CameraMode
{
    /// <summary>The learner turns, pans and zooms.</summary>
    Normal = 0,
    /// <summary>The stream test holds the view; turning, panning and part selection wait.</summary>
    BacteriaStreaming = 1,
    /// <summary>The sample is hidden behind a screen.</summary>
    Disabled = 2,
}
