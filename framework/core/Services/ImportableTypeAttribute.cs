namespace Vantor;

/// <summary>Marks a class the type importer finds. Subclasses inherit the mark unless they carry their own.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = true)]
public sealed class ImportableTypeAttribute : Attribute
{
    public readonly ImportableTypeMethod method;

    public ImportableTypeAttribute(ImportableTypeMethod method) => this.method = method;
}
