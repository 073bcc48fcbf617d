using Engine.Audio;

// Renders the game's music to 16-bit WAV files, to listen to and to inspect (sox's "stat" and "spectrogram"):
//   dotnet run --project tools/music-render -- <out folder> [seconds]
// Each section is written looped to the given length (60 s by default), and all sections of a track in turn.
var folder = args.Length > 0 ? args[0] : "artifacts/music";
var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 60d;
Directory.CreateDirectory(folder);
foreach (var name in MusicSynth.Sections)
{
    var clock = System.Diagnostics.Stopwatch.StartNew();
    if (!MusicSynth.TryCreate(name, out var clip)) continue;
    var made = clock.ElapsedMilliseconds;
    var file = Path.Combine(folder, name[MusicSynth.Prefix.Length..].Replace('/', '-') + ".wav");
    var total = (int)(seconds * clip!.SampleRate);
    var looped = new float[total];
    for (var i = 0; i < total; i++) looped[i] = clip.Samples[i % clip.Samples.Length];
    WaveFile.Write(file, looped, clip.SampleRate);
    Console.WriteLine($"{name}: {clip.Duration:0.00} s loop, made in {made} ms -> {file}");
}
