using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;
using Vantor.Offers;

namespace Orvia;

/// <summary>The steps of each release whose saves need more than the standard steps; each runs for saves up to its format.</summary>
public partial class GameStateMigration
{
    public const string INTRO_EVENT_AIRPORT = "lte_intro";
    public const string EVENT_REWARDS_REASON = "EventRewards";
    public const string EVENT_PARTICIPATION_ORIGIN = "EventParticipationRewards";
    public const string PREMIUM_PLANES_SEQUENCE = "tutotrial_premium_planes_purchased";
    public const string ART_GALLERY_COSMETIC = "art_gallery@1_regional";
    public const string ART_GALLERY_CONTENT = "cosmetics/art_gallery_01";
    public const string EVENT_PARTICIPATION_STAT_PREFIX = "eventParticipationTimes_";

    private static readonly string[] retiredShippingContainerPrefixes =
        ["cosmetics/shipping_containers_02", "cosmetics/shipping_containers_03", "cosmetics/shipping_containers_04"];

    private static readonly string[] retiredOfferIDs =
    [
        "Review_stars_1_surfacingR1",
        "Review_stars_d1_surfacingR1",
        "Review_stars_2nd_surfacingR1",
        "Upgrade_currency_1_surfacingLTE",
        "Upgrade_currency_2nd_surfacingLTE",
    ];

    /// <summary>Offers of saves before airports existed were meant for the first airport only.</summary>
    private static void Migrate_0_7_2_OrOlder()
    {
        if (!OfferService.exists) return;
        foreach (var offer in OfferService.instance!.GetActiveOffers())
            offer.requirements.Add(new InAirportRequirement(GameState.DefaultAirportID));
    }

    /// <summary>The old intro event is paid out and ended.</summary>
    private static void Migrate_0_8_0_OrOlder()
    {
        IMigratableGameState legacy = state;
        if (legacy.currentEvent is { } current)
        {
            Award(
            [
                new Awardable("currency", 500, EVENT_PARTICIPATION_ORIGIN, "upgrade"),
                new Awardable("currency", 200, EVENT_PARTICIPATION_ORIGIN, "diamonds"),
            ], EVENT_REWARDS_REASON, INTRO_EVENT_AIRPORT);
            HardResetEvent(current);
        }
        state.introEventStartDate = new DateTime(0);
        state.hasCompletedIntroEvent = false;
        legacy.unclaimedEventRewards = null;
        legacy.currentEvent = null;
    }

    // An event whose progress is not kept loses its airport; a kept one only leaves the joined events.
    private static void HardResetEvent(EventObject eventObject)
    {
        var data = OrviaEventData.Of(eventObject);
        if (eventObject.EventID is { Length: > 0 } eventID) state.participatingEvents.Remove(eventID);
        if (data?.airportID is not { } airportID || data.doesKeepDataBetweenPlaythroughs) return;
        if (state.airports.Remove(airportID)) Log.Info($"[GameStateService] Migrate: Reset the event airport \"{airportID}\"");
    }

    /// <summary>Players who already own premium planes skip the tutorial about buying them.</summary>
    private static void Migrate_1_4_0_OrOlder()
    {
        if (!Vantor.Storyboard.StoryboardSystem.exists || airport is null) return;
        var premiumOwned = airport.aircrafts.generators.Sum(a => a.premiumVariantionsOwned.Count);
        if (premiumOwned < 1) return;
        Vantor.Storyboard.StoryboardSystem.instance!.CancelSequence(PREMIUM_PLANES_SEQUENCE, MIGRATION_REASON);
    }

    private static void Migrate_1_5_0_OrOlder()
    {
        foreach (var prefix in retiredShippingContainerPrefixes) RemoveContentIDsWithPrefix(prefix);
    }

    /// <summary>The intro event airport's progress is set to its completed values.</summary>
    private static void Migrate_1_6_1_OrOlder()
    {
        if (state.airports.GetValueOrDefault(INTRO_EVENT_AIRPORT) is { } intro)
        {
            intro.rank = 29;
            intro.goalsCompleted = 12;
        }
        if (state.hasCompletedIntroEvent) return;
        IMigratableGameState legacy = state;
        if (legacy.unclaimedEventRewards is { } rewards && rewards.airportID?.originalString == INTRO_EVENT_AIRPORT)
        {
            rewards.lastKnownLeaderboardPosition = 1;
            rewards.rankReached = 29;
            rewards.lastKnownGoalsCompleted = 12;
        }
    }

    /// <summary>The single current event and its rewards move into the per-event records; retired offers go.</summary>
    private static void Migrate_1_7_0_OrOlder()
    {
        IMigratableGameState legacy = state;
        if (legacy.unclaimedEventRewards is { } rewards)
        {
            if (legacy.currentEvent?.EventID is { Length: > 0 } eventID) state.inProgressEventRewardsDatas[eventID] = rewards;
            legacy.unclaimedEventRewards = null;
            Log.Info("[MigrationUtility] Migrated unclaimed event rewards");
        }
        if (legacy.currentEvent is { } current)
        {
            if (current.EventID is { Length: > 0 } eventID) state.participatingEvents[eventID] = current;
            else Log.Error("[GameStateService] Migrate: The current event has no id; it cannot be kept");
            legacy.currentEvent = null;
            Log.Info("[MigrationUtility] Migrated current event");
        }
        if (!OfferService.exists) return;
        foreach (var offerID in retiredOfferIDs)
            if (OfferService.instance!.RevokeOffer(offerID)) Log.Info($"[MigrationUtility] Revoked offer \"{offerID}\"");
    }

    /// <summary>The art gallery's content is granted to its owners, and the airport is reloaded once the main screen is up.</summary>
    private static void Migrate_1_11_1_OrOlder()
    {
        if (airport is not null && airport.cosmeticRank.GetValueOrDefault(ART_GALLERY_COSMETIC) > 0) GiveContentLock(ART_GALLERY_CONTENT);
        state.resetGameAfterMigration = true;
    }

    /// <summary>Participation in the events running now is counted in the per-airport statistics.</summary>
    private static void Migrate_1_13_0_OrOlder()
    {
        var now = TimeSystem.trustedTime ?? DateTime.UtcNow;
        foreach (var joined in state.participatingEvents.Values.ToList())
        {
            if (joined.EventStartDate > now || joined.EventEndDate <= now) continue;
            if (joined.Data is not OrviaEventData && OrviaEventData.Of(joined) is null) continue;
            if (OrviaEventData.Of(joined)?.airportID is not { } airportID) continue;
            StatSystem.instance?.IncrementStat(EVENT_PARTICIPATION_STAT_PREFIX + airportID, 1);
        }
    }
}
