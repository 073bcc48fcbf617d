using System.Globalization;

namespace Vantor;

/// <summary>
/// Operations on version numbers of two to four parts, where an absent third or fourth part reads as
/// −1 and sorts before any present one (so 1.14 is smaller than 1.14.0).
/// </summary>
public static class VersionExtensions
{
    /// <summary>The first parts of the version joined by "."; an absent part is written as 0; empty for no parts.</summary>
    public static string ToStringSafe(this Version version, int fieldCount)
    {
        if (fieldCount <= 0) return string.Empty;
        var parts = new List<int> { version.Major };
        if (fieldCount >= 2) parts.Add(version.Minor);
        if (fieldCount >= 3) parts.Add(Math.Max(version.Build, 0));
        if (fieldCount >= 4) parts.Add(Math.Max(version.Revision, 0));
        return string.Join(".", parts.Select(p => p.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>A version text, with ".0.0" or ".0" added to one or two parts: "1" reads as 1.0.0, "1.2" as 1.2.0.</summary>
    public static Version Parse(string text)
    {
        if (string.IsNullOrEmpty(text)) throw new ArgumentException($"Cannot parse the version \"{text}\"", nameof(text));
        var dots = text.Count(c => c == '.');
        if (dots == 0) text += ".0.0";
        else if (dots == 1) text += ".0";
        return Version.Parse(text);
    }

    public static Version IncrementMajor(this Version version) => new(version.Major + 1, 0, 0, 0);

    public static Version IncrementMinor(this Version version) => new(version.Major, version.Minor + 1, 0, 0);

    public static Version IncrementBuild(this Version version) => new(version.Major, version.Minor, Math.Max(version.Build, 0) + 1, 0);

    public static Version IncrementRevision(this Version version) =>
        new(version.Major, version.Minor, Math.Max(version.Build, 0), Math.Max(version.Revision, 0) + 1);
}
