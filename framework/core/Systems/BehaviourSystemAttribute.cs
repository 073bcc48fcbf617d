namespace Vantor;

/// <summary>Decorates fields that refer to systems, for tools; it does nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BehaviourSystemAttribute : Attribute
{
}
