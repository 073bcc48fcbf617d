/*
 * Tests the staff details popup in a running game: training, paging, locked and unhired members,
 * the upsell, and the ways in and out. A test writes the staff ranks, cards and stars it needs
 * into GameState, opens the popup by a tap or directly through OpenWithPaging, and queues further
 * taps and reads on a TapScript. Capture then plays the queue, and the asserts judge the locals it
 * filled. Since state is written directly, views already on screen have to be refreshed by the
 * test, while those opened later read it by themselves. The game's singletons are shared, so the
 * tests sit in one xUnit collection, which does not run its tests in parallel.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Staff;

/// <summary>
/// A staff member's details in the window after the real boot: opened from the facility card's staff
/// panel by a tap, upgraded with its button, closed with the back key; every tap lands where the UI tree
/// places its target.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class StaffDetailsWindowTests
{
    private const string Manager = "manager_checkin";
    /// <summary>
    /// A place for the pointer between taps, the same in each test of this class.
    /// </summary>
    private static readonly Vector2 rest = new(270, 20);

    /// <summary>
    /// Needs the main screen and at least one owned facility, so it is called only from queued
    /// steps, after the start frames have passed.
    /// </summary>
    private static OwnedFacilityView FirstCard() => Find<MainScreenView>()!.ownedFacilities[0];

    [SkippableFact]
    public void A_player_opens_a_managers_details_from_its_facility_and_trains_it()
    {
        using var window = WindowSession.Open("staff-details");
        using var keyboard = X11Keyboard.TryOpen();
        // The back key is sent as a real key press through X, so the test is skipped where that
        // cannot be done. Past this line the keyboard is not null.
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();

        var script = new TapScript(runtime, rest);
        // These three only shorten the calls; they queue steps like the script's own methods and
        // do not run anything at once.
        void Step(int frames) => script.Step(frames);
        void Shot(string name) => script.Shot(name);
        void At(Action check) => script.At(check);

        Step(260);
        // The check-in desks hired their manager, who holds the cards and stars of one more rank.
        At(() =>
        {
            var airport = GameState.current.currentAirport!;
            // Rank 0 is a hired member at the lowest rank. Three cards and 25 stars are added so
            // that one upgrade can be paid for outright.
            airport.staffRanks[Manager] = 0;
            airport.staffCardWallet.Change(Manager, 3);
            GameState.current.AddCurrency(AirportCurrency.upgrade, 25);
            var card = FirstCard();
            var desks = card.controller!;
            desks.isAutomated = desks.isRunning = true;
            // The manager is put on the facility by hand, so the card's staff panel, its arrow and
            // its costs are redrawn by the calls that follow. Without them the card would go on
            // showing what it drew before.
            desks.managers.Add(Manager);
            card.staffPanel!.SetupStaffViews();
            card.staffPanel.RefreshManagerAndStaffArrow();
            card.RefreshCosts();
        });
        Step(30);
        Shot("staff-0-on-duty.png");
        var arrowShown = false;
        At(() => arrowShown = FirstCard().staffPanel!.workerUpgradeArrow!.ActiveInHierarchy);

        // A tap on the staff strip of the card opens the one member on duty.
        script.Tap("the card's staff strip", () => FirstCard().staffPanel?.staffObject);
        script.Until("the member's details", () => SceneQuery.Shown<StaffDetailsPopup>() is not null, 40);
        Shot("staff-1-details.png");
        StaffDetailsView? view = null;
        // Keeps the view that was open at this moment, so the assert can tell a details view that
        // never appeared from one that closed later.
        At(() => view = Find<StaffDetailsView>());

        // A tap on the portrait explains the card.
        script.Tap("the member's portrait", () => Find<StaffDetailsView>()?.iconImage?.SceneObject);
        Step(10);
        Shot("staff-1b-info.png");
        var infoShown = false;
        // Comparing with true turns a missing view or tooltip into false, so the check fails
        // instead of throwing in the middle of playback.
        At(() => infoShown = Find<StaffDetailsView>()?.tooltip?.ActiveInHierarchy == true);
        Step(130);

        script.Tap("the upgrade button", UpgradeButton);
        // Twelve frames catch the upgrade under way for the shot; the 80 after it let it finish
        // before the rank is read.
        Step(12);
        Shot("staff-2-upgrading.png");
        Step(80);
        Shot("staff-3-upgraded.png");
        var rankAfter = -1;
        At(() => rankAfter = GameState.current.currentAirport!.staffRanks[Manager]);
        Step(2);

        // With the shop open, a member short of cards and stars is offered the rest for diamonds.
        At(() =>
        {
            LockedContentSystem.instance!.UnlockContent(StaffDetailsView.SHOP_CONTENT_LOCK);
            var airport = GameState.current.currentAirport!;
            // Raises a lower rank to 2 and leaves a higher one alone: 0 becomes 2, while 5 stays
            // 5.
            airport.rank = Math.Max(airport.rank, 2);
            GameState.current.wallet.Change(nameof(Currency.diamonds), 500);
            // The details are already open, and the unlock, rank and diamonds were changed behind
            // them, so the view has to read them again before its button is tapped.
            Find<StaffDetailsView>()!.Refresh();
        });
        Step(4);
        // The same button as before, but now the member is short of the next price, so the tap is
        // expected to open the upsell instead of training.
        script.Tap("the upgrade button", UpgradeButton);
        script.Until("the upsell", () => SceneQuery.Shown<StaffUpsellUpgradePopup>() is not null, 30);
        Shot("staff-4-upsell.png");
        StaffUpsellUpgradePopup? upsell = null;
        At(() => upsell = Find<StaffUpsellUpgradePopup>());
        script.Tap("the upsell's buy button", () => Find<StaffUpsellUpgradePopup>()?.buyButton?.SceneObject);
        // Buying is expected to train the member as well, with no further tap on the upgrade
        // button, which is why the rank is read right after this wait.
        Step(100);
        Shot("staff-5-bought-and-trained.png");
        var rankAfterUpsell = -1;
        At(() => rankAfterUpsell = GameState.current.currentAirport!.staffRanks[Manager]);
        Step(2);

        // The back key closes the details.
        var escapeFrame = script.frame;
        Step(40);
        Shot("staff-6-closed.png");
        var closed = false;
        At(() => closed = Find<StaffDetailsPopup>() is null);
        Step(2);

        // Wraps the pointer's script in one that also presses Escape at the noted frame, so taps
        // and key run on the same frame count.
        script.Capture(window, pointer => new EscapeKeyScript(pointer, keyboard!, escapeFrame));

        Assert.True(arrowShown, "the staff strip showed no upgrade arrow");
        Assert.NotNull(view);
        Assert.True(infoShown, "a tap on the portrait showed no explanation");
        // One rank from the tap with enough cards, and the second one, checked below, from the
        // upsell.
        Assert.Equal(1, rankAfter);
        Assert.NotNull(upsell);
        Assert.Equal(2, rankAfterUpsell);
        Assert.True(closed, "the back key did not close the details");
    }

    /// <summary>Taps the details' paging arrow on that side.</summary>
    private static void TapArrow(TapScript script, bool right) =>
        script.Tap(right ? "the right arrow" : "the left arrow", () => (right ? Find<StaffDetailsPopup>()?.rightArrow : Find<StaffDetailsPopup>()?.leftArrow)?.SceneObject);

    /// <summary>
    /// One button serves several cases in these tests: it trains a member who can pay, opens the
    /// upsell for one who is short, and leads to the shop for one who is not hired.
    /// </summary>
    private static SceneObject? UpgradeButton() => Find<StaffDetailsView>()?.upgradeButton?.SceneObject;

    /// <summary>
    /// The order is the paging order: the tests open on the middle one, reach the last by paging
    /// right and the first by paging left.
    /// </summary>
    private static readonly string[] Managers = ["manager_checkin", "manager_cafe", "manager_gates"];

    /// <summary>
    /// Opens the details on one member with the others to page through, as a list of staff views hands them
    /// over; the views are parked off screen, as the slots of a scrolled-away list would be.
    /// </summary>
    private static void OpenWithPaging(string shown, params string[] ids)
    {
        var airport = GameState.current.currentAirport!;
        var views = new List<StaffView>();
        foreach (var id in ids)
        {
            var slot = new SceneObject($"Paging Slot {id}");
            // Switched off before the view is added, so the slot never shows; the popup needs
            // these views only as a list to page through.
            slot.SetActive(false);
            var view = slot.AddComponent<StaffView>();
            view.Initialize(airport.model!.workerModels![id], null, false);
            views.Add(view);
        }
        // Both arguments come from the same airport model, and the member to show is among the
        // listed ids in each call, so the popup can find its place in the list.
        UISystem.instance!.Spawn(UIConstants.popup_staff_details, new SmartDictionary
        {
            [StaffDetailsPopup.ARG_WORKER_MODEL] = airport.model!.workerModels![shown],
            [StaffDetailsPopup.ARG_ALL_STAFF_VIEW] = views,
        });
    }

    /// <summary>
    /// Puts one member in an exact state whatever the game had given before. A null rank takes the
    /// member off the ranks, which makes them unhired; 0 is hired at the lowest rank.
    /// </summary>
    private static void Hold(string id, int? rank, double cards)
    {
        var airport = GameState.current.currentAirport!;
        airport.staffRanks.Remove(id);
        if (rank is not null) airport.staffRanks[id] = rank.Value;
        // The wallet is changed by a difference, so the cards already held are taken off first.
        // With 3 held and 1 wanted it changes by -2 and ends at 1.
        airport.staffCardWallet.Change(id, cards - airport.staffCardWallet[id]);
    }

    /// <summary>
    /// The id of the member the open details are showing, or null when none are open. The paging
    /// checks compare it before and after the arrows.
    /// </summary>
    private static string? Shown() => Find<StaffDetailsView>()?.workerModel?.id?.originalString;

    [SkippableFact]
    public void A_player_pages_left_and_right_through_staff_and_upgrades_one_through_its_animation()
    {
        using var window = WindowSession.Open("staff-paging");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);

        script.Step(260);
        script.At(() =>
        {
            // Only the first member can pay for an upgrade, which comes at the end of the test;
            // the other two are there to be paged through.
            Hold(Managers[0], 0, 3);
            Hold(Managers[1], 1, 1);
            Hold(Managers[2], 0, 0);
            GameState.current.AddCurrency(AirportCurrency.upgrade, 25);
            OpenWithPaging(Managers[1], Managers);
        });
        script.Until("the paged details", () => SceneQuery.Shown<StaffDetailsPopup>() is not null, 40);
        script.Shot("staff-page-0-opened.png");
        string? opened = null;
        script.At(() => opened = Shown());

        TapArrow(script, right: true);
        // Two frames after the tap the slide is still under way for the shot, and 56 more let it
        // end before the member is read.
        script.Step(2);
        script.Shot("staff-page-1-sliding.png");
        script.Step(56);
        script.Shot("staff-page-2-right.png");
        string? afterRight = null;
        var rightRests = false;
        script.At(() =>
        {
            afterRight = Shown();
            // The list does not wrap around, so at its last member the right arrow has to be
            // switched off. A missing popup gives null, which is not false, and fails the check.
            rightRests = Find<StaffDetailsPopup>()?.rightArrow?.Interactable == false;
        });

        // Two taps go from the last member over the middle one to the first, with 50 frames
        // between them so the second does not fall into the first one's slide.
        TapArrow(script, right: false);
        script.Step(50);
        TapArrow(script, right: false);
        script.Step(50);
        script.Shot("staff-page-3-left.png");
        string? afterLeft = null;
        var leftRests = false;
        script.At(() =>
        {
            afterLeft = Shown();
            leftRests = Find<StaffDetailsPopup>()?.leftArrow?.Interactable == false;
        });

        // The first member holds the cards and stars of its next rank: a tap upgrades it, and the popup
        // does not page while the animation runs.
        script.Tap("the upgrade button", UpgradeButton);
        script.Step(14);
        script.Shot("staff-upgrade-1-animating.png");
        var animating = false;
        // Read just before the arrow is tapped, to prove that the tap really falls into the
        // running animation.
        script.At(() => animating = Find<StaffDetailsView>()?.IsUpgradeAnimating() == true);
        // This tap is meant to do nothing. If paging were let through, the details would show the
        // second member and the check on the first one's id would fail.
        TapArrow(script, right: true);
        script.Step(80);
        script.Shot("staff-upgrade-2-done.png");
        string? afterUpgrade = null, level = null;
        var released = false;
        var rank = -1;
        script.At(() =>
        {
            afterUpgrade = Shown();
            // Tested against false and not merely negated, so details that have closed do not
            // count as an animation that ended.
            released = Find<StaffDetailsView>()?.IsUpgradeAnimating() == false;
            level = Find<StaffDetailsView>()?.levelLabel?.Text;
            rank = GameState.current.currentAirport!.staffRanks[Managers[0]];
        });
        script.Step(2);
        script.Capture(window);

        Assert.Equal(Managers[1], opened);
        Assert.Equal(Managers[2], afterRight);
        Assert.True(rightRests, "the right arrow stayed active on the last member");
        Assert.Equal(Managers[0], afterLeft);
        Assert.True(leftRests, "the left arrow stayed active on the first member");
        Assert.True(animating, "the upgrade played no animation");
        Assert.Equal(Managers[0], afterUpgrade);
        Assert.True(released, "the upgrade animation never ended");
        Assert.Equal(1, rank);
        // The label counts from 1 while ranks count from 0, so rank 1 is shown as 2.
        Assert.Equal("<color=#FFEA4C>2</color>", level);
    }

    [SkippableFact]
    public void Paging_to_a_locked_crew_member_darkens_it_and_names_the_aircraft_it_waits_for()
    {
        const string Crew = "crew_prop_pilot";
        using var window = WindowSession.Open("staff-crew");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);

        script.Step(260);
        script.At(() =>
        {
            Hold(Managers[0], 0, 1);
            // No rank and no cards: the crew member is unhired, which the popup is expected to
            // show with the darkened look.
            Hold(Crew, null, 0);
            OpenWithPaging(Managers[0], Managers[0], Crew);
        });
        script.Until("the paged details", () => SceneQuery.Shown<StaffDetailsPopup>() is not null, 40);
        TapArrow(script, right: true);
        script.Step(56);
        script.Shot("staff-crew-locked.png");
        string? shown = null, tip = null;
        bool tipShown = false, darkened = false;
        // Everything is read in one step, so the id, the tooltip and the portrait's colour belong
        // to the same frame.
        script.At(() =>
        {
            var popup = Find<StaffDetailsPopup>();
            shown = Shown();
            tipShown = popup?.tooltipObj?.ActiveInHierarchy == true;
            tip = popup?.tooltipLabel?.Text;
            darkened = popup?.staffImage?.Color == popup?.unownedColor;
        });
        TapArrow(script, right: false);
        script.Step(56);
        var restored = false;
        script.At(() =>
        {
            var popup = Find<StaffDetailsPopup>();
            // The first half is true only if a popup exists, so the second may use it without a
            // null check. The step proves that the locked look is undone on paging back, as the
            // portrait is shared between members.
            restored = popup?.tooltipObj?.ActiveInHierarchy == false && popup.staffImage?.Color == popup.ownedColor;
        });
        script.Step(2);
        script.Capture(window);

        Assert.Equal(Crew, shown);
        Assert.True(tipShown, "a locked crew member showed no word on its aircraft");
        Assert.True(darkened, "a locked crew member's portrait was not darkened");
        Assert.False(string.IsNullOrWhiteSpace(tip));
        Assert.True(restored, "paging back to an unlocked member kept the locked look");
    }

    [SkippableFact]
    public void Paging_from_a_desks_manager_to_the_porter_shows_the_airport_beside_the_airports_name()
    {
        const string Porter = "worker_porter";
        using var window = WindowSession.Open("staff-airport-wide");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);

        script.Step(260);
        script.At(() =>
        {
            Hold(Managers[0], 0, 1);
            // The porter is hired too, so the page shows an ordinary member and the test turns
            // only on where they work.
            Hold(Porter, 0, 1);
            OpenWithPaging(Managers[0], Managers[0], Porter);
        });
        script.Until("the paged details", () => SceneQuery.Shown<StaffDetailsPopup>() is not null, 40);
        TapArrow(script, right: true);
        script.Step(56);
        script.Shot("staff-airport-wide.png");
        string? shown = null, assignment = null;
        Color? tile = null;
        script.At(() =>
        {
            var view = Find<StaffDetailsView>();
            shown = Shown();
            assignment = view?.assignmentLabel?.Text;
            // The icon is built from several images, and the one named "Tile" carries the
            // background colour. If it is not found the colour stays null and cannot equal the
            // expected one.
            tile = view?.assignmentIcon?.GetComponentsInChildren<Image>(false).FirstOrDefault(i => i.SceneObject.Name == "Tile")?.Color;
        });
        script.Step(2);
        script.Capture(window);

        Assert.Equal(Porter, shown);
        // The expected name is looked up through the localizer, so the check follows the game's
        // text and does not depend on its wording.
        Assert.Equal(LocalizationSystem.localizer.Localize("airport_name/1_regional"), assignment);
        Assert.Equal(FacilityIconArt.TileColour(FacilityIconArt.AirportWideIcon), tile);
    }

    /// <summary>
    /// Records the name and location of UI interactions while it is registered. The messenger keys
    /// registrations by observer, so an instance can also serve as a plain handle for another
    /// message.
    /// </summary>
    private sealed class Interactions : IMessageObserver
    {
        public readonly List<(string? name, string? location)> seen = [];

        public void Listen() => Messenger.RegisterObserver(CommonMessages.MESSAGE_UI_INTERACTION, this, p =>
            seen.Add((p.GetValue<string?>(CommonMessages.PARAM_UI_NAME, null), p.GetValue<string?>(CommonMessages.PARAM_UI_LOCATION, null))));
    }

    [SkippableFact]
    public void Short_of_cards_the_upgrade_offers_the_upsell_and_an_unowned_member_leads_to_the_shop()
    {
        using var window = WindowSession.Open("staff-short");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        var interactions = new Interactions();
        var refusals = 0;
        // Used only as the handle under which the refusal counter is registered. Listen is never
        // called on it, so it can be removed apart from the interaction recorder.
        var refusalObserver = new Interactions();

        script.Step(260);
        script.At(() =>
        {
            LockedContentSystem.instance!.UnlockContent(StaffDetailsView.SHOP_CONTENT_LOCK);
            var airport = GameState.current.currentAirport!;
            // Takes the rank that stocks the staff shop from the airport's own data, so the test
            // follows that value; an airport already above it keeps its rank.
            airport.rank = Math.Max(airport.rank, airport.model!.orphanData!.GetValue(StaffDetailsView.SHOP_UNLOCK_RANK_ORPHAN_KEY, 0));
            GameState.current.wallet.Change(nameof(Currency.diamonds), 500);
            // The next rank's stars at hand, one of its two cards missing.
            GameState.current.AddCurrency(AirportCurrency.upgrade, 10 - GameState.current.GetCurrency(AirportCurrency.upgrade));
            Hold(Managers[0], 0, 1);
            Hold(Managers[1], null, 0);
            // Registered before the popup opens and before the first tap, so no message from
            // either is missed.
            interactions.Listen();
            Messenger.RegisterObserver(StaffDetailsView.MESSAGE_STAFF_UPGRADE_REFUSED, refusalObserver, () => refusals++);
            OpenWithPaging(Managers[0], Managers[0], Managers[1]);
        });
        script.Until("the paged details", () => SceneQuery.Shown<StaffDetailsPopup>() is not null, 40);
        script.Shot("staff-short-0-one-card-short.png");

        script.Tap("the upgrade button", UpgradeButton);
        script.Until("the upsell", () => SceneQuery.Shown<StaffUpsellUpgradePopup>() is not null, 30);
        script.Shot("staff-short-1-upsell.png");
        var upsellShown = false;
        // The upsell has to be tied to a staff view; an open popup without one does not count.
        script.At(() => upsellShown = Find<StaffUpsellUpgradePopup>() is { staffView: not null });

        script.Tap("the upsell's close button", () => Find<StaffUpsellUpgradePopup>()?.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>().FirstOrDefault(b => b.SceneObject.Name == "Close Button")?.SceneObject);
        script.Until("the upsell closed", () => Find<StaffUpsellUpgradePopup>() is null, 30);
        var upsellClosed = false;
        // The wait has already looked for this, but the flag gives the assert its own message
        // about the close button.
        script.At(() => upsellClosed = Find<StaffUpsellUpgradePopup>() is null);

        TapArrow(script, right: true);
        script.Step(50);
        script.Shot("staff-unowned-0-go-to-shop.png");
        string? unowned = null;
        var goToShown = false;
        script.At(() =>
        {
            unowned = Shown();
            goToShown = Find<StaffDetailsView>()?.goToLabel?.ActiveInHierarchy == true;
        });

        script.Tap("the upgrade button", UpgradeButton);
        script.Step(40);
        script.Shot("staff-unowned-1-sent-to-shop.png");
        var detailsClosed = false;
        script.At(() => detailsClosed = Find<StaffDetailsPopup>() is null);
        script.Step(2);
        script.Capture(window);
        // The messenger is static and outlives this test, so both observers are taken off once
        // playback has ended.
        Messenger.RemoveObserver(interactions);
        Messenger.RemoveObserver(refusalObserver);

        Assert.True(upsellShown, "a member one card short was not offered the upsell");
        // Counted over the whole session, so it also shows that the later tap on the unhired
        // member's button was not treated as a refusal.
        Assert.Equal(1, refusals);
        Assert.True(upsellClosed, "the upsell's close button left it open");
        Assert.Equal(Managers[1], unowned);
        Assert.True(goToShown, "an unowned member did not point to the shop");
        // Only the end of the location is compared, a dot and the member's id as in
        // ".manager_cafe", so the part before it may change freely.
        Assert.Contains(interactions.seen, i => i.name == "UnlockStaff" && i.location?.EndsWith("." + Managers[1], StringComparison.Ordinal) == true);
        Assert.True(detailsClosed, "the details stayed open after sending the player to the shop");
        // The upsell was closed without buying, so the first member must still be at rank 0.
        Assert.Equal(0, GameState.current.currentAirport!.staffRanks.GetValueOrDefault(Managers[0]));
    }

    /// <summary>
    /// Null until the staff tab has opened the screen, so the wait for the card simply goes on
    /// looking.
    /// </summary>
    private static StaffScreen? StaffScreen => UISystem.instance?.GetEntityByID(UIConstants.screen_staff)?.entity as StaffScreen;

    /// <summary>
    /// Accepts the name on the button itself or on its parent, and skips inactive buttons so a
    /// hidden duplicate is not tapped.
    /// </summary>
    private static SceneObject? TabButton(string name) =>
        EngineObject.FindObjectsOfType<Engine.UI.Widgets.Button>().FirstOrDefault(b => (b.SceneObject.Name == name || b.SceneObject.Parent?.Name == name) && b.SceneObject.ActiveInHierarchy)?.SceneObject;

    [SkippableFact]
    public void At_the_first_rank_an_unhired_members_shop_button_opens_the_shop_where_the_card_is_sold()
    {
        using var window = WindowSession.Open("staff-unhired-shop");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        string? unhired = null;
        // Reads the id at the moment of the call. It is chosen in a queued step, so the function
        // is of use only after that step has been played.
        SceneObject? UnhiredCard() => StaffScreen?.allCards.FirstOrDefault(c => c.workerModel?.id?.originalString == unhired && c.SceneObject.ActiveInHierarchy)?.SceneObject;

        script.Step(260);
        script.At(() =>
        {
            // A new player: the first rank, below the one that stocks the rotating staff shop, the shop itself open.
            var airport = GameState.current.currentAirport!;
            // This check and the next guard the test's own setting: at a higher rank, or with the
            // shop still locked, the taps below would exercise another case.
            Assert.True(airport.rank < airport.model!.orphanData!.GetValue(StaffDetailsView.SHOP_UNLOCK_RANK_ORPHAN_KEY, 0), "the test needs a rank below the staff shop's");
            Assert.True(LockedContentSystem.instance!.IsContentUnlocked(StaffDetailsView.SHOP_CONTENT_LOCK), "the shop is not open at the start");
            // A member the player may hire, whose card the staff rotation sells now.
            unhired = airport.model.workerModels!.Values.First(w => w.staffType != StaffType.crew && w.GetLockState() == LockState.available
                && airport.currentShopRotation.Any(e => e.award.components is { Length: > 0 } c && c[0] == w.id!.originalString)).id!.originalString;
        });
        script.Tap("the staff tab", () => TabButton("Staff Tab"));
        script.Until("the unhired member's card", () => UnhiredCard() is not null, 40);
        script.Tap("the unhired member's card", UnhiredCard);
        script.Until("the unhired member's details", () => SceneQuery.Shown<StaffDetailsPopup>() is not null, 40);
        script.Shot("staff-unhired-0-details.png");
        var details = (shown: "", interactable: false);
        // Read before the button is tapped, because the tap should close the details.
        script.At(() => details = (Shown() ?? "", Find<StaffDetailsView>()?.upgradeButton?.Interactable == true));

        script.Tap("the shop button", UpgradeButton);
        script.Until("the shop", () => UISystem.instance?.GetEntityByID(UIConstants.screen_shop) is not null, 90);
        script.Shot("staff-unhired-1-shop-staff-cards.png");
        var after = (shop: false, detailsClosed: false, sectionInView: false);
        script.At(() =>
        {
            var shop = UISystem.instance?.GetEntityByID(UIConstants.screen_shop)?.entity as ShopScreen;
            var section = shop?.categories.FirstOrDefault(c => c?.category == StaffShopCategoryView.CATEGORY);
            var view = shop?.verticalScrollRect?.ViewRect?.WorldRect;
            var rect = section?.SceneObject.RequireRectTransform().WorldRect;
            // The section must reach more than 40 units into the visible part from either end.
            // With the view from 100 to 900, a section from 120 to 600 passes, while one whose top
            // is at 130 or whose bottom is at 870 fails. A missing rectangle fails too.
            after = (shop is not null, Find<StaffDetailsPopup>() is null,
                view is { } v && rect is { } r && r.YMax > v.YMin + 40f && r.YMin < v.YMax - 40f);
        });
        script.Step(2);
        script.Capture(window);

        Assert.Equal(unhired, details.shown);
        Assert.True(details.interactable, "the unhired member's shop button cannot be pressed");
        Assert.True(after.shop, "the shop button did not open the shop");
        Assert.True(after.detailsClosed, "the details stayed open over the shop");
        Assert.True(after.sectionInView, "the shop did not open on the staff cards it sells the member in");
    }

    [SkippableFact]
    public void The_upgrade_badge_on_a_card_shows_over_the_cycle_bar_and_a_tap_on_it_opens_the_members_training()
    {
        using var window = WindowSession.Open("staff-badge");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);

        script.Step(260);
        // A manager alone on duty who can train now: the seats beside them are open.
        script.At(() =>
        {
            var airport = GameState.current.currentAirport!;
            airport.staffRanks[Manager] = 0;
            airport.staffCardWallet.Change(Manager, 3);
            GameState.current.AddCurrency(AirportCurrency.upgrade, 25);
            var desks = FirstCard().controller!;
            desks.isAutomated = desks.isRunning = true;
            desks.managers.Add(Manager);
            // The manager was added to the data directly, so the panel and then its arrow are
            // redrawn here; the badge would not appear otherwise.
            FirstCard().staffPanel!.SetupStaffViews();
            FirstCard().staffPanel!.RefreshManagerAndStaffArrow();
        });
        script.Step(30);
        script.Shot("staff-badge-1-card.png");
        bool badgeShown = false, slotsShown = false, clearOfBar = false;
        script.At(() =>
        {
            var card = FirstCard();
            var badge = card.staffPanel!.workerUpgradeArrow!;
            badgeShown = badge.ActiveInHierarchy;
            // With one manager on duty the other seats are empty, and each of their placeholders
            // has to be drawn.
            slotsShown = card.staffPanel.emptySlots.All(s => s.ActiveInHierarchy);
            // The bar has no field of its own here; it is reached as the parent of the progress
            // label, so moving that label in the card's tree changes what is measured.
            var bar = card.progressLabel!.SceneObject.Parent!.RequireRectTransform().WorldRect;
            clearOfBar = !badge.RequireRectTransform().WorldRect.Overlaps(bar);
        });

        // Taps the badge itself and not the strip around it, so a badge that swallowed the tap
        // without opening anything would make the next wait fail.
        script.Tap("the card's training badge", () => FirstCard().staffPanel?.workerUpgradeArrow);
        script.Until("the trained member's details", () => SceneQuery.Shown<StaffDetailsPopup>() is not null, 40);
        script.Shot("staff-badge-2-training.png");
        string? opened = null;
        script.At(() => opened = Find<StaffDetailsView>()?.workerModel?.id?.originalString);
        script.Step(2);
        script.Capture(window);

        Assert.True(badgeShown, "the card showed no upgrade badge");
        Assert.True(clearOfBar, "the upgrade badge lies under the cycle bar");
        Assert.True(slotsShown, "the open seats beside the manager were not drawn");
        // The badge has to lead to the member who can train, not merely open some details.
        Assert.Equal(Manager, opened);
    }
}
