using System.Reflection;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// The loader table of a versioned data source and the dispatch of a document to it: the loader
/// registered for the document's save format runs, and may hand the same document on to the
/// loader of the next higher or lower format.
/// </summary>
public static class VersionedDataSourceHelper
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Appends one (version, loader) pair per mark on the object's instance methods, inherited
    /// non-private ones included. A marked method of the wrong signature is logged and skipped.
    /// </summary>
    public static void FindVersionedFunctions(object obj, List<(Version version, VersionedLoadDelegate loader)> functions)
    {
        foreach (var method in AllInstanceMethods(obj.GetType()))
        {
            foreach (var mark in method.GetCustomAttributes<VersionedMethodAttribute>(true))
            {
                try
                {
                    functions.Add((mark.version, method.CreateDelegate<VersionedLoadDelegate>(obj)));
                }
                catch (ArgumentException exception)
                {
                    Log.Exception(exception);
                    Log.Error("The function " + obj.GetType().FullName + "::" + method.Name + " is the wrong signature to be a VersionedLoadDelegate");
                }
            }
        }
    }

    /// <summary>Gives the document to the loader of its save format; no exact match asks <paramref name="onUnknownVersionLoad"/>.</summary>
    public static PersistentLoadResolution LoadData(
        PersistentData persistentData,
        List<(Version version, VersionedLoadDelegate loader)> functions,
        Func<PersistentData, PersistentLoadResolution> onUnknownVersionLoad)
    {
        var version = VersionedMethodAttribute.FromSaveFormat(persistentData.saveFormat);
        var current = version is null ? null : FindFunctionForVersion(version, functions);
        if (current is null) return onUnknownVersionLoad(persistentData);
        while (current is not null)
        {
            var answer = current(persistentData);
            (Version? version, VersionedLoadDelegate? loader) next;
            switch (answer)
            {
                case VersionedLoadResolution.successful:
                    return PersistentLoadResolution.successful;
                case VersionedLoadResolution.callNextLowestFunction:
                    next = FindNextLowestFunctionForVersion(version!, functions);
                    break;
                case VersionedLoadResolution.callNextHighestFunction:
                    next = FindNextHighestFunctionForVersion(version!, functions);
                    break;
                default:
                    return (PersistentLoadResolution)(int)answer;
            }
            current = next.loader;
            if (next.version is not null) version = next.version;
        }
        // A loader asking for a neighbour where there is none ends the load as done.
        return PersistentLoadResolution.successful;
    }

    public static VersionedLoadDelegate? FindFunctionForVersion(Version version, List<(Version version, VersionedLoadDelegate loader)> functions)
    {
        foreach (var (v, loader) in functions)
            if (v == version) return loader;
        return null;
    }

    /// <summary>The entry of the lowest version above <paramref name="version"/>; the earlier entry on equal versions.</summary>
    public static (Version? version, VersionedLoadDelegate? loader) FindNextHighestFunctionForVersion(Version version, List<(Version version, VersionedLoadDelegate loader)> functions)
    {
        (Version? version, VersionedLoadDelegate? loader) best = (null, null);
        foreach (var (v, loader) in functions)
            if (v > version && (best.version is null || v < best.version)) best = (v, loader);
        return best;
    }

    /// <summary>The entry of the highest version below <paramref name="version"/>; the earlier entry on equal versions.</summary>
    public static (Version? version, VersionedLoadDelegate? loader) FindNextLowestFunctionForVersion(Version version, List<(Version version, VersionedLoadDelegate loader)> functions)
    {
        (Version? version, VersionedLoadDelegate? loader) best = (null, null);
        foreach (var (v, loader) in functions)
            if (v < version && (best.version is null || v > best.version)) best = (v, loader);
        return best;
    }

    // Private methods of base classes are not visible through the derived type, so each class of
    // the chain is asked for its own; a public or protected method overridden lower is taken once.
    private static IEnumerable<MethodInfo> AllInstanceMethods(Type type)
    {
        var seen = new HashSet<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(InstanceMethods | BindingFlags.DeclaredOnly))
            {
                if (t != type && method.IsPrivate) continue;
                var root = method.GetBaseDefinition();
                if (method.IsVirtual && !seen.Add(root)) continue;
                yield return method;
            }
        }
    }
}
