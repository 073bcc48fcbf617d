using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The rank-up presentation's hooks, called at fixed points of its sequence: each passes on to the
/// popup, and the skydive's start opens the luggage by itself a set time later unless the player
/// already tapped it open.
/// </summary>
public class RankUpHelper : BaseBehaviour
{
    public const string VARIABLE_AUTO_OPEN = "skydiveLuggageAutoOpen";

    /// <summary>Sound event ids of the sequence's cues, for the audio system.</summary>
    public const string SOUND_JOB_POST_EXIT = "{3885ca9e-df60-46cc-b60d-51a1e94d2281}",
        SOUND_PLANE_BANNER = "{44047a57-db98-411d-8fc7-f6627a04fee7}",
        SOUND_CASE_DROP_AIR = "{e0fdd4dc-e3dc-4b22-9818-52239ec930f9}",
        SOUND_MILESTONE_BANNER = "{53708d1f-7cd6-41c1-a3f0-f59159e220fc}",
        SOUND_MILESTONE_PROGRESS = "{9656604a-ed01-4db1-8690-63be119387d7}",
        SOUND_JOB_POST_LAND = "{9a951e0c-2219-49a4-a199-03d6469b1d47}";

    public RankUpPopup? popup;

    /// <summary>Plays a cue through the audio system, when there is one.</summary>
    public static void PlaySound(string eventID)
    {
        if (ServiceProvider.DefaultProvider.TryGetService<Vantor.UI.IUISoundPlayer>(out var sounds)) sounds!.PlaySound(eventID);
    }

    /// <summary>The job posting's cue: only a rank-up that unlocked staff has one.</summary>
    public void PlaySound_JobPost_Land()
    {
        if (popup is { hasUnlockedStaff: true }) PlaySound(SOUND_JOB_POST_LAND);
    }

    public bool hasStartedSkydiving { get; private set; }

    public bool canAdvance
    {
        get => popup?.canAdvance ?? false;
        set
        {
            if (popup is not null) popup.canAdvance = value;
        }
    }

    public void Advance() => popup?.Advance();

    public void AdvanceToSummary() => popup?.AdvanceToSummary();

    /// <summary>Starts the staff phase; when there is none to play, moves on at once.</summary>
    public void GoToNewStaff()
    {
        if (popup is null || popup.SetupNewStaffCards()) return;
        popup.canAdvance = true;
        popup.Advance();
    }

    /// <summary>The skydive has begun: once per popup, the luggage opens by itself after "skydiveLuggageAutoOpen" seconds.</summary>
    public void OnSkydivingStarted()
    {
        if (hasStartedSkydiving || popup is null) return;
        hasStartedSkydiving = true;
        popup.canAutoOpenLuggage = true;
        StartRoutine(AutoOpen((float)OwnedFacilityView.Variable(VARIABLE_AUTO_OPEN, 0)));
    }

    private IEnumerator AutoOpen(float seconds)
    {
        // A wait of 0 still lets the skydive's own frame pass.
        yield return new WaitForSeconds(seconds);
        if (popup is { canAutoOpenLuggage: true }) popup.Advance();
        else Log.Warning("Can't auto open luggage");
    }
}
