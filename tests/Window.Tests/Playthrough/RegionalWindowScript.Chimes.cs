using Vantor.Audio;

namespace Window.Tests;

/// <summary>
/// The claim chimes: each claim the player makes waits for its sound in the mixer after its tap: a pop-in gift of
/// currency for the currency chime of its flight, a milestone for the record's stamp chime, a letter (whose gifts the
/// full-screen reward popup shows, without a flight) for the popup's chime of an item appearing. One chime answers one
/// claim. A claim no chime answered within a few seconds of play is noted in <see cref="claimsWithoutChime"/>.
/// </summary>
internal sealed partial class RegionalWindowScript
{
    public const string CurrencyClaimEvent = "event:/UI/Currency_Claim";
    public const string RecordClaimEvent = "event:/UI/Record_Claim";
    public const string RewardItemEvent = "event:/UI/Rewards/Item_Appear";
    private const int ChimeWaitFrames = 900;

    private readonly List<(string Claim, string Chime, long AfterChange, int Frame)> chimesAwaited = [];
    private long lastChimeSeen = -1;

    /// <summary>Claims answered by a chime.</summary>
    public int claimChimes { get; private set; }

    /// <summary>The claims no chime answered, by what was claimed and when.</summary>
    public List<string> claimsWithoutChime { get; } = [];

    private bool ChimesAwaited => chimesAwaited.Count > 0;

    /// <summary>A claim was just tapped: its chime is due from the next change of the mixer on.</summary>
    private void AwaitChime(string claim, string chime)
    {
        if (FmodAudioSystem.instance?.mixer is { } mixer) chimesAwaited.Add((claim, chime, mixer.changeCount, frame()));
        else claimsWithoutChime.Add($"{claim} at frame {frame()} (no audio system)");
    }

    /// <summary>Matches the chimes the mixer played since the last look to the claims waiting for them, oldest first.</summary>
    private void CheckChimes()
    {
        if (chimesAwaited.Count == 0 || FmodAudioSystem.instance?.mixer is not { } mixer) return;
        var changes = mixer.Changes();
        var firstIndex = mixer.changeCount - changes.Count;
        for (var i = 0; i < changes.Count; i++)
        {
            var index = firstIndex + i;
            if (index <= lastChimeSeen || changes[i] is not { action: "start", eventPath: { } played }) continue;
            lastChimeSeen = index;
            var claim = chimesAwaited.FindIndex(c => c.AfterChange <= index && c.Chime == played);
            if (claim < 0) continue;
            chimesAwaited.RemoveAt(claim);
            claimChimes++;
        }
        foreach (var late in chimesAwaited.Where(c => frame() - c.Frame > ChimeWaitFrames).ToList())
        {
            claimsWithoutChime.Add($"{late.Claim} at frame {late.Frame} (no \"{late.Chime}\")");
            chimesAwaited.Remove(late);
        }
    }
}
