/*
 * Finds the content folder by walking up from the test binaries, then reads JSON from it by
 * extensionless path and hands the text to the AnimationAssets parsers.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>The repository's content folder, read directly so tests need not move the process-wide content root.</summary>
internal static class RepositoryContent
{
    public static string Root { get; } = Find();

    public static string Text(string path) => File.ReadAllText(Path.Combine(Root, path + ".json"));

    public static AnimationClip? Clip(string path) => AnimationAssets.ParseClip(Text(path), path);

    /// <summary>
    /// Clip serves as the lookup from path to clip, so a controller's clips come from this same
    /// folder.
    /// </summary>
    public static AnimatorController? Controller(string path) => AnimationAssets.ParseController(Text(path), path, Clip);

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            // Looks for the Animations subfolder, so a nearer content folder without one is passed
            // over.
            var candidate = Path.Combine(folder.FullName, "content", "Animations");
            if (Directory.Exists(candidate)) return Path.Combine(folder.FullName, "content");
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found above the test binaries.");
    }
}
