using Engine.Device;
using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// The build information: the framework's version, the platform, the production flag and the build
/// settings, read from the resource "VantorInfo" ({"buildSettings": {"items": [{"key", "value"}]}}).
/// </summary>
public class VantorInfo
{
    public const string RESOURCE_PATH = "VantorInfo";

    /// <summary>The build setting that names the kind of build; "production" makes a production build.</summary>
    public const string BUILD_TYPE_SETTING = "buildType";

    public const string PRODUCTION_BUILD_TYPE = "production";

    public static string vantorVersion = "0.0.1";

    /// <summary>Always true in this build: every subsystem takes its production branch.</summary>
    public static bool isProductionBuild = true;

    private static VantorInfo? _instance;
    private static string? _gameVersion;

    [JsonProperty("buildSettings")]
    public InspectorDictionary? _buildSettings;

    private SmartDictionary? _buildSettingsSmartDictionary;

    /// <summary>The build information; while none is loaded, every access tries the resource again.</summary>
    public static VantorInfo? instance => _instance ??= AssetLoader.exists
        ? AssetLoader.instance!.LoadAsset<VantorInfo>(RESOURCE_PATH)
        : BuiltInAssetReaders.Read<VantorInfo>(RESOURCE_PATH);

    /// <summary>The build settings with empty values left out, converted once; none when the asset has no list.</summary>
    [JsonIgnore]
    public SmartDictionary? buildSettings => _buildSettings is null ? null : _buildSettingsSmartDictionary ??= _buildSettings.ToSmartDictionary();

    /// <summary>The application's version with three parts ("1.14" reads as "1.14.0"); cached after the first read.</summary>
    public static string gameVersion
    {
        get => _gameVersion ??= VersionExtensions.Parse(ApplicationInfo.Version).ToStringSafe(3);
        set => _gameVersion = value;
    }

    /// <summary>
    /// The build settings say this is a production build, which hides the developer tools; any other or no
    /// build type is a development build. Kept apart from <see cref="isProductionBuild"/>, which picks the
    /// backends' and the tutorial's production branches and stays on for every build.
    /// </summary>
    public static bool buildSettingsSayProduction => instance?.isProductionBuildType ?? false;

    /// <summary>These build settings name a production build.</summary>
    [JsonIgnore]
    public bool isProductionBuildType =>
        string.Equals(buildSettings?.GetValue<string?>(BUILD_TYPE_SETTING, null)?.Trim(), PRODUCTION_BUILD_TYPE, StringComparison.OrdinalIgnoreCase);

    /// <summary>This build runs as the mobile platform its data and backends expect.</summary>
    public static Platform GetCurrentPlatform(bool allowEditor) => Platform.android;

    internal static VantorInfo? Read(string text)
    {
        try
        {
            return JsonSerializer.DeserializeObject<VantorInfo?>(text);
        }
        catch (Exception exception)
        {
            Engine.Diagnostics.Log.Error($"[VantorInfo] Could not read \"{RESOURCE_PATH}\": {exception.Message}");
            return null;
        }
    }
}
