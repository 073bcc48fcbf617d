using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>Each clip is handed to a device once; later plays use its handle. Kept per device, forgotten with it.</summary>
public static class DeviceClips
{
    private static readonly ConditionalWeakTable<ISoundDevice, Dictionary<SoundClip, int>> handles = new();

    public static int HandleFor(ISoundDevice device, SoundClip clip)
    {
        var known = handles.GetOrCreateValue(device);
        if (!known.TryGetValue(clip, out var handle)) known[clip] = handle = device.Load(clip);
        return handle;
    }
}
