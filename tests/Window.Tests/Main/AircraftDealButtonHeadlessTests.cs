using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Vantor.Offers;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// The main screen's aircraft deal button after the app's real boot, run headless: a tap opens the deal while it
/// runs; once the deal's time is up the button hides itself, and a tap that comes before it has looked again
/// opens nothing, says so in the log, and hides the button.
/// </summary>
[Collection(StartSceneCollection.Name)]
public sealed class AircraftDealButtonHeadlessTests
{
    private const string Islander = "islander";

    private static readonly DateTimeOffset start = new(2030, 3, 4, 10, 0, 0, TimeSpan.Zero);

    private static AircraftDealButton Button() => EngineObject.FindFirstObjectOfType<AircraftDealButton>()!;

    private static bool Shown() => Button().root is { ActiveInHierarchy: true };

    private static bool DealPopupAlive() =>
        UISystem.instance!.GetEntityByID(UIConstants.popup_shop_interstitial_aircraft_deal) is { state: not (UIEntityState.despawning or UIEntityState.destroyed) };

    /// <summary>Owns the Island Hopper and has its silent deal delivered to the main screen, as an unlock does.</summary>
    private static void GiveDeal(HeadlessHost host)
    {
        Orvia.Economy.OrviaRewardSystem.Awarder!.Award("test", "test", null, new Awardable("aircraft", 1, null, $"aircraft={Islander}&rank=0"));
        Assert.True(AircraftDealSystem.instance!.GiveDealForAircraft(Islander, false));
        Assert.True(host.RunUntil(() => OfferService.instance!.FindActiveOffers(AircraftDealSystem.DEAL_CATEGORY).Any() && Shown(), 300), "the deal never reached the main screen's button");
    }

    public static TheoryData<string, double, bool, bool, bool> Taps => new()
    {
        // what, hours after the deal, frames run before the tap reach the button's look, popup opens, button shown after
        { "a running deal opens", 1, true, true, true },
        { "a deal that ran out is hidden by the button's own look", 49, true, false, false },
        { "a tap on a deal that ran out before the button looked hides it", 49, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_on_the_deal_button_opens_a_running_deal_and_hides_one_that_ran_out(string what, double hours, bool settle, bool opens, bool shownAfter)
    {
        var clock = new FastClock(start);
        var previousClock = DeviceClock.source;
        var log = new MemoryLogSink();
        DeviceClock.source = clock;
        try
        {
            using var scope = Log.BeginScope(log);
            HeadlessMainScreen.Run((host, _) =>
            {
                GiveDeal(host);
                clock.Advance(TimeSpan.FromHours(hours));
                if (settle)
                {
                    for (var i = 0; i <= AircraftDealButton.ExpiryCheckFrames; i++) host.RunFrame();
                    Assert.True(Shown() == opens, $"{what}: the button is {(Shown() ? "shown" : "hidden")} before the tap");
                }

                Button().Open();
                for (var i = 0; i < 10; i++) host.RunFrame();

                Assert.True(DealPopupAlive() == opens, $"{what}: the deal popup is {(DealPopupAlive() ? "open" : "not open")}");
                Assert.True(Shown() == shownAfter, $"{what}: the button is {(Shown() ? "shown" : "hidden")} after the tap");
                if (!opens) Assert.Contains(log.Lines, l => l.Message.StartsWith("[AircraftDealButton] The aircraft deal has run out", StringComparison.Ordinal));
            });
        }
        finally
        {
            DeviceClock.source = previousClock;
        }
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    public static TheoryData<string, int> Ranks => new()
    {
        // what, the rank the aircraft reaches before its deal is bought
        { "the deal of an unlocked aircraft", 0 },
        { "the deal after a rank-up, which replaces the unlock's", 1 },
    };

    /// <summary>
    /// One deal per aircraft: a rank-up's deal takes the place of the deal of the rank left behind, so once the
    /// player buys it, no stale deal is left for the button to show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ranks))]
    public void Buying_the_aircraft_deal_hides_the_deal_button(string what, int rank)
    {
        HeadlessMainScreen.Run((host, _) =>
        {
            for (var reached = 0; reached <= rank; reached++)
            {
                Orvia.Economy.OrviaRewardSystem.Awarder!.Award("test", "test", null, new Awardable("aircraft", 1, null, $"aircraft={Islander}&rank={reached}"));
                Assert.True(host.RunUntil(() => AircraftDealButton.FindShownDeal()?.item.GetPurchasable()?.id?.originalString == $"AP{reached:D2}_{Islander}", 300), $"{what}: the rank {reached} deal never reached the button");
            }
            Assert.Single(OfferService.instance!.FindActiveOffers(AircraftDealSystem.DEAL_CATEGORY));
            Assert.True(Shown(), $"{what}: the button is hidden before the purchase");

            GameState.current.wallet["diamonds"] = 100;
            var bought = false;
            PurchaseSystem.instance!.StartPurchase(new PurchaseRequest
            {
                purchasable = AircraftDealButton.FindShownDeal()!.Value.item.GetPurchasable(),
                callback = result => bought = result.isSuccessful,
            });
            Assert.True(host.RunUntil(() => bought, 120), $"{what}: the deal was not bought");
            Assert.True(host.RunUntil(() => !Shown(), 60), $"{what}: the button still shows {AircraftDealButton.FindShownDeal()?.offer.id} after the purchase");
        });
    }
}
