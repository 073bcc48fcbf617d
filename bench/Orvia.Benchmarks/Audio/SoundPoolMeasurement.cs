using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Scenes;
using Vantor.Audio;

namespace Orvia.Benchmarks.Audio;

/// <summary>
/// 1,000 overlapping sounds through the audio system's emitter pool, headless with the game's effects bank:
/// the first burst grows the pool to a thousand emitters, the next bursts (after the sounds have ended)
/// reuse them. Prints the pool's size, the median cost of a play on a grown pool, the cost of one on a pool
/// that must grow, and the frame of the sound engine with a thousand sounds playing.
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- sounds [rounds]</c>.
/// </summary>
internal static class SoundPoolMeasurement
{
    public const string Mode = "sounds";
    private const int Overlapping = 1_000;
    private const string Sound = "event:/RankUp/Plane_Banner";

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 20;
        using var host = new HeadlessHost(new Vector2(540, 960));
        var systems = new SceneObject("Audio Bench");
        systems.SetActive(false);
        // The loader the system registers with; without the bundle system it never starts it, so the bank is loaded here.
        systems.AddComponent<Vantor.SystemLoader>();
        var audio = systems.AddComponent<FmodAudioSystem>();
        systems.SetActive(true);
        var bank = File.ReadAllBytes(Path.Combine(Resources.ContentRoot, "Bundles", "audios", "preload", "SFX.bank"));
        var master = File.ReadAllBytes(Path.Combine(Resources.ContentRoot, "Bundles", "audios", "preload", "Master.bank"));
        if (!audio.LoadBank("Master", master) || !audio.LoadBank("SFX", bank)) return 1;
        audio.engine.FinishLoadingSampleData();

        var grow = Stopwatch.StartNew();
        Burst(audio);
        var growing = grow.Elapsed.TotalMilliseconds * 1000 / Overlapping;
        var pool = audio.pooledEmitters.Count;
        host.RunFrame();
        audio.StopAllSounds();
        host.RunFrame();
        Burst(audio);
        var frame = Stopwatch.StartNew();
        host.RunFrame();
        var frameMs = frame.Elapsed.TotalMilliseconds;

        var plays = new double[rounds];
        for (var round = 0; round < rounds; round++)
        {
            // Every sound rings out before the next burst, so the burst reuses the pool instead of growing it.
            audio.StopAllSounds();
            host.RunFrame();
            var clock = Stopwatch.StartNew();
            Burst(audio);
            plays[round] = clock.Elapsed.TotalMilliseconds * 1000 / Overlapping;
        }
        Array.Sort(plays);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sounds-pool: {pool} emitters for {Overlapping} overlapping sounds"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sounds-play: {plays[rounds / 2]:0.00} us a play on the grown pool"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sounds-play-growing: {growing:0.00} us a play that adds an emitter"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sounds-frame: {frameMs:0.000} ms for the frame with {Overlapping} sounds playing"));
        host.Runtime.Shutdown();
        return pool == Overlapping && audio.pooledEmitters.Count == Overlapping ? 0 : 1;
    }

    private static void Burst(FmodAudioSystem audio)
    {
        for (var i = 0; i < Overlapping; i++) audio.PlaySound(Sound);
    }
}
