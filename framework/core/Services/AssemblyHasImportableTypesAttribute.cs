namespace Vantor;

/// <summary>Only code modules with this mark are searched for importable classes.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class AssemblyHasImportableTypesAttribute : Attribute
{
}
