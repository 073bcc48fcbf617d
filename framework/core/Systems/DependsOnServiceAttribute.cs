namespace Vantor;

/// <summary>Declares that a system waits for a service of the default registry. Read with inheritance.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class DependsOnServiceAttribute : Attribute
{
    public readonly Type DependentType;

    public DependsOnServiceAttribute(Type dependentType) => DependentType = dependentType;
}
