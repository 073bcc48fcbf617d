namespace Orvia;

/// <summary>Modifiers are donated in two passes: the ones that scale other modifiers first.</summary>
public enum ModifierPhase
{
    metaModifiers = 0,
    normal = 1,
}
