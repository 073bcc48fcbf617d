namespace Engine.Audio;

/// <summary>
/// The game's music, composed in code: for each track a few sections of eight bars, each a seamless loop
/// (tails wrap round to the start) of a chord pad, a bass line, an arpeggio, a melody and drums, arranged
/// differently per section. Sections are named "music:&lt;track&gt;/&lt;section&gt;"; banks map the music value
/// "Mx_Section" onto them. Everything is seeded, so a section is the same on every start.
/// </summary>
public static class MusicSynth
{
    public const string Prefix = "music:";
    public const int SampleRate = 22050;
    public const float Peak = 0.8f;

    private enum Drums { None, Light, Full, HalfTime }

    private enum Lead { None, Bell, Square }

    private sealed record Section(string Name, string[] Chords, Drums Drums, bool Arp, Lead Lead, int Seed, bool WalkingBass);

    private sealed record Track(string Name, float Bpm, Section[] Sections);

    private static readonly Track[] tracks =
    [
        // The home airport: bright and breezy, in G major.
        new("regional", 116f,
        [
            new("calm", ["G", "D", "Em", "C", "Am7", "D", "Gmaj7", "D7"], Drums.Light, false, Lead.Bell, 11, false),
            new("main", ["G", "D", "Em", "C", "G", "D", "C", "D7"], Drums.Full, true, Lead.Square, 12, true),
            new("map", ["Em", "C", "G", "D", "Em", "C", "Am7", "D"], Drums.Light, true, Lead.Bell, 13, false),
        ]),
        // The event airport: a sunny island, in F major, with a marimba-like arpeggio.
        new("island", 104f,
        [
            new("calm", ["F", "Dm", "Bb", "C", "F", "Dm", "Gm7", "C7"], Drums.Light, true, Lead.None, 21, false),
            new("main", ["F", "C", "Dm", "Bb", "F", "C", "Bb", "C7"], Drums.Full, true, Lead.Bell, 22, true),
            new("map", ["Dm", "Bb", "F", "C", "Dm", "Bb", "Gm7", "C"], Drums.Light, true, Lead.Square, 23, false),
        ]),
        // The world map: a journey, in D minor, wide and half-time.
        new("worldmap", 96f,
        [
            new("horizon", ["Dm", "Bb", "F", "C", "Dm", "Bb", "Gm", "A7"], Drums.None, true, Lead.Bell, 31, false),
            new("voyage", ["Dm", "F", "C", "Gm", "Dm", "Bb", "C", "A7"], Drums.HalfTime, true, Lead.Square, 32, true),
        ]),
    ];

    /// <summary>Every section's sound name, in a fixed order.</summary>
    public static IReadOnlyList<string> Sections { get; } = [.. tracks.SelectMany(t => t.Sections.Select(s => Prefix + t.Name + "/" + s.Name))];

    public static bool IsSection(string? name) => name is not null && Find(name) is not null;

    private static (Track, Section)? Find(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var slash = name.IndexOf('/', Prefix.Length);
        if (slash < 0) return null;
        var trackName = name[Prefix.Length..slash];
        var sectionName = name[(slash + 1)..];
        foreach (var track in tracks)
            if (track.Name == trackName)
                foreach (var section in track.Sections)
                    if (section.Name == sectionName) return (track, section);
        return null;
    }

    public static bool TryCreate(string? name, out SoundClip? clip)
    {
        clip = null;
        if (name is null || Find(name) is not var (track, section)) return false;
        clip = new SoundClip(name, Render(track, section), SampleRate);
        return true;
    }

    // ---- arrangement ----

    private static float[] Render(Track track, Section section)
    {
        var beat = 60f / track.Bpm;
        var bar = beat * 4f;
        var bars = section.Chords.Length;
        var mix = new float[(int)MathF.Round(bars * bar * SampleRate)];
        var random = new Seeded((uint)section.Seed);
        var chords = section.Chords.Select(Chord.Parse).ToArray();

        for (var b = 0; b < bars; b++)
        {
            var chord = chords[b];
            var start = b * bar;
            // Pad: the chord held through the bar, two detuned voices per note.
            foreach (var note in chord.Voicing(55))
            {
                Note(mix, Tables.Pad, start, bar * 1.02f, Hz(note) * 0.997f, 0.055f, 0.25f, 0.35f, 0f);
                Note(mix, Tables.Pad, start, bar * 1.02f, Hz(note) * 1.003f, 0.055f, 0.25f, 0.35f, 0f);
            }
            BassBar(mix, chord, start, beat, section.WalkingBass, chords[(b + 1) % bars]);
            if (section.Arp) ArpBar(mix, chord, start, beat, section.Drums == Drums.Full);
            DrumBar(mix, section.Drums, start, beat, b, random);
        }
        if (section.Lead != Lead.None) Melody(mix, chords, bar, beat, section.Lead, random);
        Master(mix);
        return mix;
    }

