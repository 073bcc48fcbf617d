using Engine.Device;
using Vantor.GDPR;

namespace Orvia.Benchmarks;

/// <summary>The device of a measured game: a player past the consent popup, which would otherwise hold the boot.</summary>
internal static class BenchDevice
{
    public static void UseConsentedSettings(string dataFolder)
    {
        DeviceSettings.Shared = new DeviceSettings(Path.Combine(dataFolder, DeviceSettings.DefaultFileName));
        DeviceSettings.Shared.SetInt(GDPRService.CONSENT_KEY, 1);
    }

    /// <summary>The same device for an app started on <paramref name="dataFolder"/>: its settings file, written before the start.</summary>
    public static void WriteConsentedSettings(string dataFolder)
    {
        var settings = new DeviceSettings(Path.Combine(dataFolder, DeviceSettings.DefaultFileName));
        settings.SetInt(GDPRService.CONSENT_KEY, 1);
        if (!settings.Save()) throw new IOException($"could not write the device settings in {dataFolder}");
    }
}
