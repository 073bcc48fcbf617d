/*
 * Runs the staff details popup inside a started game and checks upgrading, refusals, paging
 * between members, the diamond upsell and the tooltip. A test first sets what the player holds
 * with Hold, then opens the popup, then presses buttons and runs frames, because popups, slides
 * and animations advance only with the host's frames. Purchases and opened screens are gathered by
 * message observers and a UI recorder, so a test can also prove that nothing was bought or opened.
 * The order matters: the views are opened on holdings that are already in place.
 */
using Engine.Scenes;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Staff;

/// <summary>
/// The staff details popup on the shipped home airport: what its upgrade button does with enough or too
/// few cards and stars and at the last rank, and what the popup shows.
/// </summary>
public sealed class StaffDetailsPopupTests : IMessageObserver, IDisposable
{
    private const string Manager = "manager_checkin";

    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;
    /// <summary>
    /// Filled by the observers set up in the constructor. Tests that look at one purchase clear the
    /// list just before the press.
    /// </summary>
    private readonly List<PurchaseRequest> purchases = [];
    private readonly List<PurchaseResult> results = [];

    public StaffDetailsPopupTests()
    {
        // The popup's template has to be known to the runtime before a test spawns the popup.
        StaffDetailsTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_STARTED, this, p => purchases.Add(p.GetValue<PurchaseRequest?>(PurchaseSystem.PARAM_REQUEST, null)!));
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, p => results.Add(p.GetValue<PurchaseResult?>(PurchaseSystem.PARAM_RESULT, null)!));
    }

    public void Dispose()
    {
        // Observers are keyed by this instance, so one call also drops those that single tests
        // registered. The recorder goes before the game whose host it was given.
        Messenger.RemoveObserver(this);
        ui.Dispose();
        game.Dispose();
    }

    private AirportController Airport => game.Airport;

    private WorkerModel Worker(string id = Manager) => Airport.model!.workerModels![id];

    /// <summary>The member at a rank (none: not owned) with its cards, and the airport's stars.</summary>
    private void Hold(int? rank, double cards, double stars, string id = Manager)
    {
        Airport.staffRanks.Remove(id);
        if (rank is not null) Airport.staffRanks[id] = rank.Value;
        // Change takes a difference, so the wanted amount minus the present one lands exactly on
        // the target whatever the game started with. The stars below work the same way.
        Airport.staffCardWallet.Change(id, cards - Airport.staffCardWallet[id]);
        GameState.current.AddCurrency(AirportCurrency.upgrade, stars - GameState.current.GetCurrency(AirportCurrency.upgrade));
    }

    /// <summary>
    /// Spawning does not mean the popup is ready: the view gets its member some frames later. This
    /// waits up to 120 frames for that, then runs one more before handing the popup out.
    /// </summary>
    private StaffDetailsPopup Open(SmartDictionary arguments)
    {
        var controller = UISystem.instance!.Spawn(UIConstants.popup_staff_details, arguments);
        Assert.NotNull(controller);
        Assert.True(game.Game.Host.RunUntil(() => controller!.entity is StaffDetailsPopup { staffDetailsView.workerModel: not null }, 120), "the popup did not open");
        game.Game.Host.RunFrame();
        return (StaffDetailsPopup)controller!.entity!;
    }

    private StaffDetailsPopup Open(string id = Manager) => Open(new SmartDictionary { [StaffDetailsPopup.ARG_WORKER_MODEL] = Worker(id) });

    public static TheoryData<int?, double, double, bool, bool, bool> UpgradeCases => new()
    {
        // rank, cards, stars, shop open → the button upgrades, the upsell opens
        { 0, 2, 10, false, true, false },    // exactly the next rank's 2 cards and 10 stars
        { 0, 5, 50, false, true, false },    // more than enough: the rest stays
        { 0, 1, 10, true, false, true },     // one card short: the upsell offers the rest
        { 0, 2, 9, true, false, true },      // one star short
        { 0, 0, 0, true, false, true },      // short of both
        { 0, 1, 10, false, false, false },   // one card short before the shop opens: nothing to offer, the button rests
        { 4, 50, 1000, true, false, false }, // the last rank: nothing to buy
    };

    /// <summary>The shop as a player meets it: its tutorial done and the airport at the shop's rank.</summary>
    private void OpenShop()
    {
        LockedContentSystem.instance!.UnlockContent(StaffDetailsView.SHOP_CONTENT_LOCK);
        // Only ever raises the rank, so a test that has set a higher one keeps it. Without the key
        // the required rank is 0.
        Airport.rank = Math.Max(Airport.rank, Airport.model!.orphanData!.GetValue(StaffDetailsView.SHOP_UNLOCK_RANK_ORPHAN_KEY, 0));
    }

    public static TheoryData<bool, bool, string> UnhiredShopCases => new()
    {
        // in the staff rotation, at the staff shop's rank → the shop section the button opens
        { true, false, StaffShopCategoryView.CATEGORY },          // a new player: the rotation already sells the card
        { false, false, OrviaShopController.CATEGORY_GACHAPON },  // not in the rotation before its rank: the crates deal staff cards
        { false, true, StaffShopCategoryView.CATEGORY },          // from the staff shop's rank on: its rotation
    };

    [Theory]
    [MemberData(nameof(UnhiredShopCases))]
    public void An_unhired_members_button_opens_the_shop_where_its_cards_are_sold(bool inRotation, bool atShopRank, string category)
    {
        // The tutorial lock is open in each case, so only the rank and the rotation decide which
        // section is chosen.
        LockedContentSystem.instance!.UnlockContent(StaffDetailsView.SHOP_CONTENT_LOCK);
        Airport.rank = atShopRank ? Airport.model!.orphanData!.GetValue(StaffDetailsView.SHOP_UNLOCK_RANK_ORPHAN_KEY, 0) : 0;
        // Drops any entry the game itself put in the rotation for this member, so that inRotation
        // alone decides whether its card is on sale. The member's id is the first component of the
        // award.
        Airport.currentShopRotation.RemoveAll(e => e.award.components is { Length: > 0 } c && c[0] == Manager);
        if (inRotation) Airport.currentShopRotation.Add(new RotationalShopEntry { award = new Awardable("staffCard", 1, null, Manager) });
        // A null rank leaves the member unhired.
        Hold(null, 0, 0);
        var view = Open().staffDetailsView!;

        Assert.True(view.upgradeButton!.Interactable, "the unhired member's shop button cannot be pressed");
        view.upgradeButton.OnClick.Invoke();
        game.Game.Host.RunFrames(30);

        Assert.Contains(UIConstants.screen_shop, ui.OpenedIDs);
        Assert.Equal(category, ui.ArgumentsOf(UIConstants.screen_shop).GetValue<string?>(ShopScreen.ARG_START_CATEGORY, null));
    }

    [Theory]
    [MemberData(nameof(UpgradeCases))]
    public void The_upgrade_button_upgrades_only_with_the_cards_and_stars_of_the_next_rank(int? rank, double cards, double stars, bool shopOpen, bool upgrades, bool upsells)
    {
        if (shopOpen) OpenShop();
        Hold(rank, cards, stars);
        var view = Open().staffDetailsView!;
        // The row of the next rank holds the price of reaching it. At rank 4 there is no further
        // row, and the default is not used since nothing is upgraded.
        var row = rank is < 4 ? Worker().ranks[rank.Value + 1] : default;

        Assert.Equal(upgrades, view.CanUpgrade());
        // The button can be pressed for either of two reasons, to train or to open the upsell, and
        // rests when neither applies.
        Assert.Equal(upgrades || upsells, view.upgradeButton!.Interactable);
        if (view.upgradeButton.Interactable) view.upgradeButton.OnClick.Invoke();
        game.Game.Host.RunFrames(90);

        // With 5 cards and 50 stars at rank 0 the price is 2 and 10, which leaves rank 1, 3 cards
        // and 40 stars. In the other cases all three stay as they were.
        Assert.Equal(upgrades ? rank + 1 : rank, Airport.staffRanks[Manager]);
        Assert.Equal(upgrades ? cards - row.cardCost : cards, Airport.staffCardWallet[Manager]);
        Assert.Equal(upgrades ? stars - row.upgradeCurrencyCost : stars, GameState.current.GetCurrency(AirportCurrency.upgrade));
        Assert.Equal(upsells, ui.OpenedIDs.Contains(UIConstants.popup_staff_upsell_upgrade));
        Assert.False(view.IsUpgradeAnimating(), "the upgrade animation never released the popup");
        // This covers successful upgrades too: training with what is at hand spends it directly
        // and starts no purchase.
        if (!upsells) Assert.Empty(purchases);
    }

    public static TheoryData<double, double, double, string[], double[]> RefusalCases => new()
    {
        // cards, stars, stars the next rank needs → the missing resources reported, with the whole need
        { 1, 10, 10, ["staffCard.manager_checkin"], [2] },
        { 2, 9, 10, ["upgrade@1_regional"], [10] },
        { 0, 0, 10, ["upgrade@1_regional", "staffCard.manager_checkin"], [10, 2] },
        // Part of a star short: a purchase of the floored need (12) would have gone through and charged the stars.
        { 2, 12.2, 12.5, ["upgrade@1_regional"], [12.5] },
    };

    /// <summary>
    /// A refused upgrade is told to analytics, once per missing resource under one transaction id, and
    /// starts no purchase: nothing the player holds is spent.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusalCases))]
    public void A_refused_upgrade_is_reported_to_analytics_and_spends_nothing(double cards, double stars, double starsNeeded, string[] currencies, double[] amounts)
    {
        var worker = Worker();
        // Only the star price of rank 1 changes. The changed copy is stored in the model before
        // the popup opens.
        worker.ranks[1] = worker.ranks[1] with { upgradeCurrencyCost = starsNeeded };
        Hold(0, cards, stars);
        var reports = new List<SmartDictionary>();
        Messenger.RegisterObserver(StaffDetailsView.MESSAGE_STAFF_UPGRADE_REFUSED, this, p => reports.Add(p));

        // Called directly because the shop is not opened here, so the button itself would rest
        // when something is missing.
        Open().staffDetailsView!.OnClickUpgrade();
        game.Game.Host.RunFrames(5);

        // When both are short, stars are reported before cards.
        Assert.Equal(currencies, reports.Select(r => r.GetValue(StaffDetailsView.PARAM_CURRENCY, "")));
        Assert.Equal(amounts, reports.Select(r => r.GetValue(StaffDetailsView.PARAM_NEEDED, 0d)));
        // The id joins the member with the rank aimed at: rank 0 going to 1 ends in .1.
        Assert.All(reports, r => Assert.Equal("upgrade manager_checkin.1", r.GetValue(StaffDetailsView.PARAM_PURCHASABLE_ID, "")));
        Assert.All(reports, r => Assert.Equal(Manager, r.GetValue(StaffDetailsView.PARAM_WORKER_ID, "")));
        // Two missing resources make two reports, but after Distinct only one transaction id may
        // remain.
        Assert.Single(reports.Select(r => r.GetValue(StaffDetailsView.PARAM_TRANSACTION_ID, "")).Distinct());
        Assert.True(Guid.TryParse(reports[0].GetValue(StaffDetailsView.PARAM_TRANSACTION_ID, ""), out _));
        Assert.Empty(purchases);
        Assert.Empty(results);
        Assert.Equal(stars, GameState.current.GetCurrency(AirportCurrency.upgrade));
        Assert.Equal(cards, Airport.staffCardWallet[Manager]);
        Assert.Equal(0, Airport.staffRanks[Manager]);
    }

    [Fact]
    public void A_member_opened_without_upgrading_shows_its_price_unaffordable_and_keeps_its_cards()
    {
        Hold(0, 2, 10);
        // The player holds exactly the price, 2 cards and 10 stars, so only the argument can be
        // what blocks the upgrade.
        var popup = Open(new SmartDictionary { [StaffDetailsPopup.ARG_WORKER_MODEL] = Worker(), [StaffDetailsPopup.ARG_CAN_UPGRADE] = false });
        var view = popup.staffDetailsView!;

        Assert.False(view.CanUpgrade());
        Assert.All(popup.upgradeObjects, o => Assert.False(o.ActiveSelf));
        // The price takes the unaffordable colour although the holdings would cover it.
        Assert.Equal(view.cantAffordColor, view.cardCostLabel!.Color);
        Assert.Equal(view.cantAffordColor, view.currencyCostLabel!.Color);
    }

    [Theory]
    [InlineData(3, "1 more card needed: win it from goals and crates")]
    [InlineData(1, "3 more cards needed: win them from goals and crates")]
    public void The_missing_cards_hint_agrees_in_number_with_the_count(double cards, string hint)
    {
        // Rank 2 needs 4 cards, so 3 held leave 1 missing and 1 held leaves 3. The 100 stars are
        // more than enough, which keeps the shortage to cards.
        Hold(1, cards, 100);

        Assert.Equal(hint, Open().staffDetailsView!.cardsNeededHintLabel!.Text);
    }

    [Fact]
    public void The_details_show_level_cards_effect_now_and_next_and_the_price()
    {
        // Ranks count from 0 and players see them from 1, so rank 1 shows as level 2 with 2 of 5
        // pips lit. The next rank costs 4 cards and 40 stars.
        Hold(1, 3, 100);
        var view = Open().staffDetailsView!;

        Assert.Equal("Dana", view.nameLabel!.Text);
        Assert.Equal("2", view.levelLabel!.Text);
        Assert.Equal("3/4", view.expLabel!.Text);
        Assert.Equal("Output ×1.25", view.modifierLabel!.Text);
        Assert.Equal("Output ×1.5", view.upgradedModifierLabel!.Text);
        Assert.Equal("4 cards", view.cardCostLabel!.Text);
        Assert.Equal("40", view.currencyCostLabel!.Text);
        Assert.Equal("1 more card needed: win it from goals and crates", view.cardsNeededHintLabel!.Text);
        Assert.Equal("Check-in Desks", view.assignmentLabel!.Text);
        Assert.Equal(2, view.rankPipLights.Count(p => p.ActiveSelf));
        Assert.Equal(5, view.rankPips.Count(p => p.ActiveSelf));
    }

    [Fact]
    public void An_upgrade_turns_the_level_gold_and_the_member_stays_seen()
    {
        Hold(0, 2, 10);
        Airport.unseenStaff.Add(Manager);
        var seen = new List<SmartDictionary>();
        // Registered before the popup opens, because opening is what marks the member as seen and
        // sends the message.
        Messenger.RegisterObserver(StaffDetailsPopup.MESSAGE_WORKER_SEEN, this, p => seen.Add(p));
        var view = Open().staffDetailsView!;
        Assert.DoesNotContain((HashedString)Manager, Airport.unseenStaff);
        Assert.Single(seen);

        var upgraded = 0;
        Messenger.RegisterObserver(AirportController.MESSAGE_WORKER_UPGRADED, this, () => upgraded++);
        view.OnClickUpgrade();
        // The animation starts within the click itself, before any frame has run, so there is no
        // moment when a second press could slip through as idle.
        Assert.True(view.IsUpgradeAnimating());
        game.Game.Host.RunFrames(90);

        Assert.True(view.hasColoredLabels);
        Assert.Equal("<color=#FFEA4C>2</color>", view.levelLabel!.Text);
        // One click gives one upgrade message, even after the animation has run its 90 frames.
        Assert.Equal(1, upgraded);
    }

    /// <summary>
    /// The order is the paging order: a position here is the index the popup reports.
    /// </summary>
    private static readonly string[] Managers = ["manager_checkin", "manager_cafe", "manager_gates"];

    /// <summary>The staff views a caller hands over for paging, each bound to its member.</summary>
    private List<StaffView> PagingList()
    {
        var list = new List<StaffView>();
        foreach (var id in Managers)
        {
            var view = new SceneObject($"Paging {id}").AddComponent<StaffView>();
            // The popup learns whom to show from the view's bound member, so each view is
            // initialised before the list is handed over.
            view.Initialize(Worker(id), null, false);
            list.Add(view);
        }
        return list;
    }

    private StaffDetailsPopup OpenPaging(string id) =>
        Open(new SmartDictionary { [StaffDetailsPopup.ARG_WORKER_MODEL] = Worker(id), [StaffDetailsPopup.ARG_ALL_STAFF_VIEW] = PagingList() });

    /// <summary>Presses an arrow as its button would and waits until the content is back in place.</summary>
    private void Press(StaffDetailsPopup popup, char arrow)
    {
        var button = arrow == 'R' ? popup.rightArrow! : popup.leftArrow!;
        // A resting arrow is not pressed, as a player could not press it, and the wait below then
        // ends at once.
        if (button.Interactable) button.OnClick.Invoke();
        // The slide is over when the content is back at X 0 and the animator, if there is one, is
        // enabled again. Checking the position alone could accept a moment while the slide still
        // holds the animator off.
        Assert.True(game.Game.Host.RunUntil(() => popup.popupContent!.LocalPosition.X == 0f && popup.animator is not { Enabled: false }, 240), "the slide never came to rest");
    }

    /// <summary>
    /// RLL from the middle entry goes 1, 2, 1, 0. The third R of RRR finds the arrow at rest and
    /// leaves the index at 2.
    /// </summary>
    public static TheoryData<string, string, int, bool, bool> PagingCases => new()
    {
        // opened on, presses → index shown, left and right arrows interactable
        { "manager_checkin", "", 0, false, true },
        { "manager_checkin", "R", 1, true, true },
        { "manager_checkin", "RR", 2, true, false },
        { "manager_checkin", "RRR", 2, true, false }, // the last entry: the right arrow rests
        { "manager_checkin", "L", 0, false, true },   // the first entry: the left arrow rests
        { "manager_gates", "L", 1, true, true },
        { "manager_cafe", "RLL", 0, false, true },
    };

    [Theory]
    [MemberData(nameof(PagingCases))]
    public void The_arrows_page_through_the_list_and_show_each_member(string openedOn, string presses, int index, bool left, bool right)
    {
        Hold(0, 1, 0);
        var popup = OpenPaging(openedOn);
        Assert.True(popup.leftArrow!.SceneObject.ActiveSelf && popup.rightArrow!.SceneObject.ActiveSelf, "a paging list shows both arrows");

        foreach (var press in presses) Press(popup, press);

        Assert.Equal(index, popup.index);
        // Index, member and printed name are checked separately, so a page that moves the index
        // but leaves the old content in view fails.
        Assert.Equal(Managers[index], popup.staffDetailsView!.workerModel!.id!.originalString);
        Assert.Equal(Localize(Worker(Managers[index]).nameLocalizationKey), popup.staffDetailsView.nameLabel!.Text);
        Assert.Equal((left, right), (popup.leftArrow.Interactable, popup.rightArrow!.Interactable));
    }

    private static string Localize(string? key) => LocalizationSystem.localizer.Localize(key ?? "");

    [Fact]
    public void Without_a_paging_list_the_arrows_stay_hidden()
    {
        // The popup is opened with the member as its only argument, so there is nothing to page
        // through.
        var popup = Open();
        Assert.False(popup.leftArrow!.SceneObject.ActiveSelf);
        Assert.False(popup.rightArrow!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_arrow_pressed_during_the_upgrade_animation_is_ignored()
    {
        Hold(0, 2, 10);
        var popup = OpenPaging(Manager);
        popup.staffDetailsView!.OnClickUpgrade();
        Assert.True(popup.staffDetailsView.IsUpgradeAnimating());

        // Invoked directly and not through Press, which would skip a resting button: the popup
        // itself has to ignore the click.
        popup.rightArrow!.OnClick.Invoke();
        game.Game.Host.RunFrame();

        Assert.Equal(0, popup.index);
        Assert.Equal(Manager, popup.staffDetailsView.workerModel!.id!.originalString);
        Assert.True(game.Game.Host.RunUntil(() => !popup.staffDetailsView.IsUpgradeAnimating(), 240), "the upgrade animation never released the popup");
        Press(popup, 'R');
        // One step, not two: the press made during the animation was dropped and not kept for
        // later.
        Assert.Equal(1, popup.index);
    }

    /// <summary>A details view that counts its cost refreshes.</summary>
    private sealed class CountingDetailsView : StaffDetailsView
    {
        public int costRefreshes;

        public override void RefreshCost()
        {
            costRefreshes++;
            base.RefreshCost();
        }
    }

    [Fact]
    public void Paging_many_times_leaves_one_cost_refresh_per_modifiers_rebuild()
    {
        // Spawned without the Open helper, which would wait until the popup had started; the view
        // must be swapped before that.
        var controller = UISystem.instance!.Spawn(UIConstants.popup_staff_details,
            new SmartDictionary { [StaffDetailsPopup.ARG_WORKER_MODEL] = Worker(), [StaffDetailsPopup.ARG_ALL_STAFF_VIEW] = PagingList() });
        var popup = (StaffDetailsPopup)controller.entity!;
        // Before the popup starts: it initialises this view, and re-initialises it for every page.
        var counting = popup.staffDetailsView!.SceneObject.AddComponent<CountingDetailsView>();
        // Both references must point to the counting view, since the popup reaches its content
        // through either.
        popup.staffView = popup.staffDetailsView = counting;
        Assert.True(game.Game.Host.RunUntil(() => counting.workerModel is not null, 120), "the popup did not open");

        // Presses go R, R, L, L three times, so the index runs 0, 1, 2, 1, 0 and none of the
        // twelve meets an end.
        for (var i = 0; i < 12; i++) Press(popup, i % 4 < 2 ? 'R' : 'L');
        // Refreshes made while paging do not count. If each page left its own observer behind, the
        // single message below would refresh more than once.
        counting.costRefreshes = 0;
        Messenger.Dispatch(AirportController.MESSAGE_MODIFIERS_BUILT);

        Assert.Equal(1, counting.costRefreshes);
        Assert.Equal(Managers[popup.index], counting.workerModel!.id!.originalString);
    }

    /// <summary>
    /// The caller must first open the shop and leave the member short of cards or stars; otherwise
    /// the button trains or rests and no upsell comes. The wait lasts until the upsell has its
    /// staff view.
    /// </summary>
    private StaffUpsellUpgradePopup OpenUpsell(string id = Manager)
    {
        var view = Open(id).staffDetailsView!;
        Assert.True(view.upgradeButton!.Interactable);
        view.upgradeButton.OnClick.Invoke();
        Assert.True(game.Game.Host.RunUntil(() => EngineObject.FindFirstObjectOfType<StaffUpsellUpgradePopup>() is { staffView: not null }, 120), "the upsell did not open");
        game.Game.Host.RunFrame();
        return EngineObject.FindFirstObjectOfType<StaffUpsellUpgradePopup>()!;
    }

    private static double Diamonds => GameState.current.wallet[nameof(Currency.diamonds)];

    /// <summary>
    /// Like Hold, this passes the difference so that the wallet ends at the given amount.
    /// </summary>
    private static void HoldDiamonds(double amount) => GameState.current.wallet.Change(nameof(Currency.diamonds), amount - Diamonds);

    /// <summary>
    /// Prices are read from the game's variables, so the tests follow a changed price. A missing
    /// key gives 0.
    /// </summary>
    private static int Price(string key) => ServiceProvider.DefaultProvider.GetService<IVariableProvider>().GetInt(key, 0);

    [Fact]
    public void The_upsell_buys_exactly_what_is_missing_for_diamonds_and_trains_at_once()
    {
        OpenShop();
        Hold(0, 1, 4); // rank 1 needs 2 cards and 10 stars
        HoldDiamonds(1000);
        var transactions = new List<string?>();
        Messenger.RegisterObserver(AirportController.MESSAGE_WORKER_UPGRADED, this, p => transactions.Add(p.GetValue<string?>(AirportController.PARAM_ECONOMY_TRANSACTION_ID, null)));
        var upsell = OpenUpsell();
        // One common card is missing and 10 − 4 = 6 stars, each at its own price.
        var total = Price("upsellStaffCardCost_common") + 6 * Price("upsellStarCost");
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), upsell.costLabel!.Text);
        Assert.Equal("1", upsell.missingCardAmountLabel!.Text);
        Assert.Equal("6", upsell.missingCurrencyAmountLabel!.Text);
        // Drops whatever was recorded while the popups opened, so the last entry belongs to the
        // buy button.
        purchases.Clear();

        upsell.buyButton!.OnClick.Invoke();
        game.Game.Host.RunFrames(90);

        var bought = purchases.Last();
        Assert.Equal("upgrade manager_checkin.1", bought.purchasable!.id!.originalString);
        Assert.Equal(["currency x6", "staffCard x1"], bought.purchasable.items.Select(i => $"{i.kind} x{i.quantity}"));
        Assert.Equal(1, Airport.staffRanks[Manager]);
        // The bought card joins the one held and both are spent, 1 + 1 − 2 = 0. The stars
        // likewise: 4 + 6 − 10 = 0.
        Assert.Equal(0, Airport.staffCardWallet[Manager]);
        Assert.Equal(0, GameState.current.GetCurrency(AirportCurrency.upgrade));
        Assert.Equal(1000 - total, Diamonds);
        // The upgrade message carries the purchase's own id, which ties the training to what was
        // paid for it.
        Assert.Equal([bought.guid.ToString()], transactions);
        Assert.Null(EngineObject.FindFirstObjectOfType<StaffUpsellUpgradePopup>());
    }

    [Theory]
    [InlineData("manager_checkin", "common")]
    [InlineData("manager_cafe", "rare")]
    [InlineData("manager_gates", "epic")]
    [InlineData("manager_tower", "legendary")]
    public void Missing_cards_are_priced_by_the_members_rarity_and_part_stars_count_whole(string id, string rarity)
    {
        OpenShop();
        Hold(1, 1, 27.8, id); // rank 2 needs 4 cards and 40 stars: 3 cards and 12.2 stars missing
        var upsell = OpenUpsell(id);

        Assert.Equal(3, upsell.numMissingCards);
        // Missing stars are rounded up, 12.2 to 13, because a purchase of 12 would still leave the
        // player short.
        Assert.Equal(13, upsell.numMissingCurrency);
        Assert.Equal(3 * Price($"upsellStaffCardCost_{rarity}"), upsell.GetUpsellCardsCost());
        Assert.Equal(13 * Price("upsellStarCost"), upsell.GetUpsellCurrencyCost());
    }

    [Fact]
    public void Short_of_diamonds_the_upsell_offers_the_diamond_shop_and_buys_nothing()
    {
        OpenShop();
        Hold(0, 0, 0);
        // With no diamonds and both resources missing, the upsell still opens and its buy button
        // stays live: the press leads to an offer and not to a purchase.
        HoldDiamonds(0);
        var upsell = OpenUpsell();
        Assert.True(upsell.buyButton!.Interactable);
        purchases.Clear();

        upsell.buyButton.OnClick.Invoke();
        game.Game.Host.RunFrames(5);

        Assert.Contains(OrviaShopController.POPUP_YES_NO, ui.OpenedIDs);
        Assert.Empty(purchases);
        Assert.Equal(0, Airport.staffRanks[Manager]);
    }

    [Theory]
    [InlineData(2, 10, "tooltip_staff")]        // the button trains: the general text
    [InlineData(2, 0, "tooltip_staff_in_shop")] // cards at hand, the button resting: the shop's stars
    public void A_press_on_the_portrait_explains_the_card_for_two_seconds(double cards, double stars, string key)
    {
        // The shop is not opened, so with 2 cards and no stars the button rests, which selects the
        // second text.
        Hold(0, cards, stars);
        var view = Open().staffDetailsView!;

        view.ShowInfoTooltip();
        Assert.True(view.tooltip!.ActiveSelf);
        Assert.Equal(LocalizationSystem.localizer.Localize(key), view.tooltipLabel!.Text);
        // The tip is still up after 60 frames and gone after 60 + 75 = 135, so its two seconds
        // must end between the two checks.
        game.Game.Host.RunFrames(60);
        Assert.True(view.tooltip.ActiveSelf);
        game.Game.Host.RunFrames(75);
        Assert.False(view.tooltip.ActiveSelf);
    }

    [Theory]
    // the member shown, then the one paged to → whether the second shows the whole airport's icon
    [InlineData(Manager, "worker_porter", true)]       // paged from a desk's manager to the porter
    [InlineData("worker_porter", "worker_cleaner", true)]
    [InlineData("worker_porter", Manager, false)]      // back to a desk: its facility's icon
    public void The_assignment_icon_is_the_one_of_where_the_member_works_after_paging(string first, string next, bool airportWide)
    {
        var popup = Open(first);

        // Binds the popup's own view to the next member without arrows or a list, so an icon left
        // from the first member would show.
        popup.staffView!.Initialize(Worker(next), null, false, true, null);
        game.Game.Host.RunFrame();

        var tiles = popup.staffDetailsView!.assignmentIcon!.GetComponentsInChildren<Engine.UI.Image>(false)
            .Where(i => i.SceneObject.Name == "Tile").Select(i => i.Color).ToList();
        // Exactly one tile may be visible; an old icon left beside the new one would make two.
        var tile = Assert.Single(tiles);
        // The tile colour tells the icons apart: the airport-wide colour is expected only for
        // members who are not tied to one facility.
        Assert.Equal(airportWide, tile == FacilityIconArt.TileColour(FacilityIconArt.AirportWideIcon));
    }
}
