namespace Vantor;

/// <summary>
/// Resolves system class names written in data and declarations. Built from the loaded code modules
/// that use the framework, on first use, and rebuilt when more modules have loaded since.
/// </summary>
internal static class SystemTypeRegistry
{
    private static readonly object gate = new();
    private static int scannedAssemblyCount = -1;
    private static Dictionary<string, Type> exact = [];
    private static Dictionary<string, Type> ignoringCase = [];

    public static Type? FindExact(string? fullName) => Find(fullName, exactCase: true);

    /// <summary>Letter case ignored, as the scene lists of systems are written by hand.</summary>
    public static Type? FindIgnoringCase(string? fullName) => Find(fullName, exactCase: false);

    private static Type? Find(string? fullName, bool exactCase)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        lock (gate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length != scannedAssemblyCount) Scan(assemblies);
            return (exactCase ? exact : ignoringCase).GetValueOrDefault(fullName);
        }
    }

    private static void Scan(System.Reflection.Assembly[] assemblies)
    {
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        var byNameIgnoringCase = new Dictionary<string, Type>(StringComparer.OrdinalIgnoreCase);
        foreach (var assembly in assemblies)
        {
            // Systems derive from this framework, so only its own module and those that use it hold them.
            if (assembly.IsDynamic || !UsesFramework(assembly)) continue;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = [.. e.Types.Where(t => t is not null).Select(t => t!)];
            }
            foreach (var type in types)
            {
                if (type.FullName is not { } name || !type.IsClass) continue;
                byName.TryAdd(name, type);
                byNameIgnoringCase.TryAdd(name, type);
            }
        }
        exact = byName;
        ignoringCase = byNameIgnoringCase;
        scannedAssemblyCount = assemblies.Length;
    }

    private static bool UsesFramework(System.Reflection.Assembly assembly)
    {
        var framework = typeof(SystemTypeRegistry).Assembly;
        return assembly == framework || assembly.GetReferencedAssemblies().Any(r => r.Name == framework.GetName().Name);
    }
}
