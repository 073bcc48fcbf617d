namespace Engine.Audio;

/// <summary>
/// The game's sounds, made from tones and noise at start instead of read from files: clicks and taps for
/// buttons, bell chimes, a coin ring, a gem sparkle, a fanfare, a whoosh and a few more. Each preset is
/// built the same way every time (the noise is seeded), starts and ends at silence so it never clicks,
/// and peaks at <see cref="Peak"/>.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;
    public const float Peak = 0.85f;

    /// <summary>Silence at the end, so a cut-off tail never clicks (seconds).</summary>
    private const float FadeOut = 0.006f;

    private enum Wave { Sine, Bell, Square, Bright, Noise }

    /// <summary>
    /// One voice: a tone starting at <paramref name="At"/> seconds, gliding from <paramref name="From"/> to
    /// <paramref name="To"/> Hz, with a linear attack and an exponential decay of time constant <paramref name="Decay"/>.
    /// </summary>
    private readonly record struct Voice(float At, float Length, float From, float To, Wave Wave, float Gain = 1f, float Attack = 0.004f, float Decay = 0.1f);

    private static readonly Dictionary<string, Voice[]> presets = new(StringComparer.Ordinal)
    {
        ["click"] = [new(0f, 0.03f, 2200f, 1800f, Wave.Sine, 1f, 0.001f, 0.008f), new(0f, 0.012f, 0f, 0f, Wave.Noise, 0.35f, 0.001f, 0.004f)],
        ["tap"] = [new(0f, 0.06f, 900f, 620f, Wave.Sine, 1f, 0.002f, 0.018f)],
        ["tick"] = [new(0f, 0.02f, 3200f, 3000f, Wave.Sine, 1f, 0.001f, 0.005f)],
        ["pop"] = [new(0f, 0.09f, 320f, 980f, Wave.Sine, 1f, 0.003f, 0.03f)],
        ["chime"] = [new(0f, 0.7f, 1318.5f, 1318.5f, Wave.Bell, 1f, 0.003f, 0.22f)],
        ["chime_up"] = [new(0f, 0.45f, 1046.5f, 1046.5f, Wave.Bell, 0.8f, 0.003f, 0.16f), new(0.09f, 0.65f, 1568f, 1568f, Wave.Bell, 1f, 0.003f, 0.22f)],
        ["chime_down"] = [new(0f, 0.45f, 1568f, 1568f, Wave.Bell, 0.8f, 0.003f, 0.16f), new(0.09f, 0.65f, 1046.5f, 1046.5f, Wave.Bell, 1f, 0.003f, 0.22f)],
        ["coin"] = [new(0f, 0.08f, 987.8f, 987.8f, Wave.Square, 0.7f, 0.002f, 0.2f), new(0.075f, 0.42f, 1318.5f, 1318.5f, Wave.Square, 0.8f, 0.002f, 0.13f)],
        ["gem"] =
        [
            new(0f, 0.3f, 1318.5f, 1318.5f, Wave.Bell, 0.6f, 0.002f, 0.1f), new(0.05f, 0.3f, 1661.2f, 1661.2f, Wave.Bell, 0.6f, 0.002f, 0.1f),
            new(0.1f, 0.3f, 1975.5f, 1975.5f, Wave.Bell, 0.6f, 0.002f, 0.1f), new(0.15f, 0.5f, 2637f, 2637f, Wave.Bell, 0.7f, 0.002f, 0.16f),
        ],
        ["fanfare"] =
        [
            new(0f, 0.13f, 523.3f, 523.3f, Wave.Bright, 0.55f, 0.01f, 0.5f), new(0.13f, 0.13f, 659.3f, 659.3f, Wave.Bright, 0.55f, 0.01f, 0.5f),
            new(0.26f, 0.13f, 784f, 784f, Wave.Bright, 0.55f, 0.01f, 0.5f),
            new(0.39f, 0.8f, 523.3f, 523.3f, Wave.Bright, 0.4f, 0.015f, 0.45f), new(0.39f, 0.8f, 659.3f, 659.3f, Wave.Bright, 0.35f, 0.015f, 0.45f),
            new(0.39f, 0.8f, 784f, 784f, Wave.Bright, 0.35f, 0.015f, 0.45f), new(0.39f, 0.8f, 1046.5f, 1046.5f, Wave.Bright, 0.45f, 0.015f, 0.45f),
        ],
        ["whoosh"] = [new(0f, 0.38f, 400f, 2400f, Wave.Noise, 1f, 0.16f, 0.12f)],
        ["thud"] = [new(0f, 0.22f, 140f, 55f, Wave.Sine, 1f, 0.002f, 0.07f), new(0f, 0.03f, 0f, 0f, Wave.Noise, 0.25f, 0.001f, 0.01f)],
        ["buzz"] = [new(0f, 0.22f, 150f, 140f, Wave.Square, 0.7f, 0.004f, 0.12f)],
        ["swell"] = [new(0f, 0.5f, 440f, 880f, Wave.Bright, 0.8f, 0.2f, 0.3f)],
        // Claim chimes, one pitch per currency: cash lowest, gems highest, each a rising third and its fifth.
        ["claim_cash"] = Claim(783.99f),
        ["claim_token"] = Claim(880f),
        ["claim_ticket"] = Claim(987.77f),
        ["claim_gem"] = Claim(1174.66f),
        // A rubber stamp: a low thump, a papery slap, and a short wooden knock.
        ["stamp"] =
        [
            new(0f, 0.18f, 110f, 48f, Wave.Sine, 1f, 0.001f, 0.06f), new(0f, 0.05f, 3000f, 900f, Wave.Noise, 0.6f, 0.001f, 0.015f),
            new(0.005f, 0.06f, 520f, 430f, Wave.Square, 0.25f, 0.001f, 0.02f),
        ],
        ["whoosh_in"] = [new(0f, 0.3f, 300f, 3200f, Wave.Noise, 1f, 0.2f, 0.06f)],
        ["whoosh_out"] = [new(0f, 0.3f, 3000f, 250f, Wave.Noise, 1f, 0.02f, 0.12f)],
        ["fanfare_small"] =
        [
            new(0f, 0.12f, 784f, 784f, Wave.Bright, 0.5f, 0.008f, 0.4f), new(0.11f, 0.55f, 1046.5f, 1046.5f, Wave.Bright, 0.5f, 0.01f, 0.3f),
            new(0.11f, 0.55f, 1318.5f, 1318.5f, Wave.Bright, 0.35f, 0.01f, 0.3f),
        ],
        ["fanfare_big"] =
        [
            new(0f, 0.12f, 392f, 392f, Wave.Bright, 0.5f, 0.01f, 0.5f), new(0.12f, 0.12f, 523.3f, 523.3f, Wave.Bright, 0.5f, 0.01f, 0.5f),
            new(0.24f, 0.12f, 659.3f, 659.3f, Wave.Bright, 0.5f, 0.01f, 0.5f), new(0.36f, 0.2f, 784f, 784f, Wave.Bright, 0.55f, 0.01f, 0.5f),
            new(0.56f, 0.9f, 523.3f, 523.3f, Wave.Bright, 0.4f, 0.02f, 0.6f), new(0.56f, 0.9f, 659.3f, 659.3f, Wave.Bright, 0.35f, 0.02f, 0.6f),
            new(0.56f, 0.9f, 784f, 784f, Wave.Bright, 0.35f, 0.02f, 0.6f), new(0.56f, 0.9f, 1046.5f, 1046.5f, Wave.Bright, 0.45f, 0.02f, 0.6f),
            new(0.56f, 0.9f, 130.8f, 130.8f, Wave.Sine, 0.6f, 0.01f, 0.5f),
        ],
    };

    private static Voice[] Claim(float root) =>
    [
        new(0f, 0.35f, root, root, Wave.Bell, 0.8f, 0.002f, 0.12f),
        new(0.06f, 0.45f, root * 1.2599f, root * 1.2599f, Wave.Bell, 0.8f, 0.002f, 0.14f),
        new(0.12f, 0.6f, root * 1.4983f, root * 1.4983f, Wave.Bell, 0.9f, 0.002f, 0.2f),
    ];

    /// <summary>The preset names, in a fixed order.</summary>
    public static IReadOnlyList<string> Presets { get; } = [.. presets.Keys.Order(StringComparer.Ordinal)];

    public static bool IsPreset(string? name) => name is not null && presets.ContainsKey(name);

    /// <summary>Builds a preset; false (and no clip) for an unknown name.</summary>
    public static bool TryCreate(string? name, out SoundClip? clip)
    {
        clip = null;
        if (name is null || !presets.TryGetValue(name, out var voices)) return false;
        var length = voices.Max(v => v.At + v.Length) + FadeOut;
        var samples = new float[(int)MathF.Ceiling(length * SampleRate)];
        foreach (var voice in voices) Render(voice, samples);
        Normalise(samples);
        clip = new SoundClip(name, samples, SampleRate);
        return true;
    }

    private static void Render(in Voice voice, float[] into)
    {
        var first = (int)(voice.At * SampleRate);
        var count = Math.Min((int)(voice.Length * SampleRate), into.Length - first);
        var phase = 0d;
        var noise = new NoiseSource((uint)(first * 2654435761u) ^ 0x9E3779B9u);
        var lowPassed = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var progress = count <= 1 ? 0f : i / (float)(count - 1);
            var frequency = voice.From + (voice.To - voice.From) * progress;
            phase += 2d * Math.PI * frequency / SampleRate;
            float sample;
            if (voice.Wave == Wave.Noise)
            {
                // A one-pole low-pass whose cut-off follows the glide: a rising whoosh, or plain hiss at 0 Hz.
                var raw = noise.Next();
                if (frequency <= 0f) sample = raw;
                else
                {
                    var k = 1f - MathF.Exp(-2f * MathF.PI * frequency / SampleRate);
                    lowPassed += k * (raw - lowPassed);
                    sample = lowPassed * 2f;
                }
            }
            else sample = Tone(voice.Wave, phase);
            var attack = voice.Attack <= 0f ? 1f : Math.Min(1f, t / voice.Attack);
            var decay = MathF.Exp(-Math.Max(0f, t - voice.Attack) / Math.Max(voice.Decay, 1e-4f));
            // Each voice also fades to zero over its last few milliseconds, so overlapping voices end cleanly.
            var tail = Math.Min(1f, (count - 1 - i) / (FadeOut * SampleRate));
            into[first + i] += sample * voice.Gain * attack * decay * tail;
        }
    }

    private static float Tone(Wave wave, double phase) => wave switch
    {
        // A bell: the fundamental with the inharmonic partials of a struck bar.
        Wave.Bell => (float)(Math.Sin(phase) + 0.45 * Math.Sin(phase * 2.76) + 0.2 * Math.Sin(phase * 5.4)) / 1.65f,
        // Soft square: odd harmonics only, few enough to stay round.
        Wave.Square => (float)(Math.Sin(phase) + Math.Sin(phase * 3) / 3 + Math.Sin(phase * 5) / 5) / 1.53f,
        // Brass-like: the first harmonics at falling strength.
        Wave.Bright => (float)(Math.Sin(phase) + Math.Sin(phase * 2) / 2 + Math.Sin(phase * 3) / 3 + Math.Sin(phase * 4) / 4) / 2.08f,
        _ => (float)Math.Sin(phase),
    };

    private static void Normalise(float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0f) return;
        var gain = Peak / peak;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>A small seeded generator, so a preset is the same on every start.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
