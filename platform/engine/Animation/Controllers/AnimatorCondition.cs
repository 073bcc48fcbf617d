namespace Engine.Animation;

/// <summary>One test of a parameter; the numeric modes compare ints and floats with <see cref="Threshold"/>.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
