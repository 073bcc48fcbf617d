using Engine.Diagnostics;

namespace Vantor;

/// <summary>Fills remote variables from their static data documents, a later document overriding an earlier one.</summary>
public static class OrphanVariablesReader
{
    public const string DEFAULT_RESOURCE_PATH = "StaticData/OrphanVariables";

    /// <summary>
    /// Loads each id in order and merges what it gives. A missing or unreadable document is
    /// logged and skipped, leaving the variables of the others in place.
    /// </summary>
    public static void ReadInto(
        OrphanVariables variables,
        IEnumerable<string> resourcePaths,
        Func<string, Dictionary<HashedString, object?>?> loadJson)
    {
        foreach (var path in resourcePaths)
        {
            var document = loadJson(path);
            if (document is null)
            {
                Log.Error("[OrphanVariables] Could not find orphan variables dictionary at resource path \"" + path + "\"");
                continue;
            }
            variables.AddRange(document);
        }
    }
}
