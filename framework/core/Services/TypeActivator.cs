using System.Reflection;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Creates the classes of one family from a short, case-sensitive type id written in data. When
/// two classes share an id, the one found later wins.
/// </summary>
public sealed class TypeActivator<T> where T : class
{
    private Dictionary<HashedString, Type>? types;

    public IReadOnlyDictionary<HashedString, Type> GetActivatibleTypes()
    {
        if (types is not null) return types;
        var map = new Dictionary<HashedString, Type>();
        foreach (var type in ReflectionTools.typeImporter.ImportTypes<T>())
            map[GetTypeID(type)] = type;
        return types = map;
    }

    /// <summary>The class's own last id mark; without one (or with an empty id) its short name.</summary>
    public static HashedString GetTypeID(Type type)
    {
        var id = type.GetCustomAttributes<TypeActivatorIDAttribute>(false).LastOrDefault()?.id;
        return HashedString.IsNullOrEmpty(id) ? new HashedString(type.Name) : id!;
    }

    public T? CreateInstance(HashedString typeID, params object?[]? arguments)
    {
        if (typeID is null || !GetActivatibleTypes().TryGetValue(typeID, out var type))
        {
            Log.Error($"[TypeActivator] Unknown {typeof(T).Name} type \"{typeID?.originalString}\"");
            return null;
        }
        try
        {
            return Activator.CreateInstance(type, arguments is { Length: > 0 } ? arguments : null) as T;
        }
        catch (Exception e)
        {
            Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e,
                $"[TypeActivator] Could not create {typeof(T).Name} type \"{typeID.originalString}\"");
            return null;
        }
    }
}
