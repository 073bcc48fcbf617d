using System.Reflection;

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

    /// <summary>
    /// The app as its build leaves it, with the precompiled assemblies a Release build puts there, as a player
    /// starts it: most of a plain copy's boot is the JIT compiling start-up code, in every child run again.
    /// The copy beside the tests (through the project reference, plain assemblies) only when that folder is missing.
    /// </summary>
    public static string AppAssembly { get; } = FindAppAssembly();

    private static string FindAppAssembly()
    {
        var folder = typeof(RepositoryPaths).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "AppFolder")?.Value;
        var built = folder is null ? null : Path.Combine(folder, "Orvia.Desktop.dll");
        return built is not null && File.Exists(built) ? built : Path.Combine(AppContext.BaseDirectory, "Orvia.Desktop.dll");
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Orvia.sln"))) return folder.FullName;
        throw new InvalidOperationException($"No Orvia.sln above {AppContext.BaseDirectory}");
    }
}
