namespace Vantor.Audio;

/// <summary>The player's mixer choices, kept as JSON in the device setting "fmodRuntimeSettings".</summary>
public sealed class RuntimeSettings
{
    /// <summary>Bus path ("bus:/MX") → muted.</summary>
    public Dictionary<string, bool> busMuteStates { get; set; } = new(StringComparer.Ordinal);

    /// <summary>VCA path → volume (0 = muted, 1 = full).</summary>
    public Dictionary<string, float> vcaVolumes { get; set; } = new(StringComparer.Ordinal);
}
