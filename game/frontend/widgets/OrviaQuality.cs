using Engine.Device;

namespace Orvia.Frontend;

/// <summary>Which costly looks the device can afford.</summary>
public static class OrviaQuality
{
    /// <summary>Blurred backgrounds only on devices with more than 3999 MB of memory and of video memory and shader level above 44.</summary>
    public static bool doesSupportBlurShader =>
        SupportsBlurShader(DeviceInfo.SystemMemorySize, DeviceInfo.GraphicsMemorySize, DeviceInfo.GraphicsShaderLevel);

    public static bool SupportsBlurShader(int systemMemoryMB, int graphicsMemoryMB, int shaderLevel) =>
        systemMemoryMB > 3999 && graphicsMemoryMB > 3999 && shaderLevel > 44;
}
