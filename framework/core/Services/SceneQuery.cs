namespace Vantor;

/// <summary>Finds live scene objects for the type importer.</summary>
internal static class SceneQuery
{
    public static IEnumerable<object> FindObjectsOfType(Type type) => [];
}
