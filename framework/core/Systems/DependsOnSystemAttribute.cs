namespace Vantor;

/// <summary>Declares that a system waits for another system to be ready. Read with inheritance.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class DependsOnSystemAttribute : Attribute
{
    public readonly Type? dependentType;
    public readonly string? dependentTypeFullName;
    public readonly bool isWeak;

    public DependsOnSystemAttribute(Type dependentType, bool isWeak = false)
    {
        this.dependentType = dependentType;
        dependentTypeFullName = dependentType.FullName;
        this.isWeak = isWeak;
    }

    /// <summary>By exact full class name.</summary>
    public DependsOnSystemAttribute(string dependentTypeFullName, bool isWeak = false)
    {
        this.dependentTypeFullName = dependentTypeFullName;
        this.isWeak = isWeak;
    }
}
