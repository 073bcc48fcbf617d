/*
 * Runs the same checks over each name in SoundSynth.Presets, so a preset added to that list is
 * tested without changes here. TryCreate makes the clip, whose samples are then checked for
 * length, range, peak and quiet ends. Other tests make a preset twice to compare the samples and
 * confirm that unknown names are refused.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The synthesised sounds: short, at full but safe loudness, silent at both ends, the same on every start.</summary>
public sealed class SoundSynthTests
{
    public static TheoryData<string> Presets => [.. SoundSynth.Presets];

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_is_a_short_clean_sound_that_starts_and_ends_in_silence(string preset)
    {
        Assert.True(SoundSynth.TryCreate(preset, out var clip));

        Assert.Equal(preset, clip!.Name);
        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Duration, 0.01f, 1.5f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f, $"sample {s} out of range"));
        Assert.Equal(SoundSynth.Peak, clip.Samples.Max(Math.Abs), 3);
        // A sound that starts or stops away from zero clicks.
        Assert.InRange(Math.Abs(clip.Samples[0]), 0f, 0.05f);
        // The end is held to a tighter limit than the start, 0.01 against 0.05.
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_is_made_the_same_every_time(string preset)
    {
        SoundSynth.TryCreate(preset, out var first);
        SoundSynth.TryCreate(preset, out var second);
        Assert.Equal(first!.Samples, second!.Samples);
    }

    /// <summary>
    /// Empty, null, capitalised and path-like names are all turned down with false and a null clip,
    /// without an exception, and IsPreset agrees with TryCreate.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Coin")]
    [InlineData("../coin")]
    public void An_unknown_preset_makes_nothing(string? name)
    {
        Assert.False(SoundSynth.TryCreate(name, out var clip));
        Assert.Null(clip);
        Assert.False(SoundSynth.IsPreset(name));
    }
}
