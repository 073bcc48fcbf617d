using Engine.Diagnostics;
using Newtonsoft.Json;

namespace Vantor.Audio;

/// <summary>The player's mixer choices, kept as JSON in the device setting "fmodRuntimeSettings".</summary>
public sealed class RuntimeSettings
{
    /// <summary>Bus path ("bus:/MX") → muted.</summary>
    public Dictionary<string, bool> busMuteStates { get; set; } = new(StringComparer.Ordinal);

    /// <summary>VCA path → volume (0 = muted, 1 = full).</summary>
    public Dictionary<string, float> vcaVolumes { get; set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The stored text read back: empty text gives empty settings; text that does not read is logged and gives
    /// empty settings too (overwritten at the next change). Only named paths and finite volumes (clamped to 0–1) survive.
    /// </summary>
    public static RuntimeSettings Read(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new RuntimeSettings();
        try
        {
            var read = JsonConvert.DeserializeObject<RuntimeSettings>(text, JsonSerializer.settings) ?? new RuntimeSettings();
            read.busMuteStates = new Dictionary<string, bool>(read.busMuteStates?.Where(p => !string.IsNullOrEmpty(p.Key)) ?? [], StringComparer.Ordinal);
            read.vcaVolumes = new Dictionary<string, float>(
                read.vcaVolumes?.Where(p => !string.IsNullOrEmpty(p.Key) && float.IsFinite(p.Value)).Select(p => KeyValuePair.Create(p.Key, Math.Clamp(p.Value, 0f, 1f))) ?? [],
                StringComparer.Ordinal);
            return read;
        }
        catch (Exception exception) when (exception is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            Log.Exception(exception, "[FmodAudioSystem] The stored \"" + FmodAudioSystem.RUNTIME_SETTINGS_KEY + "\" do not read; starting from empty settings");
            return new RuntimeSettings();
        }
    }
}
