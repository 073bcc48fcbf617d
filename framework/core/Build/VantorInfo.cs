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
