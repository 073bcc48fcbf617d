using Engine.Device;

namespace Vantor.Analytics;

public partial class AnalyticsObserver
{
    public const string BUILD_NAME_SETTING = "buildName";

    /// <summary>Added to every event for every consumer, read afresh at each send.</summary>
    public IEnumerable<(string name, object? value)> GetCommonEventProperties()
    {
        yield return ("deviceType", deviceType);
        yield return ("operatingSystem", operatingSystem);
        yield return ("platform", platform);
        yield return ("bundle_id", ApplicationInfo.ProductName);
        yield return ("days_since_install", daysSinceInstall);
        yield return ("engine_version", EngineVersion);
        yield return ("game_id", gameID);
        yield return ("game_version", VantorInfo.gameVersion);
        yield return ("release_scheme", releaseScheme);
        yield return ("time_played_minutes", ContinuousTimeTracker.exists ? ContinuousTimeTracker.instance!.inGameTime.TotalMinutes : 0d);
    }

    public virtual string? deviceName => DeviceInfo.DeviceName;

    public virtual string? deviceModel => DeviceInfo.DeviceModel;

    /// <summary>None in the framework; a game that knows the maker supplies it.</summary>
    public virtual string? deviceManufacturer => null;

    /// <summary>The kind of device: this build runs on desktops.</summary>
    public virtual string deviceType => ApplicationInfo.IsDesktop ? "Desktop" : UNKNOWN;

    /// <summary>The operating system's family.</summary>
    public virtual string operatingSystem => ApplicationInfo.Platform switch
    {
        DevicePlatform.Linux => "Linux",
        DevicePlatform.Windows => "Windows",
        DevicePlatform.OSX => "MacOSX",
        _ => "Other",
    };

    /// <summary>The platform the game runs on.</summary>
    public virtual string platform => ApplicationInfo.Platform.ToString();

    /// <summary>The build's name, with the known device's analytics name when this device is on the list.</summary>
    public virtual string releaseScheme
    {
        get
        {
            var scheme = VantorInfo.instance?.buildSettings?.GetValue<string?>(BUILD_NAME_SETTING, null) is { Length: > 0 } name ? name : UNKNOWN;
            if (KnownDeviceSystem.exists && KnownDeviceSystem.instance!.currentDeviceInfo?.analyticName is { Length: > 0 } device) scheme += "_" + device;
            return scheme;
        }
    }

    /// <summary>
    /// Since the very first save of the loaded game; zero without a save system or a loaded save, and never
    /// negative (a clock set back before the install).
    /// </summary>
    public virtual TimeSpan timeSinceInstall
    {
        get
        {
            if (!SaveSystem.exists || SaveSystem.instance!.lastLoadedData is not { } loaded) return TimeSpan.Zero;
            var firstSave = loaded.firstSaveTimestamp;
            if (firstSave == DateTime.MinValue) return TimeSpan.Zero;
            var now = firstSave.Kind == DateTimeKind.Utc ? DeviceClock.utcNow : DateTime.SpecifyKind(DeviceClock.localNow, firstSave.Kind);
            return now > firstSave ? now - firstSave : TimeSpan.Zero;
        }
    }

    public virtual int daysSinceInstall => (int)timeSinceInstall.TotalDays;

    /// <summary>The network operator's name; none when the device names none.</summary>
    public virtual string? networkCarrier => NativeDevice.GetNetworkOperatorName() is { Length: > 0 } name ? name : null;

    public virtual string? internetReachabilityString => NetworkReachabilityExtensions.Current() switch
    {
        NetworkReachability.NotReachable => "none",
        NetworkReachability.ReachableViaCarrierDataNetwork => "cellular",
        NetworkReachability.ReachableViaLocalAreaNetwork => "wifi",
        _ => null,
    };

    /// <summary>The engine's version, read once: our engine's assembly version.</summary>
    private static readonly string EngineVersion = typeof(ApplicationInfo).Assembly.GetName().Version?.ToString() ?? UNKNOWN;
}
