namespace Vantor;

/// <summary>The short id under which a class of a family is created from data. Not inherited.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = true)]
public sealed class TypeActivatorIDAttribute : Attribute
{
    public readonly HashedString id;

    public TypeActivatorIDAttribute(string id) => this.id = id;
}
