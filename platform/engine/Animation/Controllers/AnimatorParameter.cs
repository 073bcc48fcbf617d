namespace Engine.Animation;

/// <summary>A parameter a controller declares, with the value an animator starts with (bools and triggers: non-zero is set).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
