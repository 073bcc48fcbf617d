/*
 * Recounts unseen staff from the game state whenever an observed message or a direct refresh
 * arrives, and keeps no count between calls. RegisterObservers ties the refresh function to the
 * unlock and seen messages. RefreshUI then counts once, writes the text and shows or hides the
 * pill.
 */
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>A badge counting the current airport's owned staff the player has not looked at yet.</summary>
public class NewStaffIndicator : UIIndicator
{
    public const string CREW_COUNT_LOCALIZATION_KEY = "shorten_number_int";
    public const string ALL_COUNT_LOCALIZATION_KEY = "indicator/int_new";

    public AnyTextLabel? countText;
    public bool isFlightCrewOnly;
    public TextReplacer textReplacer = new();
    public ShortNumberReplacer shortNumberReplacer = new();
    public MessageListener? refreshFunc;

    /// <summary>
    /// Counts owned workers that are also in the current airport's unseen list. With five owned,
    /// three of them unseen and one of those crew, the result is 3, or 1 when isFlightCrewOnly is
    /// set. Without a current airport it is 0, which hides the badge.
    /// </summary>
    public int CountNewStaff()
    {
        var state = GameState.current;
        if (state.currentAirport is not { } airport) return 0;
        var models = GameplayDataSystem.instance?.workerModels;
        var count = 0;
        foreach (var id in state.GetOwnedWorkers())
        {
            if (!airport.unseenStaff.Contains(id)) continue;
            // The crew filter needs a model to read the staff type, so a worker without one is
            // left out; the unfiltered count includes it.
            if (isFlightCrewOnly && (models is null || !models.TryGetValue(id, out var model) || model.staffType != StaffType.crew)) continue;
            count++;
        }
        return count;
    }

    public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
        base.RegisterObservers(observer, refreshFunc);
        Messenger.RegisterObserver(Orvia.DynamicNumbers.NumberMessages.STAFF_UNLOCKED, observer, refreshFunc);
        Messenger.RegisterObserver(StaffDetailsPopup.MESSAGE_WORKER_SEEN, observer, refreshFunc);
        Messenger.RegisterObserver(AircraftScreen.MESSAGE_WORKER_SEEN, observer, refreshFunc);
        areListenersRegistered = true;
    }

    public override void Refresh() => RefreshUI();

    // The base wakes a badge built while hidden through this call: the count is written wherever the pill is shown.
    public override void RefreshUI()
    {
        if (indicatorRoot is null || !indicatorRoot.IsAlive) return;
        var count = CountNewStaff();
        // At zero the old text stays, since the pill is hidden anyway.
        if (count > 0) AircraftBadgeText.SetCount(countText, isFlightCrewOnly ? CREW_COUNT_LOCALIZATION_KEY : ALL_COUNT_LOCALIZATION_KEY, count, textReplacer, shortNumberReplacer);
        var show = ShouldShow(count);
        if (indicatorRoot.ActiveSelf != show) indicatorRoot.SetActive(show);
    }

    public override bool ShouldShow() => ShouldShow(CountNewStaff());

    /// <summary>
    /// Takes the count as an argument so RefreshUI does not walk the workers twice.
    /// </summary>
    public bool ShouldShow(int newStaffCount) => AircraftBadgeText.LocksOpen(contentLockIDs) && newStaffCount > 0;
}