    private static void BassBar(float[] mix, Chord chord, float start, float beat, bool walking, Chord next)
    {
        var root = chord.Root + 36;
        if (!walking)
        {
            Note(mix, Tables.Bass, start, beat * 1.9f, Hz(root), 0.32f, 0.01f, 0.5f, 0.45f);
            Note(mix, Tables.Bass, start + beat * 2f, beat * 1.5f, Hz(root + 7), 0.26f, 0.01f, 0.4f, 0.45f);
            Note(mix, Tables.Bass, start + beat * 3.5f, beat * 0.5f, Hz(root + 12), 0.2f, 0.01f, 0.2f, 0.3f);
            return;
        }
        // A driving eighth-note line: root, octave and fifth, leading into the next bar's root.
        int[] steps = [0, 0, 12, 0, 7, 0, 12, 10];
        for (var i = 0; i < 8; i++)
        {
            var pitch = i == 7 ? next.Root + 36 + (next.Root > chord.Root ? -1 : 1) : root + steps[i];
            Note(mix, Tables.Bass, start + i * beat * 0.5f, beat * 0.45f, Hz(pitch), i % 2 == 0 ? 0.34f : 0.24f, 0.005f, 0.16f, 0.2f);
        }
    }

    private static void ArpBar(float[] mix, Chord chord, float start, float beat, bool sixteenths)
    {
        var tones = chord.Voicing(67).ToArray();
        int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
        var steps = sixteenths ? 16 : 8;
        var length = beat * 4f / steps;
        for (var i = 0; i < steps; i++)
        {
            var note = tones[order[i % order.Length] % tones.Length] + (i >= steps / 2 && sixteenths ? 12 : 0);
            Note(mix, Tables.Pluck, start + i * length, length * 1.6f, Hz(note), i % 4 == 0 ? 0.1f : 0.07f, 0.003f, 0.12f, 0.15f);
        }
    }

    private static void DrumBar(float[] mix, Drums drums, float start, float beat, int barIndex, Seeded random)
    {
        var step = beat / 4f;
        switch (drums)
        {
            case Drums.Full:
                foreach (var s in barIndex % 2 == 1 ? new[] { 0, 8, 10 } : new[] { 0, 7, 8 }) Kick(mix, start + s * step, 0.9f);
                Snare(mix, start + 4 * step, 0.5f);
                Snare(mix, start + 12 * step, 0.5f);
                if (barIndex % 4 == 3) Snare(mix, start + 15 * step, 0.25f);
                for (var s = 0; s < 16; s += 2) Hat(mix, start + s * step, s % 4 == 2 ? 0.2f : 0.11f, s == 14 && barIndex % 2 == 1);
                break;
            case Drums.Light:
                Kick(mix, start, 0.6f);
                Kick(mix, start + 10 * step, 0.4f);
                Snare(mix, start + 12 * step, 0.22f);
                for (var s = 2; s < 16; s += 4) Hat(mix, start + s * step, 0.1f + random.Next() * 0.03f, false);
                break;
            case Drums.HalfTime:
                Kick(mix, start, 0.9f);
                Kick(mix, start + 6 * step, 0.5f);
                Snare(mix, start + 8 * step, 0.55f);
                for (var s = 0; s < 16; s += 2) Hat(mix, start + s * step, s % 4 == 0 ? 0.14f : 0.08f, false);
                break;
        }
    }

