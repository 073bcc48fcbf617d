using System.Text.Json;

namespace Engine.Animation.Serialization;

// The shapes of the animation files, as System.Text.Json reads them. Every member is optional here;
// AnimationAssets checks what a clip or controller needs and logs what it has to skip.

internal sealed class ClipDocument
{
    public string? Name { get; set; }
    public float? Length { get; set; }
    public bool Loop { get; set; }
    public List<TrackDocument>? Tracks { get; set; }
    public List<EventDocument>? Events { get; set; }
}

internal sealed class TrackDocument
{
    public string? Path { get; set; }
    public string? Property { get; set; }
    /// <summary>"linear" (default), "smooth" (flat at every key) or "step".</summary>
    public string? Interpolation { get; set; }
    /// <summary>Each key is [time, value] or [time, value, inTangent, outTangent].</summary>
    public List<float[]>? Keys { get; set; }
}

internal sealed class EventDocument
{
    public float Time { get; set; }
    public string? Function { get; set; }
    public string? Argument { get; set; }
}

internal sealed class ControllerDocument
{
    public string? Name { get; set; }
    public List<ParameterDocument>? Parameters { get; set; }
    public List<LayerDocument>? Layers { get; set; }
}

internal sealed class ParameterDocument
{
    public string? Name { get; set; }
    /// <summary>"trigger", "bool", "int" or "float".</summary>
    public string? Type { get; set; }
    /// <summary>A number, or true/false for bools.</summary>
    public JsonElement? Default { get; set; }
}

internal sealed class LayerDocument
{
    public string? Name { get; set; }
    public string? DefaultState { get; set; }
    public List<StateDocument>? States { get; set; }
    public List<TransitionDocument>? AnyState { get; set; }
}

internal sealed class StateDocument
{
    public string? Name { get; set; }
    /// <summary>A clip's resource path, or a clip written in place.</summary>
    public JsonElement? Clip { get; set; }
    public float? Speed { get; set; }
    public bool? Loop { get; set; }
    public List<TransitionDocument>? Transitions { get; set; }
    public List<BehaviourDocument>? Behaviours { get; set; }
}

internal sealed class TransitionDocument
{
    public string? To { get; set; }
    public List<ConditionDocument>? Conditions { get; set; }
    public float? ExitTime { get; set; }
    public float? Duration { get; set; }
    public bool CanTransitionToSelf { get; set; }
}

internal sealed class ConditionDocument
{
    public string? Parameter { get; set; }
    /// <summary>"if" (default), "ifNot", "greater", "less", "equals" or "notEqual".</summary>
    public string? Mode { get; set; }
    public float Threshold { get; set; }
}

internal sealed class BehaviourDocument
{
    public string? Type { get; set; }
    public Dictionary<string, string>? Properties { get; set; }
}
