using System.Collections.Concurrent;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Vantor;

/// <summary>
/// Resolves "$type" names only to members of the polymorphic families of the system's own
/// assemblies (the framework's, the engine's and those marked <see cref="DataTypesAssemblyAttribute"/>;
/// see <see cref="PolymorphicDataAttribute"/>), to the
/// standard collections of them, and to plain values inside those collections. Type names come
/// from outside data (downloads, cloud saves, caches), so a name is checked before anything is
/// loaded for it; an unknown, disallowed or oversized name is an error.
/// </summary>
public sealed class AllowListSerializationBinder : ISerializationBinder
{
    private static readonly HashSet<string> ownAssemblies = ["Vantor", "Engine"];

    // Loaded assemblies by name, once asked: whether each carries the data-types mark (a loaded assembly
    // cannot gain or lose it). A name no loaded assembly has is looked up again next time.
    private static readonly ConcurrentDictionary<string, bool> markedAssemblies = new(StringComparer.Ordinal);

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

    private static readonly ConcurrentDictionary<Type, bool> familyMembers = new();
    private static readonly object gate = new();
    private static HashSet<string> extraAssemblies = [];
    private readonly DefaultSerializationBinder resolver = new();

    /// <summary>Lets test fixtures outside the product assemblies take part; their families still apply.</summary>
    internal static void AllowAssembly(string name)
    {
        lock (gate) extraAssemblies = [.. extraAssemblies, name];
    }

    public Type BindToType(string? assemblyName, string typeName)
    {
        if (!TypeNameParser.TryParse(typeName, assemblyName, out var parsed, out var problem))
            throw new JsonSerializationException($"Type name \"{Shorten(typeName)}\" is not accepted: {problem}.");
        if (!IsAllowed(parsed, topLevel: true)) throw Disallowed(assemblyName, typeName);
        var type = resolver.BindToType(assemblyName, typeName);
        if (!IsAllowed(type, topLevel: true)) throw Disallowed(assemblyName, typeName);
        return type;
    }

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName) =>
        resolver.BindToName(serializedType, out assemblyName, out typeName);

    /// <summary>True when the class is a member of a family marked <see cref="PolymorphicDataAttribute"/>.</summary>
    public static bool IsPolymorphicDataType(Type type) => familyMembers.GetOrAdd(type, static t =>
    {
        for (var at = t; at is not null; at = at.BaseType)
        {
            var definition = at.IsGenericType ? at.GetGenericTypeDefinition() : at;
            if (definition.IsDefined(typeof(PolymorphicDataAttribute), inherit: false)) return true;
        }
        return t.GetInterfaces().Any(i => (i.IsGenericType ? i.GetGenericTypeDefinition() : i)
            .IsDefined(typeof(PolymorphicDataAttribute), inherit: false));
    });

    private static JsonSerializationException Disallowed(string? assemblyName, string typeName) =>
        new($"Type \"{Shorten(typeName)}\" of assembly \"{Shorten(assemblyName ?? "")}\" is not allowed in data.");

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";

    private static bool IsOwn(string? assembly)
    {
        if (assembly is null) return false;
        lock (gate)
            if (ownAssemblies.Contains(assembly) || extraAssemblies.Contains(assembly)) return true;
        return IsMarked(assembly);
    }

    private static bool IsMarked(string assembly)
    {
        if (markedAssemblies.TryGetValue(assembly, out var marked)) return marked;
        foreach (var loaded in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!string.Equals(loaded.GetName().Name, assembly, StringComparison.Ordinal)) continue;
            marked = loaded.IsDefined(typeof(DataTypesAssemblyAttribute), inherit: false);
            markedAssemblies[assembly] = marked;
            return marked;
        }
        return false;
    }

    private static bool IsStandard(string? assembly) => assembly is null || standardAssemblies.Contains(assembly);

    // By name only, before anything is loaded. A class of our own assemblies passes here and its
    // family is checked once it is resolved; nothing of another assembly is ever loaded.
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
            return IsPolymorphicDataType(type)
                && (!type.IsGenericType || type.GetGenericArguments().All(a => IsAllowed(a, topLevel: false)));
        if (type.IsGenericType)
            return standardCollections.Contains(type.GetGenericTypeDefinition().FullName!)
                && type.GetGenericArguments().All(a => IsAllowed(a, topLevel: false));
        return !topLevel && plainValues.Contains(type.FullName!);
    }
}
