using Engine.Device;

namespace TestSupport;

/// <summary>
/// The stored answer of a player who closed the consent popup, for tests whose game must get past the boot
/// without it. The keys are the consent system's own ("consent_key", "ask_to_forget"); they are written here as
/// text because some test projects that share this file do not reference the framework.
/// </summary>
public static class ConsentedDevice
{
    public const string ConsentKey = "consent_key";
    public const string AskedToForgetKey = "ask_to_forget";

    /// <summary>Whether the settings already hold the player's consent or their request to be forgotten.</summary>
    public static bool HasAnswered(DeviceSettings settings) => settings.HasKey(ConsentKey) || settings.HasKey(AskedToForgetKey);

    /// <summary>Stores the consent in these settings and writes them, so an app started on the folder reads it too.</summary>
    public static void Store(DeviceSettings settings)
    {
        settings.SetInt(ConsentKey, 1);
        settings.Save();
    }

    /// <summary>Stores the consent in the settings file of a data folder that an app process is started on.</summary>
    public static void StoreIn(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        Store(new DeviceSettings(Path.Combine(dataFolder, DeviceSettings.DefaultFileName)));
    }
}
