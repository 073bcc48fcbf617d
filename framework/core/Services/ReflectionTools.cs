namespace Vantor;

public static class ReflectionTools
{
    public static readonly TypeImporter typeImporter = new();

    /// <summary>Exists, is not abstract, and is not generic (open or closed).</summary>
    public static bool IsTypeConcrete(Type? type) => type is { IsAbstract: false, IsGenericType: false };

    /// <summary>True when the type or a base class is made from the generic definition; interfaces are not examined.</summary>
    public static bool DoesImplementGenericType(Type type, Type genericType)
    {
        if (!genericType.IsGenericTypeDefinition)
            throw new ArgumentException("The argument " + genericType.FullName + " must be a generic type definition", nameof(genericType));
        for (var t = type; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == genericType) return true;
        return false;
    }
}
