namespace Framework;

/// <summary>A range of floats configured in content, such as the value range of a material binding.</summary>
public record struct FloatRange(float Min, float Max);
