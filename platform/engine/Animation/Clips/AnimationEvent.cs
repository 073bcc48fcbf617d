namespace Engine.Animation;

/// <summary>
/// A call made at a point of a clip: the method named <see cref="FunctionName"/> on the components of the
/// animator's object, with <see cref="Argument"/> when the method takes one string.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, string? Argument = null);
