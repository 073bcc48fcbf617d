using Engine.Device;

namespace Vantor;

/// <summary>What the framework knows about the build it runs in: the game's version and whether it is a production build.</summary>
public static class VantorInfo
{
    public const string vantorVersion = "0.0.1";

    private static string? cachedGameVersion;

    /// <summary>The application's version with exactly three fields ("1.14" reads as "1.14.0"), computed once.</summary>
    public static string gameVersion
    {
        get => cachedGameVersion ??= NormalizeVersion(ApplicationInfo.Version);
        set => cachedGameVersion = value;
    }

    /// <summary>Production builds leave out developer-only actions.</summary>
    public static bool isProductionBuild => ApplicationInfo.IsProductionBuild;

    /// <summary>A version text padded or cut to three fields; a missing minor or build field counts as 0.</summary>
    public static string NormalizeVersion(string text)
    {
        var dots = text.Count(c => c == '.');
        var padded = dots switch { 0 => text + ".0.0", 1 => text + ".0", _ => text };
        var version = Version.Parse(padded);
        return $"{version.Major}.{version.Minor}.{Math.Max(version.Build, 0)}";
    }
}
