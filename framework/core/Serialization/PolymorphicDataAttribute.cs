namespace Vantor;

/// <summary>
/// Marks a family of polymorphic data: a base class or interface whose concrete classes data may
/// name in "$type" (a purchasable's cost, a condition, a dynamic number, …). A class of the
/// system's own assemblies is built from a type name only when it belongs to such a family, so a
/// save or download can never create an arbitrary class through a member typed object.
/// Put it on the family's root; every class deriving from it or implementing it is then allowed.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, Inherited = false)]
public sealed class PolymorphicDataAttribute : Attribute
{
}
