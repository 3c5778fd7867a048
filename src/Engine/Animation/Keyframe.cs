namespace Engine.Animation;

/// <summary>A value at a time on a curve, with the slopes the curve leaves and enters it by.</summary>
/// <remarks>An infinite tangent makes the segment on that side hold its start value (a step).</remarks>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
