using System.Reflection;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// Finds the classes marked <see cref="ImportableTypeAttribute"/> in the marked code modules and
/// imports them by their mark: a new instance, the live scene objects, or the class itself. The
/// search runs once and is cached; modules are taken framework before game (a module after every
/// module it references), classes in declaration order, so duplicate ids resolve the same way
/// every run.
/// </summary>
public class TypeImporter
{
    private readonly object scanGate = new();
    private volatile List<(Type Type, ImportableTypeAttribute Mark)>? importableTypes;

    public virtual void ClearCache() => importableTypes = null;

    /// <summary>
    /// Runs the search on a worker now, so that the first caller (at the boot, on its way to the first frame)
    /// finds it done or waits for the search in flight instead of running a second one.
    /// </summary>
    public Task SearchAhead() => Task.Run(GetImportableTypes);

    public virtual IEnumerable<T> ImportObjects<T>()
    {
        // A scene object is found once per marked class it is an instance of (a game's subclass of a
        // framework system is found for both); it is answered once, or it would be saved and loaded twice.
        var found = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (type, mark) in GetImportableTypes())
        {
            if (!CanImportAsType(type, typeof(T))) continue;
            foreach (var result in ImportType(type, mark))
                if (result is T t && found.Add(result)) yield return t;
        }
    }

    /// <summary>Every class of a family read this way must be marked <c>typeOnly</c>.</summary>
    public virtual IEnumerable<Type> ImportTypes<T>()
    {
        foreach (var (type, mark) in GetImportableTypes())
        {
            if (!CanImportAsType(type, typeof(T))) continue;
            foreach (var result in ImportType(type, mark))
            {
                yield return result as Type ?? throw new InvalidOperationException(
                    $"[TypeImporter] {type.FullName} is read as a type of {typeof(T).Name} but is marked {mark.method}, not typeOnly");
            }
        }
    }

    public virtual bool IsAssemblyImportable(Assembly assembly) =>
        assembly.IsDefined(typeof(AssemblyHasImportableTypesAttribute), false);

    public virtual bool IsTypeImportable(Type type, ImportableTypeAttribute? mark) =>
        ReflectionTools.IsTypeConcrete(type) && mark is not null;

    public virtual IReadOnlyList<(Type Type, ImportableTypeAttribute Mark)> GetImportableTypes()
    {
        if (importableTypes is { } known) return known;
        // Loading every class of the marked modules takes a tenth of a second: one search at a time.
        lock (scanGate) return importableTypes ??= FindImportableTypes();
    }

    public virtual List<(Type Type, ImportableTypeAttribute Mark)> FindImportableTypes()
    {
        LoadProgramModules();
        var found = new List<(Type, ImportableTypeAttribute)>();
        foreach (var assembly in OrderModules(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic)))
        {
            try
            {
                if (!IsAssemblyImportable(assembly)) continue;
                found.AddRange(FindImportableTypesInAssembly(assembly));
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"Encounter exception while trying to examine assembly `{assembly.FullName}`", e);
            }
        }
        return found;
    }

    public virtual IEnumerable<(Type Type, ImportableTypeAttribute Mark)> FindImportableTypesInAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes().OrderBy(t => t.MetadataToken))
        {
            var mark = type.GetCustomAttribute<ImportableTypeAttribute>(true);
            if (IsTypeImportable(type, mark)) yield return (type, mark!);
        }
    }

    public virtual bool CanImportAsType(Type type, Type requested) => requested.IsAssignableFrom(type);

    public virtual object? InstantiateType(Type type) => Activator.CreateInstance(type);

    /// <summary>Every active scene object of exactly this class or a subclass, in the engine's order.</summary>
    public virtual IEnumerable<object> FindTypeInScene(Type type) =>
        EngineObject.FindObjectsOfType<Component>().Where(type.IsInstanceOfType);

    public virtual IEnumerable<object> ImportType(Type type, ImportableTypeAttribute mark)
    {
        switch (mark.method)
        {
            case ImportableTypeMethod.instantiate:
                if (InstantiateType(type) is { } instance) yield return instance;
                break;
            case ImportableTypeMethod.findInScene:
                foreach (var found in FindTypeInScene(type)) yield return found;
                break;
            case ImportableTypeMethod.typeOnly:
                yield return type;
                break;
        }
    }

    /// <summary>
    /// Modules load lazily, on first use of one of their types; the search may run before any game
    /// class was touched. The program's own modules (those the entry module references, and what
    /// marked modules reference) are loaded first so that none is missed.
    /// </summary>
    private void LoadProgramModules()
    {
        var pending = new Queue<Assembly>();
        if (Assembly.GetEntryAssembly() is { } entry) pending.Enqueue(entry);
        foreach (var loaded in AppDomain.CurrentDomain.GetAssemblies())
            if (!loaded.IsDynamic && IsAssemblyImportable(loaded)) pending.Enqueue(loaded);
        var visited = new HashSet<string>(StringComparer.Ordinal);
        while (pending.TryDequeue(out var assembly))
        {
            if (!visited.Add(assembly.FullName ?? string.Empty)) continue;
            var isEntry = ReferenceEquals(assembly, Assembly.GetEntryAssembly());
            if (!isEntry && !IsAssemblyImportable(assembly)) continue;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                Assembly referenced;
                try
                {
                    referenced = Assembly.Load(reference);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    continue;
                }
                pending.Enqueue(referenced);
            }
        }
    }

    /// <summary>A module comes after every loaded module it references; ties go by name.</summary>
    private static IEnumerable<Assembly> OrderModules(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.ToList();
        var byName = list.GroupBy(a => a.GetName().Name ?? string.Empty).ToDictionary(g => g.Key, g => g.First());
        var depth = new Dictionary<Assembly, int>();
        int Depth(Assembly a, HashSet<Assembly> visiting)
        {
            if (depth.TryGetValue(a, out var d)) return d;
            if (!visiting.Add(a)) return 0;
            var deepest = -1;
            foreach (var reference in a.GetReferencedAssemblies())
                if (reference.Name is { } n && byName.TryGetValue(n, out var referenced))
                    deepest = Math.Max(deepest, Depth(referenced, visiting));
            visiting.Remove(a);
            return depth[a] = deepest + 1;
        }
        return list.OrderBy(a => Depth(a, [])).ThenBy(a => a.GetName().Name, StringComparer.Ordinal);
    }
}
