/*
 * Locates the content folder once, at first use, and reads shipped files by paths relative to it.
 */
namespace Orvia.Tests.Support;

/// <summary>The repository's content folder, found by walking up from the test binaries.</summary>
public static class RepositoryContent
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // StaticData inside is the mark: a content folder without it is passed over and the
            // climb goes on.
            var candidate = Path.Combine(dir.FullName, "content", "StaticData");
            if (Directory.Exists(candidate)) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("No content/StaticData folder above " + AppContext.BaseDirectory);
    }

    public static string ReadText(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath));
}
