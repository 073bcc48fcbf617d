namespace Engine.Desktop.Audio;

/// <summary>
/// Whether this machine has anything the audio stack could open. On Linux a machine with no sound card and no
/// ALSA or PulseAudio setting (a container, CI under Xvfb) has nothing: the audio library's probe of absent
/// hardware then only costs time and has crashed its worker, so it is not made. Other systems are asked as usual.
/// </summary>
public static class AudioHardware
{
    public static bool MayBePresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (File.Exists("/etc/asound.conf")) return true;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "pulse", "native"));
    }
}
