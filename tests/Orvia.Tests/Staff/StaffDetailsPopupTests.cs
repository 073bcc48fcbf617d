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
    private readonly List<PurchaseRequest> purchases = [];
    private readonly List<PurchaseResult> results = [];

    public StaffDetailsPopupTests()
    {
        StaffDetailsTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_STARTED, this, p => purchases.Add(p.GetValue<PurchaseRequest?>(PurchaseSystem.PARAM_REQUEST, null)!));
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, p => results.Add(p.GetValue<PurchaseResult?>(PurchaseSystem.PARAM_RESULT, null)!));
    }

    public void Dispose()
    {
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
        Airport.staffCardWallet.Change(id, cards - Airport.staffCardWallet[id]);
        GameState.current.AddCurrency(AirportCurrency.upgrade, stars - GameState.current.GetCurrency(AirportCurrency.upgrade));
    }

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
        Airport.rank = Math.Max(Airport.rank, Airport.model!.orphanData!.GetValue(StaffDetailsView.SHOP_UNLOCK_RANK_ORPHAN_KEY, 0));
    }

    [Theory]
    [MemberData(nameof(UpgradeCases))]
    public void The_upgrade_button_upgrades_only_with_the_cards_and_stars_of_the_next_rank(int? rank, double cards, double stars, bool shopOpen, bool upgrades, bool upsells)
    {
        if (shopOpen) OpenShop();
        Hold(rank, cards, stars);
        var view = Open().staffDetailsView!;
        var row = rank is < 4 ? Worker().ranks[rank.Value + 1] : default;

        Assert.Equal(upgrades, view.CanUpgrade());
        Assert.Equal(upgrades || upsells, view.upgradeButton!.Interactable);
        if (view.upgradeButton.Interactable) view.upgradeButton.OnClick.Invoke();
        game.Game.Host.RunFrames(90);

        Assert.Equal(upgrades ? rank + 1 : rank, Airport.staffRanks[Manager]);
        Assert.Equal(upgrades ? cards - row.cardCost : cards, Airport.staffCardWallet[Manager]);
        Assert.Equal(upgrades ? stars - row.upgradeCurrencyCost : stars, GameState.current.GetCurrency(AirportCurrency.upgrade));
        Assert.Equal(upsells, ui.OpenedIDs.Contains(UIConstants.popup_staff_upsell_upgrade));
        Assert.False(view.IsUpgradeAnimating(), "the upgrade animation never released the popup");
        if (!upsells) Assert.Empty(purchases);
    }

    [Theory]
    [InlineData(1, 10, new string[] { "staffCard.manager_checkin" }, new double[] { 2 })]
    [InlineData(2, 9, new string[] { "upgrade@1_regional" }, new double[] { 10 })]
    [InlineData(0, 0, new string[] { "upgrade@1_regional", "staffCard.manager_checkin" }, new double[] { 10, 2 })]
    public void A_refused_upgrade_is_reported_as_failed_purchases_of_what_is_missing(double cards, double stars, string[] currencies, double[] amounts)
    {
        Hold(0, cards, stars);
        Open().staffDetailsView!.OnClickUpgrade();

        Assert.Equal(currencies, purchases.Select(p => ((SingleCurrencyCost)p.purchasable!.cost!).currencyID!.originalString));
        Assert.Equal(amounts, purchases.Select(p => ((SingleCurrencyCost)p.purchasable!.cost!).currencyAmount));
        Assert.All(purchases, p => Assert.Equal("upgrade manager_checkin.1", p.purchasable!.id!.originalString));
        Assert.Single(purchases.Select(p => p.guid).Distinct());
        Assert.Equal(purchases.Count, results.Count);
        Assert.All(results, r => Assert.False(r.isSuccessful));
        Assert.Equal(0, Airport.staffRanks[Manager]);
    }

    [Fact]
    public void A_member_opened_without_upgrading_shows_its_price_unaffordable_and_keeps_its_cards()
    {
        Hold(0, 2, 10);
        var popup = Open(new SmartDictionary { [StaffDetailsPopup.ARG_WORKER_MODEL] = Worker(), [StaffDetailsPopup.ARG_CAN_UPGRADE] = false });
        var view = popup.staffDetailsView!;

        Assert.False(view.CanUpgrade());
        Assert.All(popup.upgradeObjects, o => Assert.False(o.ActiveSelf));
        Assert.Equal(view.cantAffordColor, view.cardCostLabel!.Color);
        Assert.Equal(view.cantAffordColor, view.currencyCostLabel!.Color);
    }

    [Fact]
    public void The_details_show_level_cards_effect_now_and_next_and_the_price()
    {
        Hold(1, 3, 100);
        var view = Open().staffDetailsView!;

        Assert.Equal("Dana", view.nameLabel!.Text);
        Assert.Equal("2", view.levelLabel!.Text);
        Assert.Equal("3/4", view.expLabel!.Text);
        Assert.Equal("Output ×1.25", view.modifierLabel!.Text);
        Assert.Equal("Output ×1.5", view.upgradedModifierLabel!.Text);
        Assert.Equal("4 cards", view.cardCostLabel!.Text);
        Assert.Equal("40", view.currencyCostLabel!.Text);
        Assert.Equal("1 more cards needed: win them from goals and crates", view.cardsNeededHintLabel!.Text);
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
        Messenger.RegisterObserver(StaffDetailsPopup.MESSAGE_WORKER_SEEN, this, p => seen.Add(p));
        var view = Open().staffDetailsView!;
        Assert.DoesNotContain((HashedString)Manager, Airport.unseenStaff);
        Assert.Single(seen);

        var upgraded = 0;
        Messenger.RegisterObserver(AirportController.MESSAGE_WORKER_UPGRADED, this, () => upgraded++);
        view.OnClickUpgrade();
        Assert.True(view.IsUpgradeAnimating());
        game.Game.Host.RunFrames(90);

        Assert.True(view.hasColoredLabels);
        Assert.Equal("<color=#FFEA4C>2</color>", view.levelLabel!.Text);
        Assert.Equal(1, upgraded);
    }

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

    private static void HoldDiamonds(double amount) => GameState.current.wallet.Change(nameof(Currency.diamonds), amount - Diamonds);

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
        var total = Price("upsellStaffCardCost_common") + 6 * Price("upsellStarCost");
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), upsell.costLabel!.Text);
        Assert.Equal("1", upsell.missingCardAmountLabel!.Text);
        Assert.Equal("6", upsell.missingCurrencyAmountLabel!.Text);
        purchases.Clear();

        upsell.buyButton!.OnClick.Invoke();
        game.Game.Host.RunFrames(90);

        var bought = purchases.Last();
        Assert.Equal("upgrade manager_checkin.1", bought.purchasable!.id!.originalString);
        Assert.Equal(["currency x6", "staffCard x1"], bought.purchasable.items.Select(i => $"{i.kind} x{i.quantity}"));
        Assert.Equal(1, Airport.staffRanks[Manager]);
        Assert.Equal(0, Airport.staffCardWallet[Manager]);
        Assert.Equal(0, GameState.current.GetCurrency(AirportCurrency.upgrade));
        Assert.Equal(1000 - total, Diamonds);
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
        Assert.Equal(13, upsell.numMissingCurrency);
        Assert.Equal(3 * Price($"upsellStaffCardCost_{rarity}"), upsell.GetUpsellCardsCost());
        Assert.Equal(13 * Price("upsellStarCost"), upsell.GetUpsellCurrencyCost());
    }

    [Fact]
    public void Short_of_diamonds_the_upsell_offers_the_diamond_shop_and_buys_nothing()
    {
        OpenShop();
        Hold(0, 0, 0);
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
        Hold(0, cards, stars);
        var view = Open().staffDetailsView!;

        view.ShowInfoTooltip();
        Assert.True(view.tooltip!.ActiveSelf);
        Assert.Equal(LocalizationSystem.localizer.Localize(key), view.tooltipLabel!.Text);
        game.Game.Host.RunFrames(60);
        Assert.True(view.tooltip.ActiveSelf);
        game.Game.Host.RunFrames(75);
        Assert.False(view.tooltip.ActiveSelf);
    }
}
