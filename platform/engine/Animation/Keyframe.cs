namespace Engine.Animation;

/// <summary>
/// One key of a curve. Tangents are slopes (value per unit time) on each side of the key;
/// an infinite tangent makes the segment hold the earlier key's value (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
