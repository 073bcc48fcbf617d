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
}