    /// <summary>
    /// A melody in two-bar phrases: a seeded rhythm, chord tones on the strong beats and scale steps between,
    /// the first phrase answered by a variation and the last bar resolving to the chord's root.
    /// </summary>
    private static void Melody(float[] mix, Chord[] chords, float bar, float beat, Lead lead, Seeded random)
    {
        int[][] rhythms = [[0, 2, 3, 4, 6], [0, 3, 4, 6, 7], [0, 2, 4, 5, 6], [0, 1, 2, 4, 6], [0, 4, 6], [0, 2, 4]];
        var phrase = new List<(int step, int degree)>();
        var first = rhythms[(int)(random.Next() * 4)];
        var second = rhythms[(int)(random.Next() * rhythms.Length)];
        var degree = 2;
        foreach (var step in first) phrase.Add((step, degree += (int)(random.Next() * 3) - 1));
        foreach (var step in second) phrase.Add((step + 8, degree += (int)(random.Next() * 5) - 2));
        var table = lead == Lead.Bell ? Tables.Bell : Tables.Lead;
        var gain = lead == Lead.Bell ? 0.16f : 0.11f;
        var eighth = beat / 2f;
        for (var b = 0; b < chords.Length; b += 2)
        {
            var variation = b / 2 % 2 == 1 ? 1 : 0;
            for (var i = 0; i < phrase.Count; i++)
            {
                var (step, d) = phrase[i];
                var barOf = b + step / 8;
                if (barOf >= chords.Length) continue;
                var chord = chords[barOf];
                var isLast = barOf == chords.Length - 1 && i == phrase.Count - 1;
                var pitch = isLast ? chord.Nearest(72, 0) : step % 4 == 0 ? chord.Nearest(ScaleNote(chord, d + variation), -1) : ScaleNote(chord, d + variation);
                var next = i + 1 < phrase.Count ? phrase[i + 1].step : 16;
                var length = Math.Max(1, next - step) * eighth * (lead == Lead.Bell ? 1.6f : 0.9f);
                Note(mix, table, b * bar + step * eighth, length, Hz(pitch), gain, lead == Lead.Bell ? 0.004f : 0.02f, lead == Lead.Bell ? 0.35f : 0.5f, 0.1f, vibrato: lead == Lead.Square);
            }
        }
    }

    /// <summary>A degree of the chord's major or minor pentatonic scale, counted up from the melody's home (around G4).</summary>
    private static int ScaleNote(Chord chord, int degree)
    {
        int[] pentatonic = chord.Minor ? [0, 3, 5, 7, 10] : [0, 2, 4, 7, 9];
        var octave = (int)Math.Floor(degree / 5.0);
        var index = ((degree % 5) + 5) % 5;
        var note = 60 + chord.Root + octave * 12 + pentatonic[index];
        while (note < 64) note += 12;
        while (note > 86) note -= 12;
        return note;
    }

    // ---- instruments ----

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Adds one note of a single-cycle wave: linear attack, exponential decay towards <paramref name="sustain"/>
    /// of its level, and a short release at its end. Samples past the loop's end wrap round to its start.
    /// </summary>
    private static void Note(float[] mix, float[] table, float at, float length, float hz, float gain, float attack, float decay, float sustain, bool vibrato = false)
    {
        var first = (int)(at * SampleRate);
        var count = (int)(length * SampleRate);
        var release = Math.Min(count, (int)(0.05f * SampleRate));
        var phase = 0f;
        var step = hz * Tables.Size / SampleRate;
        var attackSamples = Math.Max(1f, attack * SampleRate);
        var decayRate = MathF.Exp(-1f / Math.Max(decay * SampleRate, 1f));
        var level = 1f;
        for (var i = 0; i < count; i++)
        {
            var envelope = i < attackSamples ? i / attackSamples : sustain + (1f - sustain) * (level *= decayRate);
            if (i >= count - release) envelope *= (count - i) / (float)release;
            var wobble = vibrato && i > SampleRate / 5 ? 1f + 0.004f * MathF.Sin(i * (2f * MathF.PI * 5.5f / SampleRate)) : 1f;
            phase += step * wobble;
            if (phase >= Tables.Size) phase -= Tables.Size;
            mix[(first + i) % mix.Length] += table[(int)phase] * envelope * gain;
        }
    }

