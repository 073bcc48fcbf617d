namespace Engine.Animation;

/// <summary>
/// Keyframed tracks and timed events over a length in seconds. Clips are data: states of many
/// animators may share one clip.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] tracks;
    private readonly AnimationEvent[] events;

    /// <param name="length">Seconds; null takes the end of the latest track or event.</param>
    public AnimationClip(string name, IEnumerable<AnimationTrack> tracks, IEnumerable<AnimationEvent>? events = null,
        float? length = null, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(tracks);
        Name = name ?? "";
        this.tracks = tracks.ToArray();
        // Stable by time, so events at one time fire in the order they were authored.
        this.events = (events ?? []).OrderBy(e => e.Time).ToArray();
        var natural = Math.Max(
            this.tracks.Length == 0 ? 0f : this.tracks.Max(t => t.EndTime),
            this.events.Length == 0 ? 0f : this.events[^1].Time);
        Length = length is { } given && float.IsFinite(given) && given >= 0f ? given : natural;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    /// <summary>Whether a state playing this clip loops unless the state says otherwise.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public override string ToString() => Name;
}
