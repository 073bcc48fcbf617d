namespace Vantor;

/// <summary>
/// Marks an assembly built on the framework whose polymorphic data types may be named in saves, caches and
/// downloads: the allow-list binder accepts its type names once the assembly is loaded. The framework's own
/// assemblies need no mark.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class DataTypesAssemblyAttribute : Attribute;
