/*
 * Sums unseen variants live from GameState; RegisterObservers ties refreshFunc to the unlock and
 * seen messages, while Refresh and ShouldShow each recount instead of sharing a stored number.
 */
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>A badge counting the aircraft variants of the current airport that the player has not seen yet.</summary>
public class NewAircraftIndicator : UIIndicator
{
    public const string COUNT_LOCALIZATION_KEY = "indicator/int_new";

    public AnyTextLabel? countText;
    public TextReplacer textReplacer = new();
    public ShortNumberReplacer shortNumberReplacer = new();

    public static int CountNewAircrafts()
    {
        if (GameState.current.currentAirport is not { } airport) return 0;
        var count = 0;
        // Adds up variants, not aircraft: generators with 2, 0 and 1 unseen give 3.
        foreach (var aircraft in airport.aircrafts.generators) count += aircraft.UnseenVariantCount();
        return count;
    }

    public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
        base.RegisterObservers(observer, refreshFunc);
        // This class adds no polling, so a new cause of change in the count needs its own message
        // here.
        Messenger.RegisterObserver(Orvia.DynamicNumbers.NumberMessages.AIRCRAFT_UNLOCKED, observer, refreshFunc);
        Messenger.RegisterObserver(AircraftScreen.MESSAGE_AIRCRAFT_SEEN, observer, refreshFunc);
        areListenersRegistered = true;
    }

    /// <summary>
    /// At 0 the old text stays in place and only the root is hidden.
    /// </summary>
    public override void Refresh() =>
        AircraftBadgeText.Refresh(this, countText, COUNT_LOCALIZATION_KEY, CountNewAircrafts(), textReplacer, shortNumberReplacer);

    public override bool ShouldShow() => AircraftBadgeText.LocksOpen(contentLockIDs) && CountNewAircrafts() > 0;
}
