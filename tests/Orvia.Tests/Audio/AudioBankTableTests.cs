using Orvia.Frontend;
using Orvia.Tests.Support;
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
        Assert.True(OrviaAudioSystem.orviaInstance!.table.Find(eventID) is not null, $"{constant} plays \"{eventID}\", which the bank table lacks");
    }
}
