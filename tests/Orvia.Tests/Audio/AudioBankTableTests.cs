using Orvia.Frontend;
using Orvia.Tests.Support;
using TestSupport;
using Vantor.Audio;

namespace Orvia.Tests.Audio;

/// <summary>
/// The bank table of the audio system as the game starts it, against every sound event the code names.
/// The cases only look the table up, so they share one started game rather than starting one each.
/// </summary>
public sealed class AudioBankTableTests(AudioBankTableTests.StartedGame started) : IClassFixture<AudioBankTableTests.StartedGame>
{
    /// <summary>The game started once for the class, and shut down after its last case.</summary>
    public sealed class StartedGame : IDisposable
    {
        private readonly GameStart game = new();

        public StartedGame() => Loaded = game.RunUntilLoaded();

        public bool Loaded { get; }

        public void Dispose() => game.Dispose();
    }

    /// <summary>
    /// Every sound event the code names: each constant of the game and the framework that holds an event
    /// path, or a GUID under a sound's name. A cue added in code without its bank entry fails here.
    /// </summary>
    public static TheoryData<string, string> ReferencedSounds()
    {
        var data = new TheoryData<string, string>();
        foreach (var type in new[] { typeof(RewardPopupBase).Assembly, typeof(FmodAudioSystem).Assembly }.SelectMany(a => a.GetTypes()))
        {
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (!field.IsLiteral || field.GetRawConstantValue() is not string value || !ShopSounds.IsEventReference(value)) continue;
                if (value.StartsWith("event:/", StringComparison.Ordinal) || field.Name.Contains("SOUND", StringComparison.OrdinalIgnoreCase))
                    data.Add($"{type.Name}.{field.Name}", value);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ReferencedSounds))]
    public void Every_sound_event_named_in_code_is_in_the_bank_table(string constant, string eventID)
    {
        Assert.True(started.Loaded, "the game's systems did not all start");
        var reference = FmodAudioSystem.FindEventReference(eventID);
        Assert.True(FmodAudioSystem.instance!.engine.TryGetEvent(reference, out _), $"{constant} plays \"{eventID}\", which no preload bank has");
    }

    /// <summary>Every bank the game ships, and every sound each of its events can play: each one is made.</summary>
    public static TheoryData<string> ShippedBanks()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent.Root, "Bundles", "audios"), "*.bank", SearchOption.AllDirectories))
            data.Add(Path.GetRelativePath(RepositoryContent.Root, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedBanks))]
    public void Every_event_of_every_shipped_bank_loads_and_every_sound_it_names_is_made(string file)
    {
        using var log = new Engine.Diagnostics.LogCapture();
        var bank = Engine.Audio.SoundBank.Read(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(Path.Combine(RepositoryContent.Root, file)));

        Assert.NotNull(bank);
        Assert.Empty(log.Messages(Engine.Diagnostics.LogLevel.Error));
        Assert.True(bank!.Events.Count > 0 || bank.Buses.Count > 0, $"{file} holds neither events nor buses");
        foreach (var sound in bank.Events.SelectMany(e => e.Sounds()).Distinct())
            Assert.True(Engine.Audio.SoundLibrary.TryCreate(sound, out var clip) && clip!.Samples.Length > 0, $"{file} names the sound \"{sound}\", which is not made");
    }
}
