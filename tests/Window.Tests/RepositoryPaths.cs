namespace Window.Tests;

/// <summary>Folders the window tests need: the repository root (the folder holding Orvia.sln) and its artifacts folder.</summary>
internal static class RepositoryPaths
{
    public static string Root { get; } = FindRoot();

    public static string Artifacts
    {
        get
        {
            var path = Path.Combine(Root, "artifacts");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The app's assembly, copied beside the tests through the project reference.</summary>
    public static string AppAssembly => Path.Combine(AppContext.BaseDirectory, "Orvia.Desktop.dll");

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Orvia.sln"))) return folder.FullName;
        throw new InvalidOperationException($"No Orvia.sln above {AppContext.BaseDirectory}");
    }
}
