using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The card of a facility that can still be opened: its icon, name and opening price, and a button that
/// leads to the facility on the map, where it is bought.
/// </summary>
public class UnownedFacilityView : BaseBehaviour, IMessageObserver
{
    public Label? nameLabel, buyCostLabel, buyPriceLabel, cost;
    public Button? buyButton;
    public SceneObject? icon;

    public FacilityModel? model { get; private set; }
    private readonly ShortNumberReplacer shortNumberReplacer = new();
    private readonly TextReplacer textReplacer = new();

    public const string TAG_PURCHASE_CARD = "unowned_facility_purchase_button";

    public void Initialize(FacilityModel facility)
    {
        model = facility;
        RefreshCosts();
        SetupFacilityIcon();
        Messenger.RegisterObserver(AirportController.MESSAGE_MODIFIERS_BUILT, this, RefreshCosts);
        // A tutorial points at the offer by facility, as at an owned card's buy button.
        var query = $"?{OwnedFacilityView.TAG_ARG_FACILITY}={facility.id}";
        if (buyButton is not null) Vantor.UI.GameObjectTag.AddTag(buyButton.SceneObject, OwnedFacilityView.TAG_BUY_BUTTON + query);
        Vantor.UI.GameObjectTag.AddTag(SceneObject, TAG_PURCHASE_CARD + query);
    }

    public void RefreshCosts()
    {
        if (model is null) return;
        var airport = GameState.current.currentAirport;
        var enoughCash = GameState.current.GetCurrency(AirportCurrency.cash) >= model.costToBuy;
        var open = airport is not null && airport.CanOpenFacility(model.id) && enoughCash;
        if (buyButton is not null) buyButton.Interactable = open;
        // Repriced as the wallet moves; the texts change only with the price, whether it opens, or the language.
        CostTexts shown = new(model, model.costToBuy, open, LocalizationSystem.localizer.currentLocale);
        if (shownCosts != shown)
        {
            shownCosts = shown;
            shortNumberReplacer["cost"] = model.costToBuy;
            var first = model.ranks.FirstOrDefault();
            textReplacer["facilityName"] = first?.nameLocalizationKey is { } key ? OwnedFacilityView.Localize(key) : "";
            OwnedFacilityView.SetText(nameLabel, OwnedFacilityView.Localize("facility_unlock", shortNumberReplacer, textReplacer));
            OwnedFacilityView.SetText(buyCostLabel, OwnedFacilityView.Localize(open ? "facility_go_to_unlock" : "facility_not_enough_cash", shortNumberReplacer));
            OwnedFacilityView.SetText(cost, OwnedFacilityView.Localize("unowned_facility_cost", shortNumberReplacer, textReplacer));
            OwnedFacilityView.SetText(buyPriceLabel, OwnedFacilityView.Localize(OwnedFacilityView.PriceKey, shortNumberReplacer));
        }
        PriceTag.ShowAffordable(buyPriceLabel, enoughCash, Engine.Mathematics.Color.White);
    }

    // What the cost texts show; while it stays, they read the same.
    private readonly record struct CostTexts(FacilityModel Model, double Cost, bool Open, string? Locale);

    private CostTexts? shownCosts;

    private void SetupFacilityIcon()
    {
        if (icon is not null) FacilityIconArt.Draw(icon, MapVariantIDs.Choose(model?.ranks.FirstOrDefault()?.facilityIcon));
    }

    /// <summary>The card's button: the facility is bought on the map.</summary>
    public void BuyFacility()
    {
        if (model?.id is not { } id) return;
        Messenger.Dispatch(OwnedFacilityView.MESSAGE_GO_TO_THE_MAP, new SmartDictionary
        {
            [OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID] = id,
            ["uiName"] = string.Format("unlock.{0}", id),
        });
    }
}
