using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>
/// The composed music: each section is an eight-bar loop that joins without a click, sits at a safe level,
/// carries a bass line and a rhythm (its loudness rises and falls with the beat), and is the same every start.
/// </summary>
public sealed class MusicSynthTests
{
    public static TheoryData<string> Sections => [.. MusicSynth.Sections];

    [Theory]
    [MemberData(nameof(Sections))]
    public void A_section_is_a_seamless_loop_with_bass_and_rhythm_at_a_safe_level(string name)
    {
        Assert.True(MusicSynth.TryCreate(name, out var clip));
        var samples = clip!.Samples;

        Assert.InRange(clip.Duration, 12f, 30f);
        Assert.Equal(MusicSynth.Peak, samples.Max(Math.Abs), 2);
        var rms = MathF.Sqrt(samples.Average(s => s * s));
        Assert.InRange(rms, 0.08f, 0.45f);
        // The loop's end runs into its start: no jump larger than the music's own steps.
        var largestStep = samples.Zip(samples.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        Assert.InRange(Math.Abs(samples[0] - samples[^1]), 0f, largestStep);
        // A bass line: a low-passed copy keeps a good share of the energy.
        var low = 0f;
        var lowEnergy = 0d;
        foreach (var s in samples)
        {
            low += 0.02f * (s - low);
            lowEnergy += low * low;
        }
        Assert.True(lowEnergy / samples.Sum(s => (double)s * s) > 0.05, $"{name} has almost nothing below 100 Hz");
        // A rhythm: the loudness of sixteenth-note windows varies, as a held tone's would not.
        var window = samples.Length / (8 * 16);
        var loudness = Enumerable.Range(0, 8 * 16).Select(w => samples.Skip(w * window).Take(window).Average(s => Math.Abs(s))).ToArray();
        var mean = loudness.Average();
        var spread = Math.Sqrt(loudness.Average(l => (l - mean) * (l - mean))) / mean;
        Assert.True(spread > 0.08, $"{name}'s loudness hardly moves with the beat ({spread:0.000})");
    }

    [Fact]
    public void Every_track_has_at_least_two_sections_and_a_section_is_made_the_same_every_time()
    {
        var tracks = MusicSynth.Sections.GroupBy(s => s[..s.IndexOf('/')]).ToList();
        Assert.Equal(3, tracks.Count);
        Assert.All(tracks, t => Assert.True(t.Count() >= 2, $"{t.Key} has one section"));

        MusicSynth.TryCreate(MusicSynth.Sections[0], out var first);
        MusicSynth.TryCreate(MusicSynth.Sections[0], out var second);
        Assert.Equal(first!.Samples, second!.Samples);
    }

    [Theory]
    [InlineData("music:regional")]
    [InlineData("music:regional/")]
    [InlineData("music:nowhere/calm")]
    [InlineData("regional/calm")]
    public void An_unknown_section_makes_nothing(string name)
    {
        Assert.False(MusicSynth.TryCreate(name, out var clip));
        Assert.Null(clip);
        Assert.False(SoundLibrary.IsKnown(name));
    }
}
