using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Vantor;

/// <summary>
/// Resolves "$type" names only to the system's own classes (assemblies Vantor, Orvia and the
/// engine's), to the standard collections of them, and to plain values inside those collections.
/// Type names come from outside data (downloads, cloud saves, caches), so a name is checked
/// before anything is loaded for it; an unknown or disallowed name is an error.
/// </summary>
public sealed class AllowListSerializationBinder : ISerializationBinder
{
    private static readonly HashSet<string> ownAssemblies = ["Vantor", "Orvia", "Engine"];

    private static readonly HashSet<string> standardAssemblies =
        ["System.Private.CoreLib", "mscorlib", "System.Collections", "System.Runtime", "netstandard"];

    private static readonly HashSet<string> standardCollections =
    [
        "System.Collections.Generic.List`1",
        "System.Collections.Generic.Dictionary`2",
        "System.Collections.Generic.HashSet`1",
        "System.Collections.Generic.LinkedList`1",
        "System.Collections.Generic.Queue`1",
        "System.Collections.Generic.Stack`1",
        "System.Collections.Generic.SortedDictionary`2",
        "System.Collections.Generic.SortedList`2",
        "System.Collections.Generic.SortedSet`1",
        "System.Collections.Generic.KeyValuePair`2",
        "System.Nullable`1",
    ];

    private static readonly HashSet<string> plainValues =
    [
        "System.Object", "System.String", "System.Boolean", "System.Char",
        "System.Byte", "System.SByte", "System.Int16", "System.UInt16", "System.Int32", "System.UInt32",
        "System.Int64", "System.UInt64", "System.Single", "System.Double", "System.Decimal",
        "System.DateTime", "System.DateTimeOffset", "System.TimeSpan", "System.Guid",
    ];

    private static readonly object gate = new();
    private static HashSet<string> extraAssemblies = [];
    private readonly DefaultSerializationBinder resolver = new();

    /// <summary>Lets test fixtures outside the product assemblies take part.</summary>
    internal static void AllowAssembly(string name)
    {
        lock (gate) extraAssemblies = [.. extraAssemblies, name];
    }

    public Type BindToType(string? assemblyName, string typeName)
    {
        if (!TypeNameParser.TryParse(typeName, assemblyName, out var parsed) || !IsAllowed(parsed, topLevel: true))
            throw Disallowed(assemblyName, typeName);
        var type = resolver.BindToType(assemblyName, typeName);
        if (!IsAllowed(type, topLevel: true)) throw Disallowed(assemblyName, typeName);
        return type;
    }

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName) =>
        resolver.BindToName(serializedType, out assemblyName, out typeName);

    private static JsonSerializationException Disallowed(string? assemblyName, string typeName) =>
        new($"Type \"{typeName}\" of assembly \"{assemblyName}\" is not allowed in data.");

    private static bool IsOwn(string? assembly)
    {
        if (assembly is null) return false;
        lock (gate) return ownAssemblies.Contains(assembly) || extraAssemblies.Contains(assembly);
    }

    private static bool IsStandard(string? assembly) => assembly is null || standardAssemblies.Contains(assembly);

    private static bool IsAllowed(TypeNameParser.Parsed name, bool topLevel)
    {
        bool definitionAllowed;
        if (IsOwn(name.Assembly)) definitionAllowed = true;
        else if (!IsStandard(name.Assembly)) definitionAllowed = false;
        else if (name.Arguments.Count > 0) definitionAllowed = standardCollections.Contains(name.Name);
        else definitionAllowed = !topLevel || name.IsArray ? plainValues.Contains(name.Name) : false;
        return definitionAllowed && name.Arguments.All(a => IsAllowed(a, topLevel: false));
    }

    private static bool IsAllowed(Type type, bool topLevel)
    {
        if (type.IsArray) return IsAllowed(type.GetElementType()!, topLevel: false);
        if (IsOwn(type.Assembly.GetName().Name))
            return !type.IsGenericType || type.GetGenericArguments().All(a => IsAllowed(a, topLevel: false));
        if (type.IsGenericType)
            return standardCollections.Contains(type.GetGenericTypeDefinition().FullName!)
                && type.GetGenericArguments().All(a => IsAllowed(a, topLevel: false));
        return !topLevel && plainValues.Contains(type.FullName!);
    }
}
