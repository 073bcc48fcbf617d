namespace Engine.Animation;

public enum AnimatorParameterType
{
    /// <summary>Stays set until a transition that tests it fires, or until it is reset.</summary>
    Trigger,
    Bool,
    Int,
    Float,
}
