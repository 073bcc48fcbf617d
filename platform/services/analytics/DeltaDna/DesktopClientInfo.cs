using System.Globalization;
using System.Runtime.InteropServices;
using Vantor.Analytics;

namespace Platform.Services;

/// <summary>What the DeltaDNA SDK reads of the device, read from the machine the game runs on.</summary>
public static class DesktopClientInfo
{
    private const string DmiFolder = "/sys/devices/virtual/dmi/id";

    public static DeltaDnaClientInfo Read()
    {
        var culture = CultureInfo.CurrentCulture;
        var language = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        string? country = null;
        try
        {
            // The invariant culture has the region "IV", which is no country.
            if (!culture.Equals(CultureInfo.InvariantCulture)) country = new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            country = null;
        }
        return new DeltaDnaClientInfo(
            deviceName: Environment.MachineName,
            deviceType: "PC",
            deviceModel: DmiValue("product_name") ?? RuntimeInformation.OSArchitecture.ToString(),
            operatingSystem: OperatingSystemName(),
            operatingSystemVersion: Environment.OSVersion.Version.ToString(),
            timezoneOffset: TimezoneOffset(TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow)),
            languageCode: language == "iv" ? "en" : language,
            countryCode: country,
            locale: string.IsNullOrEmpty(culture.Name) ? "en_US" : culture.Name.Replace('-', '_'),
            manufacturer: DmiValue("sys_vendor"));
    }

    /// <summary>The offset as the SDK writes it: a sign and hours and minutes, "+0100", "-0530".</summary>
    public static string TimezoneOffset(TimeSpan offset) =>
        (offset < TimeSpan.Zero ? "-" : "+") + offset.Duration().ToString("hhmm", CultureInfo.InvariantCulture);

    private static string OperatingSystemName() =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : RuntimeInformation.OSDescription;

    // Readable without privileges on Linux; absent elsewhere and in many containers.
    private static string? DmiValue(string name)
    {
        try
        {
            var path = Path.Combine(DmiFolder, name);
            if (!File.Exists(path)) return null;
            var value = File.ReadAllText(path).Trim();
            return value.Length is > 0 and <= 128 ? value : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
