/*
 * Exercises RaylibSoundDevice both with the machine's real audio and with opening functions passed
 * to OpenWith that throw, refuse or block. Opening runs on a worker, so tests call Settle before
 * they rely on IsAvailable, and they accept either outcome where the real device is used. Chime
 * supplies the short clip to load. The device belongs to the process, which is why one test checks
 * raylib's own state after a disposal.
 */
using Engine.Audio;
using Engine.Desktop.Audio;
using Engine.Diagnostics;

namespace Window.Tests.Audio;

/// <summary>
/// The desktop's sound output: it opens beside the caller, never in its way; without audio hardware (as
/// under Xvfb) or when opening fails it drops every play and says so once.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RaylibSoundDeviceTests
{
    /// <summary>
    /// Asserts that the synthesizer knows the name, which is what makes the null-forgiving return
    /// valid.
    /// </summary>
    private static SoundClip Chime()
    {
        Assert.True(SoundSynth.TryCreate("chime", out var clip));
        return clip!;
    }

    /// <summary>
    /// Polls every 5 ms and returns the final state, so a timeout comes back as false for the
    /// caller to assert. Settled does not mean available: an opening that failed also settles.
    /// </summary>
    private static bool Settle(RaylibSoundDevice device)
    {
        // The device opens on a worker: bounded for a hang, far above a loaded machine's time.
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!device.HasSettled && DateTime.UtcNow < until) Thread.Sleep(5);
        return device.HasSettled;
    }

    [Fact]
    public void The_default_device_opens_or_stays_silent_says_which_once_and_plays_either_way()
    {
        using var log = new LogCapture();
        // The inner block disposes the device before the log is counted, so lines written during
        // disposal count too.
        using (var device = RaylibSoundDevice.Open())
        {
            var handle = device.Load(Chime());
            device.Play(handle, 0.1f, 1f); // before it has settled: dropped
            Assert.True(Settle(device), "the audio device never finished opening");

            device.Play(handle, 0.1f, 1f);
            device.Play(handle, 0.1f, 1.5f);
            // This handle did not come from Load; playing it must not throw, whether or not a
            // device opened.
            device.Play(99, 1f, 1f);
        }

        // Counts both messages together, so saying one of each would give 2 and fail just as a
        // repeat would.
        var said = log.Sink.Lines.Count(l => l.Message.StartsWith("[RaylibSoundDevice] Audio device open", StringComparison.Ordinal)
            || l.Message.StartsWith("[RaylibSoundDevice] No audio device", StringComparison.Ordinal));
        Assert.Equal(1, said);
    }

    [Fact]
    public void Hosts_that_follow_one_another_share_the_process_device_and_a_disposal_never_closes_it_under_the_next()
    {
        // Whether the machine has audio is unknown, so the first outcome becomes the expected
        // value for everything after it.
        bool first;
        using (var earlier = RaylibSoundDevice.Open())
        {
            Assert.True(Settle(earlier));
            first = earlier.IsAvailable;
            earlier.Play(earlier.Load(Chime()), 0.1f, 1f);
        }
        // Asks raylib directly, after the first host's disposal: a device that was open must still
        // be open.
        Assert.Equal(first, (bool)Raylib_cs.Raylib.IsAudioDeviceReady());

        using var later = RaylibSoundDevice.Open();
        Assert.True(Settle(later));
        Assert.Equal(first, later.IsAvailable);
        later.Play(later.Load(Chime()), 0.1f, 1f);
        Assert.Equal(first, (bool)Raylib_cs.Raylib.IsAudioDeviceReady());
    }

    public static TheoryData<string> FailedOpenings => ["throws", "refuses"];

    [Theory]
    [MemberData(nameof(FailedOpenings))]
    public void A_device_that_cannot_open_drops_every_play_and_warns_at_most_once(string how)
    {
        using var log = new LogCapture();
        // Covers both ways to fail: the opener throws, or it returns false.
        using var device = RaylibSoundDevice.OpenWith(() => how == "throws" ? throw new DllNotFoundException("no audio library") : false);
        Assert.True(Settle(device));
        var handle = device.Load(Chime());

        device.Play(handle, 1f, 1f);
        device.Play(handle, 1f, 1f);

        Assert.False(device.IsAvailable);
        // The warning belongs to the exception alone: one line for "throws", none for "refuses",
        // and the two plays add nothing.
        Assert.Equal(how == "throws" ? 1 : 0, log.Messages(LogLevel.Warning).Count(m => m.StartsWith("[RaylibSoundDevice] Opening the audio device failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void While_the_device_is_still_opening_plays_are_dropped_without_waiting()
    {
        using var release = new ManualResetEventSlim();
        // The result is false whether the event is set or the wait runs out, so this device never
        // becomes available. The ten seconds keep a failed assertion from leaving the worker
        // blocked for good.
        var device = RaylibSoundDevice.OpenWith(() => release.Wait(TimeSpan.FromSeconds(10)) && false);
        var handle = device.Load(Chime());

        device.Play(handle, 1f, 1f);

        Assert.False(device.IsAvailable);
        Assert.False(device.HasSettled);
        release.Set();
        device.Dispose();
        Assert.False(device.IsAvailable);
    }

    [Fact]
    public void A_looping_voice_streams_changes_volume_and_stops_where_a_device_is_open_and_is_refused_where_none_is()
    {
        using var device = RaylibSoundDevice.Open();
        Assert.True(Settle(device), "the audio device never finished opening");
        Assert.True(MusicSynth.TryCreate(MusicSynth.Sections[0], out var music));
        var handle = device.Load(music!);

        var voice = device.StartVoice(handle, 0.2f, 1f, loop: true);
        var shot = device.StartVoice(device.Load(Chime()), 0.2f, 1f, loop: false);
        for (var i = 0; i < 3; i++) device.Update();
        device.SetVoiceVolume(voice, 0f);
        device.StopVoice(voice);
        // Stopping a voice a second time must do no harm. Without a device these calls all receive
        // -1, which must be tolerated as well.
        device.StopVoice(voice);
        device.StopVoice(shot);

        if (device.IsAvailable) Assert.True(voice >= 0 && shot >= 0 && voice != shot, $"voices {voice} and {shot}");
        else Assert.Equal((-1, -1), (voice, shot));
    }
}
