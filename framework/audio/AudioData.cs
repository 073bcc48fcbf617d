using Engine.Audio;

namespace Vantor.Audio;

public enum AudioDataType
{
    BackgroundMusic = 0,
    SoundFX = 1,
}

/// <summary>
/// A sound of the <see cref="SoundSystem"/>: its group, loop flag, volume and clips. Stored as JSON
/// <c>{"audioDataType": 0|1, "onLoop": bool, "volumeLevel": 1, "audioClips": [sound names]}</c>, each clip a
/// sound the engine makes (<see cref="SoundLibrary"/>); the asset's name is its id.
/// </summary>
public sealed class AudioData
{
    public string name { get; set; } = "";
    public AudioDataType audioDataType { get; set; }
    public bool onLoop { get; set; }
    public List<string> audioClips { get; set; } = [];
    public float volumeLevel { get; set; } = 1f;

    /// <summary>The made clips, in order; a clip name the engine cannot make is left out.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public List<SoundClip> clips { get; } = [];
}

/// <summary>One entry of the sound system's JSON list.</summary>
public readonly record struct AudioDataInfo(string? type, string? name, string? category, bool willLoadImmediately);
