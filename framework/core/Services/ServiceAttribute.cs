namespace Vantor;

/// <summary>Marks an instance field or property that <see cref="ServiceProvider.Build{T}(T)"/> fills.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ServiceAttribute : Attribute
{
}
