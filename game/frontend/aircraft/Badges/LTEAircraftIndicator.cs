/*
 * Works its number out afresh from GameState on each call and stores none. RegisterObservers ties
 * refreshFunc to the messages after which the number may differ, and Refresh hands the number to
 * AircraftBadgeText, which writes the text and toggles the root. ShouldShow repeats the same lock
 * and count test, so a change to one condition must reach both.
 */
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// A badge counting the current airport's aircraft that a live event gives, until the player has looked at
/// the aircraft screen in this run, and never while the player is in an event.
/// </summary>
public class LTEAircraftIndicator : UIIndicator
{
    public const string COUNT_LOCALIZATION_KEY = "indicator/event_aircraft";

    public AnyTextLabel? countText;
    public TextReplacer textReplacer = new();
    public ShortNumberReplacer shortNumberReplacer = new();

    public static int CountUnownedLTEAircraft()
    {
        var state = GameState.current;
        // Either flag zeroes the whole count, so the badge hides even while event models exist.
        if (state.isParticipatingInEvent || state.hasVisitedHanger) return 0;
        if (state.currentAirport?.model?.aircraftModels is not { } models) return 0;
        var count = 0;
        foreach (var model in models)
        {
            // The event requirement alone decides, with no ownership check: three models, two of
            // them with a requirement, give 2.
            if (AircraftAcquirer.GetEventRequirement(model) is not null) count++;
        }
        return count;
    }

    public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
        base.RegisterObservers(observer, refreshFunc);
        Messenger.RegisterObserver(Orvia.DynamicNumbers.NumberMessages.AIRCRAFT_UNLOCKED, observer, refreshFunc);
        Messenger.RegisterObserver(AircraftScreen.MESSAGE_AIRCRAFT_SEEN, observer, refreshFunc);
        Messenger.RegisterObserver(AircraftScreen.MESSAGE_AIRCRAFT_SCREEN_OPENED, observer, refreshFunc);
        Messenger.RegisterObserver(Orvia.DynamicNumbers.NumberMessages.CURRENT_EVENT_ENDED, observer, refreshFunc);
        areListenersRegistered = true;
    }

    public override void Refresh() =>
        AircraftBadgeText.Refresh(this, countText, COUNT_LOCALIZATION_KEY, CountUnownedLTEAircraft(), textReplacer, shortNumberReplacer);

    public override bool ShouldShow() => AircraftBadgeText.LocksOpen(contentLockIDs) && CountUnownedLTEAircraft() > 0;
}
