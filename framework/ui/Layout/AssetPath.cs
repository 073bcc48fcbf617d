using Engine.Assets;
using Engine.Scenes;

namespace Vantor.UI;

/// <summary>
/// Turns project asset paths ("Assets/Art/Resources/UI/Icons/star.png") into built-in resource paths
/// ("UI/Icons/star") and loads from them, so data can name assets as a designer sees them.
/// </summary>
public static class AssetPath
{
    public const string RESOURCES_FOLDER_NAME = "/Resources/";

    /// <summary>How a text field marked as an asset path stores it.</summary>
    public enum Types
    {
        Project = 0,
        Resources = 1,
    }

    /// <summary>
    /// The part after the first "/Resources/" without its extension; empty for an empty path or one under
    /// no Resources folder. A path with no "." after the folder keeps the rest whole.
    /// </summary>
    public static string ConvertToResourcesPath(string? projectPath)
    {
        if (string.IsNullOrEmpty(projectPath)) return "";
        var folder = projectPath.IndexOf(RESOURCES_FOLDER_NAME, StringComparison.Ordinal);
        if (folder < 0) return "";
        var start = folder + RESOURCES_FOLDER_NAME.Length;
        var dot = projectPath.LastIndexOf('.');
        // A dot inside a folder name before the file is not an extension.
        var slash = projectPath.LastIndexOf('/');
        var end = dot >= start && dot > slash ? dot : projectPath.Length;
        return projectPath[start..end];
    }

    /// <summary>The asset loaded from the converted path; null for an empty path or a missing asset.</summary>
    public static T? Load<T>(string? projectPath, Func<string, T?> load) where T : class
    {
        var path = ConvertToResourcesPath(projectPath);
        return path.Length == 0 ? null : load(path);
    }

    /// <summary>
    /// A fresh object built from the template registered under the converted path (object templates are
    /// our built-in resources), placed under <paramref name="parent"/>; null when none is registered.
    /// </summary>
    public static SceneObject? LoadObject(string? projectPath, SceneObject? parent = null) =>
        Load(projectPath, path => Engine.Hosting.EngineRuntime.Current?.Templates.Contains(path) == true ? EngineObject.Instantiate(path, parent) : null);

    /// <summary>The text asset under the converted path, or null.</summary>
    public static string? LoadText(string? projectPath) => Load(projectPath, Resources.LoadText);
}