    private static void Kick(float[] mix, float at, float gain)
    {
        var first = (int)(at * SampleRate);
        var count = (int)(0.3f * SampleRate);
        var phase = 0d;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var hz = 45f + 85f * MathF.Exp(-t / 0.03f);
            phase += 2d * Math.PI * hz / SampleRate;
            mix[(first + i) % mix.Length] += (float)Math.Sin(phase) * MathF.Exp(-t / 0.12f) * gain * 0.5f;
        }
    }

    private static void Snare(float[] mix, float at, float gain)
    {
        var first = (int)(at * SampleRate);
        var count = (int)(0.22f * SampleRate);
        var noise = new Seeded((uint)first | 1u);
        var phase = 0d;
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            phase += 2d * Math.PI * 185f / SampleRate;
            var raw = noise.Next() * 2f - 1f;
            low += 0.5f * (raw - low);
            var body = (float)Math.Sin(phase) * MathF.Exp(-t / 0.04f) * 0.5f;
            mix[(first + i) % mix.Length] += (body + low * MathF.Exp(-t / 0.07f) * 0.7f) * gain * 0.45f;
        }
    }

    private static void Hat(float[] mix, float at, float gain, bool open)
    {
        var first = (int)(at * SampleRate);
        var decay = open ? 0.12f : 0.025f;
        var count = (int)(decay * 5f * SampleRate);
        var noise = new Seeded((uint)first * 747796405u + 1u);
        var previous = 0f;
        for (var i = 0; i < count; i++)
        {
            var raw = noise.Next() * 2f - 1f;
            // The difference of successive samples keeps only the hiss's top.
            var high = raw - previous;
            previous = raw;
            mix[(first + i) % mix.Length] += high * MathF.Exp(-i / (decay * SampleRate)) * gain * 0.3f;
        }
    }

    /// <summary>Gentle saturation, then the level brought to <see cref="Peak"/>.</summary>
    private static void Master(float[] mix)
    {
        var peak = 0f;
        foreach (var s in mix) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0f) return;
        var drive = 1.6f / peak;
        var norm = MathF.Tanh(1.6f);
        for (var i = 0; i < mix.Length; i++) mix[i] = MathF.Tanh(mix[i] * drive) / norm * Peak;
    }

    /// <summary>Single cycles of the instruments' waves.</summary>
    private static class Tables
    {
        public const int Size = 2048;
        // Pad: a soft sawtooth (the first six harmonics).
        public static readonly float[] Pad = Build(n => n <= 6 ? 1f / n : 0f);
        // Bass: round, with a little second and third harmonic to carry on small speakers.
        public static readonly float[] Bass = Build(n => n switch { 1 => 1f, 2 => 0.45f, 3 => 0.2f, _ => 0f });
        // Pluck: a triangle-like wave (odd harmonics falling fast).
        public static readonly float[] Pluck = Build(n => n % 2 == 1 && n <= 9 ? 1f / (n * n) : 0f);
        // Lead: a soft square.
        public static readonly float[] Lead = Build(n => n % 2 == 1 && n <= 7 ? 1f / n : 0f);
        // Bell: a glockenspiel-like tone, bright upper partials.
        public static readonly float[] Bell = Build(n => n switch { 1 => 1f, 2 => 0.15f, 3 => 0.35f, 4 => 0.1f, 6 => 0.12f, _ => 0f });

        private static float[] Build(Func<int, float> harmonic)
        {
            var table = new float[Size];
            for (var n = 1; n <= 12; n++)
            {
                var a = harmonic(n);
                if (a == 0f) continue;
                for (var i = 0; i < Size; i++) table[i] += a * MathF.Sin(2f * MathF.PI * n * i / Size);
            }
            var peak = table.Max(Math.Abs);
            for (var i = 0; i < Size; i++) table[i] /= peak;
            return table;
        }
    }

    /// <summary>A chord symbol ("G", "Em", "Am7", "Gmaj7", "D7", "Bb", "F#m"): its root (0–11) and tones.</summary>
    private readonly record struct Chord(int Root, bool Minor, int[] Intervals)
    {
        public static Chord Parse(string symbol)
        {
            int[] letters = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
            var root = letters[symbol[0] - 'A'];
            var rest = symbol[1..];
            if (rest.StartsWith('#')) { root++; rest = rest[1..]; }
            else if (rest.StartsWith('b')) { root--; rest = rest[1..]; }
            root = (root + 12) % 12;
            return rest switch
            {
                "m" => new Chord(root, true, [0, 3, 7]),
                "m7" => new Chord(root, true, [0, 3, 7, 10]),
                "7" => new Chord(root, false, [0, 4, 7, 10]),
                "maj7" => new Chord(root, false, [0, 4, 7, 11]),
                _ => new Chord(root, false, [0, 4, 7]),
            };
        }

        /// <summary>The chord's tones in close position from the lowest one at or above <paramref name="floor"/>.</summary>
        public IEnumerable<int> Voicing(int floor)
        {
            var bottom = floor + ((Root - floor) % 12 + 12) % 12;
            if (bottom - floor > 6) bottom -= 12;
            foreach (var interval in Intervals) yield return bottom + interval;
        }

        /// <summary>The chord tone nearest a note (ties go down when <paramref name="bias"/> is negative).</summary>
        public int Nearest(int note, int bias)
        {
            var best = note;
            var distance = int.MaxValue;
            for (var candidate = note - 7; candidate <= note + 7; candidate++)
            {
                var pc = ((candidate - Root) % 12 + 12) % 12;
                if (Array.IndexOf(Intervals, pc) < 0) continue;
                var d = Math.Abs(candidate - note) * 2 + (candidate > note && bias < 0 ? 1 : 0);
                if (d < distance) { distance = d; best = candidate; }
            }
            return best;
        }
    }

    private struct Seeded(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        /// <summary>A value in [0, 1).</summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / 16777216f;
        }
    }
}
