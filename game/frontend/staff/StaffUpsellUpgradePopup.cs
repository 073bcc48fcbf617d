/*
 * Works out what a staff member lacks for its next rank, prices that in diamonds and sells it in
 * one purchase followed by the upgrade. OnStart takes the StaffDetailsView from the arguments and
 * fills the labels from it. A tap reaches OnClick, which either offers the diamond shop or calls
 * StartPurchaseRequest, and the result comes back to OnPurchaseCallback. The missing amounts and
 * costs are computed from the details view again on each read, so they follow its current state.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_staff_upsell_upgrade</c>: an owned member short of cards or stars for its next rank can have
/// exactly what is missing for diamonds, bought in one purchase, and is upgraded at once under the same
/// transaction id. The texts are worked out once, when the popup opens.
/// </summary>
public class StaffUpsellUpgradePopup : UIEntityView
{
    public const string ARG_STAFF_DETAILS_VIEW = StaffDetailsView.PARAM_STAFF_DETAILS_VIEW;
    public const string ORIGIN = "Buy Missing Resources";
    public const string MISSING_RESOURCES_PURCHASABLE_FORMAT = "Buy Missing Resources {0}";
    public const string STAR_COST_VARIABLE = "upsellStarCost";
    public const string CARD_COST_VARIABLE_FORMAT = "upsellStaffCardCost_{0}";

    public Image? workerImage;
    public Label? changeHeaderLabel, oldModifierLabel, newModifierLabel, missingCardAmountLabel, missingCurrencyAmountLabel, costLabel;
    public Button? buyButton;
    public SceneObject? tooltip;

    public StaffDetailsView? staffView { get; private set; }
    /// <summary>
    /// Set while a purchase request is prepared, passed on to the upgrade, then cleared by the
    /// callback whatever the result.
    /// </summary>
    public string? sharedTransactionID { get; private set; }

    private readonly NumberReplacer numbers = new();

    /// <summary>
    /// Rounded up to whole cards and never below zero: 10 needed and 7 owned gives 3, while 12
    /// owned gives 0. At the top rank the view reports 0 needed, so nothing is missing.
    /// </summary>
    public int numMissingCards => staffView is null ? 0 : Math.Max(0, (int)Math.Ceiling(staffView.cardsNeeded - staffView.cardsOwned));

    /// <summary>
    /// Rounding up matters for fractional balances: 100 needed and 97.5 owned leaves 2.5, which is
    /// sold as 3 so that the rank's cost is covered.
    /// </summary>
    public int numMissingCurrency => staffView is null ? 0 : Math.Max(0, (int)Math.Ceiling(staffView.currencyNeeded - staffView.currencyOwned));

    /// <summary>The diamonds for the missing cards, at the price of the member's rarity (common for any other rarity).</summary>
    public int GetUpsellCardsCost()
    {
        var rarity = staffView?.workerModel?.rarityID?.originalString;
        // The rarity becomes part of the variable's name, so "rare" reads
        // upsellStaffCardCost_rare; a missing rarity also falls to common, since null matches none
        // of the patterns.
        var key = rarity is "rare" or "epic" or "legendary" or "unique" ? rarity : "common";
        return numMissingCards * Variable(string.Format(CultureInfo.InvariantCulture, CARD_COST_VARIABLE_FORMAT, key));
    }

    public int GetUpsellCurrencyCost() => numMissingCurrency * Variable(STAR_COST_VARIABLE);

    /// <summary>
    /// For example, 3 missing cards at 5 diamonds and 20 missing stars at 2 come to 15 + 40 = 55.
    /// </summary>
    public int GetTotalUpsellCost() => GetUpsellCardsCost() + GetUpsellCurrencyCost();

    /// <summary>
    /// The price is 0 when no variable provider is registered, and 0 is also the default handed to
    /// the provider for the key.
    /// </summary>
    private static int Variable(string key) =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetInt(key, 0) : 0;

    private static double Diamonds => GameState.current.wallet[nameof(Currency.diamonds)];

    protected override void OnStart()
    {
        base.OnStart();
        staffView = arguments.GetValue<StaffDetailsView?>(ARG_STAFF_DETAILS_VIEW, null);
        if (staffView?.workerModel is not { } worker) return;
        if (workerImage is not null && worker.iconKey is { } icon) workerImage.Sprite = FrontendDataSystem.instance?.LoadStaffIcon(icon) ?? workerImage.Sprite;
        SetText(costLabel, GetTotalUpsellCost().ToString("F0", CultureInfo.CurrentCulture));
        PriceTag.ShowAffordable(costLabel, Diamonds >= GetTotalUpsellCost(), Engine.Mathematics.Color.White);
        SetText(missingCurrencyAmountLabel, numMissingCurrency.ToString("F0", CultureInfo.CurrentCulture));
        SetText(missingCardAmountLabel, numMissingCards.ToString("F0", CultureInfo.CurrentCulture));
        SetText(changeHeaderLabel, Localize(worker.staffType == StaffType.crew ? "staff_details/header_bonus" : "staff_details/header_modifier"));
        SetText(oldModifierLabel, ModifierText(worker, staffView.rank));
        // At the last rank there is no row for rank + 1, and ModifierText returns an empty text.
        SetText(newModifierLabel, ModifierText(worker, staffView.rank + 1));
        if (buyButton is null) return;
        // Being short of diamonds disables the button only while the shop is locked. With the shop
        // open it stays live, because OnClick then leads the player to the shop.
        if (!OwnedFacilityView.IsUnlocked(StaffDetailsView.SHOP_CONTENT_LOCK) && Diamonds < GetTotalUpsellCost()) buyButton.Interactable = false;
        tooltip?.SetActive(!buyButton.Interactable);
    }

    private string ModifierText(WorkerModel worker, int row)
    {
        if (row < 0 || row >= worker.ranks.Count) return "";
        // Both calls from OnStart share one replacer, so each text must be localized right after
        // its numbers are set, before the next row overwrites them.
        StaffView.SetEffectNumbers(numbers, worker, row);
        return Localize(worker.modifierDescLocKey, numbers);
    }

    /// <summary>The buy button: short of diamonds it offers the diamond shop (and on yes closes the staff popups), else it buys.</summary>
    public void OnClick()
    {
        if (Diamonds < GetTotalUpsellCost())
        {
            OrviaShopController.SpawnNotEnoughCurrencyPopup(nameof(Currency.diamonds), OrviaShopController.GetCurrencyName(nameof(Currency.diamonds)), yes =>
            {
                if (!yes) return;
                Despawn(true);
                var ui = UISystem.instance;
                ui?.DespawnID(UIConstants.popup_staff_details);
                ui?.DespawnID(UIConstants.popup_staff_upsell_upgrade);
                ui?.DespawnID(UIConstants.popup_facility_details);
            });
            return;
        }
        StartPurchaseRequest();
    }

    /// <summary>One purchase of exactly the missing stars and cards for the total in diamonds.</summary>
    public void StartPurchaseRequest()
    {
        if (staffView?.workerModel?.id is not { } id) return;
        // A tap gets here only with enough diamonds, so it takes the first form, which names the
        // member and the rank being bought; the second serves a direct call made while short.
        var purchasableID = Diamonds >= GetTotalUpsellCost()
            ? string.Format(CultureInfo.InvariantCulture, StaffDetailsView.UPGRADE_PURCHASABLE_FORMAT, id, staffView.rank + 1)
            : string.Format(CultureInfo.InvariantCulture, MISSING_RESOURCES_PURCHASABLE_FORMAT, id);
        // One guid identifies both the purchase and the upgrade after it. It is stored before the
        // purchase starts because the callback reads it.
        var guid = Guid.NewGuid();
        sharedTransactionID = guid.ToString();
        var items = new List<Awardable>();
        if (staffView.currencyOwned < staffView.currencyNeeded)
        {
            // The stars are those of the airport the details view is bound to, or of the current
            // airport when the view has none.
            var currency = (staffView.airportModel ?? GameState.current.currentAirport?.model)?.upgradeCurrency.originalString;
            items.Add(new Awardable("currency", numMissingCurrency, ORIGIN, currency));
        }
        if (staffView.cardsOwned < staffView.cardsNeeded) items.Add(new Awardable("staffCard", numMissingCards, ORIGIN, id.originalString));
        // Only the resources that fall short are added, so an empty list means there is nothing to
        // sell and no purchase starts.
        if (items.Count == 0) return;
        var purchasable = new Purchasable { id = purchasableID, cost = new SingleCurrencyCost(nameof(Currency.diamonds), GetTotalUpsellCost()), items = items };
        PurchaseSystem.instance?.StartPurchase(new PurchaseRequest(guid, purchasable, OnPurchaseCallback));
    }

    public void OnPurchaseCallback(PurchaseResult result)
    {
        // The details view may have been destroyed before the result arrives, so it is checked for
        // being alive as well as for null.
        if (result.isSuccessful && staffView is not null && staffView.IsAlive)
        {
            // The view is redrawn with the bought cards and stars before it is asked to upgrade.
            staffView.Refresh();
            staffView.OnClickUpgrade(sharedTransactionID);
            UISystem.instance?.DespawnID(UIConstants.popup_staff_upsell_upgrade);
            // An upgrade bought from a facility's details closes them: the facility card shows the new rank.
            UISystem.instance?.DespawnID(UIConstants.popup_facility_details);
        }
        // Cleared last, since the upgrade above still needs the id; a failed purchase drops it
        // too, and the next request makes a new one.
        sharedTransactionID = null;
    }

    private static string Localize(string? key, params ITextFormatter[] formatters) => StaffView.Localize(key, formatters);

    private static void SetText(Label? label, string text) => StaffView.SetText(label, text);
}
