/*
 * Runs the started game on a substitute device clock and checks when an offer's item opens as a
 * confirmation popup, which reason the popup carries and whether the offer survives it. Each test
 * builds an offer from XML, gives it to the offer service or straight to the observer, calls Run,
 * and reads the popups recorded by the fixture's ui. Two clocks are moved separately: device
 * decides the observer's cooldown, while the fixture's clock decides when the offer's own reminder
 * is due. The device clock is static state, so it is swapped in the constructor and put back in
 * Dispose.
 */
using System.Xml;
using Orvia.Frontend;
using Orvia.Tests.Shop;
using Vantor;
using Vantor.Offers;

namespace Orvia.Tests.Offers;

/// <summary>
/// The offer observer in the game started as the app starts it: new offers, reminders and last chances
/// open the offer's shop item in its confirmation popup, within the reminder cooldown (device clock) and
/// the per-session count of last chances.
/// </summary>
public sealed class OfferObserverTests : ShopFixture
{
    private const string Popup = "popup_shop_interstitial_offer";

    /// <summary>
    /// Field initializers run before any constructor body, so this holds the clock from before the
    /// swap.
    /// </summary>
    private readonly TimeProvider previousDeviceClock = DeviceClock.source;
    private readonly DeviceTime device = new() { now = new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero) };

    public OfferObserverTests()
    {
        DeviceClock.source = device;
        // Must follow the base constructor, which starts the game and so creates the observer.
        // Thirty minutes lets the tests cross the cooldown by moving the device clock within one
        // day.
        Presenter.reminderCooldown = TimeSpan.FromMinutes(30);
    }

    public override void Dispose()
    {
        // Restored before the base teardown, so the static clock is put back even if that teardown
        // throws.
        DeviceClock.source = previousDeviceClock;
        base.Dispose();
    }

    private static OfferObserver Presenter => OfferObserver.instance!;

    private static OfferService Offers => OfferService.instance!;

    /// <summary>
    /// Time stands still until a test assigns now, so the cooldown never runs out by itself.
    /// TimeProvider derives local time from GetUtcNow, so one override covers both.
    /// </summary>
    private sealed class DeviceTime : TimeProvider
    {
        public DateTimeOffset now;

        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// Moves within 1 May 2030 only; an hour above 23 or a minute above 59 makes DateTimeOffset
    /// throw.
    /// </summary>
    private void DeviceAt(int hour, int minute) => device.now = new DateTimeOffset(2030, 5, 1, hour, minute, 0, TimeSpan.Zero);

    /// <summary>An offer of shop items in the bundle section; each item's properties as given (empty: a plain item).</summary>
    private static Offer MakeOffer(string id, params string[] itemProperties)
    {
        // Two items for the id "pair" give purchasables pair_0 and pair_1, shop items
        // Bundles.pair_0 and Bundles.pair_1, and sorting indexes 50 and 51, so the order of the
        // arguments is the order of the items. The properties text is pasted in as raw attributes
        // and must be well-formed XML.
        var items = string.Concat(itemProperties.Select((properties, i) => $"""
            <PurchasableFactory id="{id}_{i}">
              <Awardable kind="currency" quantity="{100 + i}"><Component value="diamonds" /></Awardable>
              <SingleCurrencyCost diamonds="10" />
            </PurchasableFactory>
            <ShopItemFactory id="Bundles.{id}_{i}">
              <Override purchasableID="{id}_{i}" prefabID="shop_item_bundle" sortingIndex="{50 + i}" />
              <Property name="shop/item/home_scalable_diamond_chest/name" {properties} />
            </ShopItemFactory>
            """));
        var document = new XmlDocument { XmlResolver = null };
        // The reminder time is relative, one hour, which is why tests that need a due reminder
        // move the game clock on by two.
        document.LoadXml($"""
            <Offer id="{id}" orcID="test" canRemind="true" canLastChance="true">
              <RemindAtRelative time="01:00:00" />
              {items}
            </Offer>
            """);
        return new Offer(document.DocumentElement!);
    }

    /// <summary>
    /// The space before the closing quotes is needed: a single-line raw string cannot end with a
    /// quote right against its delimiter.
    /// </summary>
    private const string Shown = $"""showInterstitial="true" confirmationPopup="{Popup}" """;

    /// <summary>
    /// Closed popups stay in the count, because ui.Opened records openings and not what is still
    /// up. After one popup is closed and another opens, the count is 2 and index 1 is the later
    /// one.
    /// </summary>
    private List<UIEntityController> Interstitials => ui.Opened.Where(c => c.id == Popup).ToList();

    private static string? Reason(UIEntityController popup) => popup.arguments.GetValue<string?>(ShopConfirmationPopup.ARG_PROMPT_REASON, null);

    /// <summary>
    /// Gives null when the popup carries no item or the item has no id, so a comparison fails with
    /// a readable message instead of an exception.
    /// </summary>
    private static string? ItemOf(UIEntityController popup) =>
        popup.arguments.GetValue<ShopItemModel?>(ShopConfirmationPopup.ARG_SHOP_ITEM_MODEL, null)?.id?.originalString;

    /// <summary>
    /// Running on after the despawn lets the effects of closing happen before the caller asserts
    /// them, such as spending reminders or ending the offer.
    /// </summary>
    private void Close(UIEntityController popup)
    {
        UISystem.instance!.DespawnController(popup, false);
        Run(30);
    }

    [Fact]
    public void The_observer_is_started_with_the_game_and_presents_for_the_offer_service()
    {
        Assert.Equal(SystemStatus.ready, Presenter.systemStatus);
        Assert.Same(Presenter, Offers.reminderHandler);
        Assert.Same(Presenter, Offers.lastChanceHandler);
        // The shipped cooldown variable is read as a day.
        Assert.Equal(TimeSpan.FromDays(1), OfferObserver.ParseCooldown("1.00:00:00"));
    }

    /// <summary>
    /// The second row counts 86400 + 7200 + 180 + 4 = 93784 seconds. A negative span does parse,
    /// yet must still come out as zero, like unreadable text and null.
    /// </summary>
    [Theory]
    [InlineData("00:30:00", 30 * 60)]
    [InlineData("1.02:03:04", 93784)]
    [InlineData("half an hour", 0)]
    [InlineData("-01:00:00", 0)]
    [InlineData(null, 0)]
    public void The_reminder_cooldown_reads_an_invariant_time_span_and_anything_else_as_none(string? text, double seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), OfferObserver.ParseCooldown(text));

    /// <summary>
    /// The first popup opens at 12:00 on the device clock, so 12:10 and 12:20 are inside the 30
    /// minutes and 12:31 is just past them. The passing of the cooldown opens nothing by itself; it
    /// takes a main screen load to empty the queue.
    /// </summary>
    [Fact]
    public void A_new_offer_opens_over_the_game_a_reminder_in_its_cooldown_waits_for_a_later_main_screen_load()
    {
        var offer = MakeOffer("welcome", Shown);
        Offers.AddOffer(offer);
        Run(5);
        var first = Assert.Single(Interstitials);
        Assert.Equal(".interstitial_offer", Reason(first));
        Assert.Same(offer, first.arguments.GetValue<Offer?>(ShopConfirmationPopup.ARG_OFFER, null));
        Close(first);

        DeviceAt(12, 10);
        Presenter.PresentReminder(offer);
        Assert.Single(Interstitials);
        Assert.Equal([offer], Presenter.queuedReminders);

        // Still inside the cooldown: the load takes the reminder and holds it back again.
        DeviceAt(12, 20);
        MainScreenMessages.AnnounceLoaded(null);
        Assert.Single(Interstitials);
        Assert.Single(Presenter.queuedReminders);

        DeviceAt(12, 31);
        MainScreenMessages.AnnounceLoaded(null);
        Run(5);
        Assert.Equal(2, Interstitials.Count);
        Assert.Equal(".interstitial_reminder", Reason(Interstitials[1]));
        Assert.Empty(Presenter.queuedReminders);
    }

    [Fact]
    public void A_shown_reminder_spends_the_offers_due_reminders_when_its_popup_closes()
    {
        var offer = MakeOffer("reminded", Shown);
        Offers.AddOffer(offer);
        Run(5);
        Close(Interstitials[0]);
        Assert.False(offer.IsReadyForReminder());
        // Makes the one-hour reminder due on the game clock. The cooldown runs on the device clock
        // and needs its own step below, to 13:00, an hour after the first popup.
        clock.currentTime = Start.AddHours(2);
        Assert.True(offer.IsReadyForReminder());

        DeviceAt(13, 0);
        Presenter.PresentReminder(offer);
        Run(5);
        Assert.Equal(2, Interstitials.Count);
        // Still due while the popup is up: showing the reminder does not spend it, only the
        // closing does.
        Assert.True(offer.IsReadyForReminder());
        Close(Interstitials[1]);
        Assert.False(offer.IsReadyForReminder());
    }

    [Fact]
    public void A_reminder_message_opens_nothing_and_an_empty_queue_lets_the_offer_service_check()
    {
        var offer = MakeOffer("quiet", Shown);
        // Dispatched directly, without the service holding the offer, so only the reminder flag
        // can keep the observer from treating it as a new offer.
        Messenger.Dispatch(OfferService.MESSAGE_NEW_OFFER_OR_REMINDER, new SmartDictionary { [OfferService.PARAM_OFFER] = offer, [OfferService.PARAM_IS_REMINDER] = true });
        Run(5);
        Assert.Empty(Interstitials);

        // Held, due, and no interstitial for an hour: the load with nothing queued asks the service, which reminds.
        Offers.offers.AddFirst(offer);
        Assert.False(offer.IsReadyForReminder());
        clock.currentTime = Start.AddHours(2);
        MainScreenMessages.AnnounceLoaded(null);
        Run(5);
        Assert.Equal(".interstitial_reminder", Reason(Assert.Single(Interstitials)));
    }

    /// <summary>
    /// The second item asks correctly in each row, so index 1 is expected throughout; the rows
    /// differ only in why the first item is passed over.
    /// </summary>
    [Theory]
    // A hidden-from-interstitials item is passed over for the next one that asks.
    [InlineData("", 1)]
    [InlineData("""showInterstitial="false" confirmationPopup="popup_shop_interstitial_offer" """, 1)]
    [InlineData("""showInterstitial="true" confirmationPopup="no_such_popup" """, 1)]
    // Offer data names a popup that is no shop confirmation popup: it is refused.
    [InlineData("""showInterstitial="true" confirmationPopup="popup_settings" """, 1)]
    public void A_new_offer_shows_its_first_item_that_asks_for_an_interstitial_with_a_shop_confirmation_popup(string firstProperties, int shownIndex)
    {
        var offer = MakeOffer("pair", firstProperties, Shown);
        Offers.AddOffer(offer);
        Run(5);
        // Looks at everything named popup_ and not just the expected one, so popup_settings
        // opening as well would fail the test.
        Assert.Equal($"Bundles.pair_{shownIndex}", ItemOf(Assert.Single(ui.Opened, c => c.id.originalString.StartsWith("popup_", StringComparison.Ordinal))));
    }

    [Fact]
    public void A_new_bundle_offer_points_the_shop_at_its_page()
    {
        var offer = MakeOffer("paged", Shown);
        Offers.AddOffer(offer);
        var bundles = Shop.GetVisibleItems("Bundles").OrderBy(i => i.sortingIndex).ToList();
        var index = bundles.FindIndex(i => i.id == "Bundles.paged_0");
        // FindIndex gives -1 for a missing item; this stops the test there, before the subtraction
        // below turns it into a misleading -2.
        Assert.True(index >= 0);
        // The stored index is one before the offer's place in sorting order: an item at index 2 is
        // stored as 1, and one at the front as -1.
        Assert.Equal(index - 1, GameState.current.lastSeenBundleIndexInShop);
    }

    [Fact]
    public void A_last_chance_tries_every_item_before_the_offer_ends_and_ends_it_when_its_popup_closes()
    {
        SetMaxLastChances(1);
        var offer = MakeOffer("last", "", Shown);
        // Put in the list directly, because AddOffer would open the new-offer popup first and
        // start the cooldown that blocks a last chance.
        Offers.offers.AddFirst(offer);

        Presenter.PresentLastChanceOffer(offer);
        Run(5);

        var popup = Assert.Single(Interstitials);
        Assert.Equal(("Bundles.last_1", ".interstitial_lastChance"), (ItemOf(popup), Reason(popup)));
        // Still held while its popup is up, so the popup does not close itself at once.
        Assert.Contains(offer, Offers.offers);
        Run(10);
        Assert.Contains(popup, UISystem.instance!.entityControllers);
        Close(popup);
        Assert.DoesNotContain(offer, Offers.offers);
        Assert.Equal(1, Presenter.lastChancesTriggered);
    }

    /// <summary>
    /// The rows are: no last chances allowed, the only one already used, and two allowed but an
    /// interstitial shown 5 minutes ago within the 30-minute cooldown. In each the offer is ended
    /// all the same, and the count stays as it was because nothing was shown.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 0, true)]
    public void A_last_chance_beyond_the_sessions_count_or_inside_the_cooldown_is_ignored_and_its_offer_ends(int max, int alreadyShown, bool cooling)
    {
        SetMaxLastChances(max);
        Presenter.lastChancesTriggered = alreadyShown;
        if (cooling) Presenter.lastInterstitialTime = device.now.UtcDateTime.AddMinutes(-5);
        var offer = MakeOffer("ignored", Shown);
        Offers.offers.AddFirst(offer);

        Presenter.PresentLastChanceOffer(offer);
        Run(5);

        Assert.Empty(Interstitials);
        Assert.DoesNotContain(offer, Offers.offers);
        Assert.Equal(alreadyShown, Presenter.lastChancesTriggered);
    }

    [Fact]
    public void A_last_chance_with_nothing_to_show_ends_its_offer()
    {
        // Leaves room in the count, so the lack of an item asking for an interstitial is the only
        // reason nothing opens. The offer is gone as soon as the call returns, with no Run needed.
        SetMaxLastChances(3);
        var offer = MakeOffer("bare", "", "");
        Offers.offers.AddFirst(offer);
        Presenter.PresentLastChanceOffer(offer);
        Assert.Empty(Interstitials);
        Assert.DoesNotContain(offer, Offers.offers);
    }

    /// <summary>
    /// Sets the limit through the game's variable provider, where the observer looks it up, so call
    /// it before PresentLastChanceOffer. The cast throws if the game was started with another kind
    /// of provider.
    /// </summary>
    private static void SetMaxLastChances(int max)
    {
        Assert.True(ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables));
        ((OrphanVariables)variables!).OrphanValues[OfferObserver.VARIABLE_MAX_LAST_CHANCES] = max;
    }
    /// <summary>
    /// Three routes to the same shop screen: OpenShopScreen, and OpenScreen with four or with two
    /// arguments. Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Navigation
    {
        shopScreen,
        screenWithReport,
        screenWithoutReport,
    }

    [Theory]
    [InlineData(Navigation.shopScreen)]
    [InlineData(Navigation.screenWithReport)]
    [InlineData(Navigation.screenWithoutReport)]
    public void A_reminder_due_while_the_navigator_switches_screens_waits_for_the_next_main_screen_load(Navigation navigation)
    {
        LockedContentSystem.instance!.UnlockContent(UINavigator.SHOP_CONTENT_LOCK);
        var offer = MakeOffer("held", Shown);
        Offers.offers.AddFirst(offer);
        var heldDuringSwitch = new List<HashedString>();
        // Runs in the middle of the switch, when the shop screen spawns. The lock's names are
        // copied out because the lock is released by the time of the asserts, and both ways of
        // showing a reminder are then tried under it.
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_SPAWNED, Observer, parameters =>
        {
            if (parameters.GetValue<UIEntityController?>(UISystem.PARAM_CONTROLLER, null)?.id != UIConstants.screen_shop) return;
            heldDuringSwitch.AddRange(Presenter.checkRemindersLock);
            Presenter.PresentReminder(offer);
            MainScreenMessages.AnnounceLoaded(null);
        });

        switch (navigation)
        {
            case Navigation.shopScreen:
                UINavigator.OpenShopScreen(null, null, null);
                break;
            case Navigation.screenWithReport:
                UINavigator.OpenScreen(UIConstants.screen_shop, null, null, null);
                break;
            default:
                UINavigator.OpenScreen(UIConstants.screen_shop, null);
                break;
        }
        Messenger.RemoveObserver(Observer);
        Run(5);

        // An exact match proves both that the callback ran once and that the reminder lock was the
        // only one held; had the screen never spawned, the list would be empty.
        Assert.Equal([UINavigator.REMINDERS_LOCK_NAME], heldDuringSwitch);
        Assert.True(Presenter.checkRemindersLock.isUnlocked);
        Assert.Empty(Interstitials);
        // The load announced during the switch must neither show the offer nor drop it or queue it
        // twice.
        Assert.Equal([offer], Presenter.queuedReminders);

        MainScreenMessages.AnnounceLoaded(null);
        Run(5);
        Assert.Equal(".interstitial_reminder", Reason(Assert.Single(Interstitials)));
        Assert.Empty(Presenter.queuedReminders);
    }
}
