using System.Globalization;
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// Decides, for one variant of one rank of an aircraft, how the player can get it, whether that is possible
/// now, and carries it out. The aircraft screens make one per variant they show; the answers about the
/// method, the event and the shop item are fixed at construction, the rest reads the live airport.
/// </summary>
public class AircraftAcquirer
{
    public const string CATEGORY_BUNDLES = "Bundles";
    public const string CATEGORY_AIRCRAFTS = "Aircrafts";
    public const string DEAL_TEMPLATE_SHOP_ITEM = "Bundles.aircraft_deal";
    public const string PROPERTY_CONFIRMATION_POPUP = "confirmationPopup";
    public const string ARG_SHOP_ITEM_MODEL = "shopItemModel";
    public const string ARG_PROMPT_REASON = "promptReason";
    public const string ARG_AIRCRAFT_CONTROLLER = "aircraftController";
    public const string ARG_CALLBACK = "callback";
    public const string DEAL_PURCHASABLE_FORMAT = "AP{0:D2}_{1}";
    public const string DEAL_CASH_SUFFIX = "_cash";
    public const string RANK_PURCHASE_SOURCE_FORMAT = "AN{0:D2}_{1}";
    public const string WORLD_MAP_UI_NAME = "world_map";
    public const string SOUND_POPUP = "{5d1c7e0a-2b0f-4f5e-9a53-0c6e1f7b2a11}";
    public const string SOUND_EVENT = "{8a4e2c19-7d3b-4b6a-8f21-3e9d5c0b4f72}";

    public AircraftModel aircraftModel { get; }
    public AircraftRankModel rankModel { get; }
    public AircraftVariantModel variantModel { get; }

    /// <summary>The index of <see cref="rankModel"/> in the aircraft's ranks; -1 when it is not one of them.</summary>
    public int rank { get; }

    public AcquireMethod acquireMethod { get; }
    public HashedString? eventAirportId { get; }
    public ShopItemModel? shopItemModel { get; }

    public event Action? onUpgradePopupOpened;
    public event Action<bool>? onUpgradePopupClosed;

    public AircraftAcquirer(AircraftModel aircraftModel, AircraftRankModel rankModel, AircraftVariantModel variantModel, IReadOnlyList<ShopItemModel>? visibleShopItems)
    {
        this.aircraftModel = aircraftModel;
        this.rankModel = rankModel;
        this.variantModel = variantModel;
        rank = aircraftModel.ranks.IndexOf(rankModel);
        shopItemModel = GetShopItemForAircraftPurchase(aircraftModel, variantModel, visibleShopItems, "collection");
        eventAirportId = GetEventAirportIdForAircraft();
        acquireMethod = GetAcquireMethod();
    }

    public bool IsRegularBuyable() => aircraftModel.isLinear;

    public bool IsShopPurchase() => shopItemModel is not null;

    public bool IsAircraftDeal() => aircraftModel.isLinear && variantModel.isPremium && shopItemModel is not null;

    public AircraftController? FindAircraftController() =>
        CurrentAirport.instance?.aircrafts.GetGeneratorController(aircraftModel.id);

    public bool IsAtLeastRank(int minRank) => FindAircraftController() is { } owned && owned.rank >= minRank;

    /// <summary>The next rank of an owned linear aircraft whose conditions hold; affordability is the preview's business.</summary>
    public bool IsUpgradeAvailable() =>
        acquireMethod == AcquireMethod.regularBuyable
        && aircraftModel.isLinear
        && FindAircraftController() is { } owned
        && !variantModel.isPremium
        && rank == owned.rank + 1
        && rankModel.areConditionsSatisfied;

    public bool IsAcquirable() => acquireMethod switch
    {
        AcquireMethod.regularBuyable => rank == 0 ? CurrentAirport.instance?.CanOpenAircraft(aircraftModel) == true : IsUpgradeAvailable(),
        AcquireMethod.shopPurchase => true,
        AcquireMethod.aircraftDeal => IsAtLeastRank(rank),
        AcquireMethod.playEvent => rank == 0 || IsAtLeastRank(rank - 1),
        _ => false,
    };

    /// <summary>Gets the variant the one way it can be got; callers ask <see cref="IsAcquirable"/> first.</summary>
    public void Acquire()
    {
        if (!IsAcquirable())
            throw new NotSupportedException($"[AircraftAcquirer] {aircraftModel.id} rank {rank} cannot be acquired now ({acquireMethod})");
        switch (acquireMethod)
        {
            case AcquireMethod.regularBuyable when rank == 0:
                BuyRegularAircraft();
                break;
            case AcquireMethod.regularBuyable:
                ShowUpgradePreview();
                break;
            case AcquireMethod.shopPurchase:
                ShowShopPurchase();
                break;
            case AcquireMethod.aircraftDeal:
                ShowAircraftDeal();
                break;
            case AcquireMethod.playEvent:
                GoToEvent();
                break;
        }
    }

    /// <summary>
    /// Buys the aircraft for its first rank's cost and shows the unlocked popup. A purchase the airport refuses
    /// (most often the cash is short) shows the offer of more currency instead of a reveal of nothing.
    /// </summary>
    public bool BuyRegularAircraft()
    {
        var airport = CurrentAirport.instance;
        if (airport is null || !airport.OpenAircraft(aircraftModel) || FindAircraftController() is not { } bought)
        {
            OfferMoreCurrency(aircraftModel);
            return false;
        }

        ShowAircraftUnlockedPopup(bought);
        return true;
    }

    public void ShowUpgradePreview()
    {
        UISystem.instance?.Spawn(UIConstants.popup_aircraft_upgrade_preview, new SmartDictionary
        {
            [ARG_AIRCRAFT_CONTROLLER] = FindAircraftController(),
            [ARG_CALLBACK] = onUpgradePopupClosed,
        });
        onUpgradePopupOpened?.Invoke();
    }

    public void ShowShopPurchase() => ShowPurchasePopup(shopItemModel, aircraftModel);

    public void ShowAircraftDeal() =>
        OpenAircraftDealPopup(shopItemModel, Context(aircraftModel), ".collection_screen");

    public void GoToEvent() => GoToEvent(GetEventRequirement(aircraftModel));

    private AcquireMethod GetAcquireMethod()
    {
        if (!HashedString.IsNullOrEmpty(eventAirportId)) return AcquireMethod.playEvent;
        if (IsAircraftDeal()) return AcquireMethod.aircraftDeal;
        if (aircraftModel.isLinear) return AcquireMethod.regularBuyable;
        return shopItemModel is not null ? AcquireMethod.shopPurchase : AcquireMethod.unknown;
    }

    private HashedString? GetEventAirportIdForAircraft()
    {
        if (GetEventRequirement(aircraftModel)?.airportID is { } eventAirport) return eventAirport;
        var tags = aircraftModel.tags;
        for (var i = tags.Count - 1; i >= 0; i--)
        {
            if (!HashedString.IsNullOrEmpty(tags[i]) && GameplayDataSystem.instance?.LoadAirportModel(tags[i]) is not null) return tags[i];
        }
        return null;
    }

    /// <summary>
    /// The live event that gives this aircraft: among the events the player takes part in when there
    /// are any (the active list is then not consulted), else among the backend's active events.
    /// </summary>
    public static OrviaEventData? GetEventRequirement(AircraftModel aircraftModel)
    {
        var state = GameState.current;
        var events = state.isParticipatingInEvent
            ? state.participatingEvents.Values
            : Orvia.Backend.OrviaEventBackendSystem.instance?.GetActiveEvents() ?? [];
        foreach (var listed in events)
        {
            if (OrviaEventData.Of(listed) is { airportID: { } airportID } data && aircraftModel.tags.Contains(airportID)) return data;
        }
        return null;
    }

    /// <summary>Leads to the event: straight to a joined event's airport after a yes, otherwise to the world map.</summary>
    public static void GoToEvent(OrviaEventData? eventData)
    {
        if (eventData is not null && GameState.current.FindParticipatingEventForAirportID(eventData.airportID) is not null)
            OrviaEventTagCategory.PromptAndSwitchAirportIfCan(eventData);
        else
            UINavigator.OpenScreen(UIConstants.screen_world_map, WORLD_MAP_UI_NAME, UIConstants.screen_aircraft, null);
        PlaySound(SOUND_EVENT);
    }

    /// <summary>Opens the deal's confirmation popup at once; false, with the reason logged, when it cannot be shown.</summary>
    public static bool OpenAircraftDealPopup(ShopItemModel? shopItem, string? notEnoughCurrencyContext, string? promptReason, Vantor.Offers.Offer? offer = null)
    {
        if (shopItem is null)
        {
            Log.Warning("[AircraftAcquirer] No shop item was given for the aircraft deal; the deal is not shown");
            return false;
        }
        if (UISystem.instance is not { } ui) return false;
        OrviaShopController.notEnoughCurrencyContext = notEnoughCurrencyContext;
        var popupID = shopItem.properties?.GetValue<string?>(PROPERTY_CONFIRMATION_POPUP, null);
        if (string.IsNullOrEmpty(popupID))
        {
            Log.Error($"[AircraftAcquirer] The shop item {shopItem.id} names no confirmation popup; the deal is not shown");
            return false;
        }
        var record = ui.GetEntityData(popupID);
        if (record is null)
        {
            Log.Error($"[AircraftAcquirer] There is no UI entity {popupID} for the shop item {shopItem.id}; the deal is not shown");
            return false;
        }
        // The item's data names the popup: only a shop confirmation popup may be opened this way, out of the queue.
        if (!record.HasTag(UITagConstants.ShopConfirmationPopup))
        {
            Log.Error($"[AircraftAcquirer] {popupID} is not a shop confirmation popup; the deal is not shown");
            return false;
        }
        // At once over whatever is current, instead of waiting in the attention queue.
        record.requiredCurrentViews = [];
        ui.Spawn(record, new SmartDictionary { [ARG_SHOP_ITEM_MODEL] = shopItem, [ARG_PROMPT_REASON] = promptReason, [ShopConfirmationPopup.ARG_OFFER] = offer });
        return true;
    }

    public static void ShowPurchasePopup(ShopItemModel? shopItem, AircraftModel aircraftModel)
    {
        OrviaShopController.notEnoughCurrencyContext = Context(aircraftModel);
        var popupID = shopItem?.properties?.GetValue<string?>(PROPERTY_CONFIRMATION_POPUP, null);
        if (string.IsNullOrEmpty(popupID)) return;
        UISystem.instance?.Spawn(popupID, new SmartDictionary { [ARG_SHOP_ITEM_MODEL] = shopItem, [ARG_PROMPT_REASON] = ".aircraft_screen" });
    }

    public static void ShowAircraftUnlockedPopup(AircraftController aircraftController)
    {
        PlaySound(SOUND_POPUP);
        UISystem.instance?.Spawn(UIConstants.popup_aircraft_unlocked, new SmartDictionary { [ARG_AIRCRAFT_CONTROLLER] = aircraftController });
    }

    private static void PlaySound(string cue)
    {
        if (ServiceProvider.DefaultProvider.TryGetService<Vantor.UI.IUISoundPlayer>(out var sounds)) sounds!.PlaySound(cue);
    }

    /// <summary>
    /// Whether the game's wallet covers a rank's price. A bare airport currency name ("cash") is read under the
    /// current airport's key ("cash@1_regional"), where the airport keeps it; the global wallet has no such entry.
    /// </summary>
    public static bool CanAfford(SingleCurrencyCost? cost)
    {
        if (cost?.currencyID is not { } currency) return false;
        var key = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(currency.originalString);
        return !string.IsNullOrEmpty(key) && GameState.current.wallet[key] >= cost.currencyAmount;
    }

    /// <summary>The "buy more" question for the currency of the aircraft's first rank.</summary>
    public static void OfferMoreCurrency(AircraftModel aircraftModel)
    {
        var currency = aircraftModel.ranks.FirstOrDefault()?.cost?.currencyID?.originalString;
        OrviaShopController.SpawnNotEnoughCurrencyPopup(AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(currency), null);
    }

    public static ShopItemModel? GetShopItemForAircraftPurchase(AircraftModel aircraftModel, AircraftVariantModel variantModel, IReadOnlyList<ShopItemModel>? visibleShopItemModels, string analyticPrefix)
    {
        if (visibleShopItemModels is null) return null;
        return aircraftModel.isLinear
            ? GetShopItemForLinearAircraftPurchase(aircraftModel, variantModel, analyticPrefix)
            : GetShopItemForNonLinearAircraftPurchase(variantModel, visibleShopItemModels);
    }

    public static IEnumerable<ShopItemModel> GetShopItemsForNonLinearAircraftPurchase(AircraftModel aircraftModel, IReadOnlyList<ShopItemModel>? visibleShopItemModels, string analyticPrefix)
    {
        foreach (var row in aircraftModel.ranks)
        {
            if (GetShopItemForAircraftPurchase(aircraftModel, row.normalVariant, visibleShopItemModels, analyticPrefix) is { } normal) yield return normal;
            if (GetShopItemForAircraftPurchase(aircraftModel, row.premiumVariant, visibleShopItemModels, analyticPrefix) is { } premium) yield return premium;
        }
    }

    public static IEnumerable<ShopItemModel> GetVisibleShopItemsForAircraft()
    {
        if (!ShopSystem.exists) yield break;
        foreach (var item in ShopSystem.instance!.GetVisibleItems(CATEGORY_BUNDLES)) yield return item;
        foreach (var item in ShopSystem.instance!.GetVisibleItems(CATEGORY_AIRCRAFTS)) yield return item;
    }

    /// <summary>The deal of that airport, aircraft and rank; its "_cash" twin once the deal was bought and the twin exists.</summary>
    public static string GetDealPurchasableID(HashedString airportID, HashedString aircraftID, int rank)
    {
        var id = string.Format(CultureInfo.InvariantCulture, DEAL_PURCHASABLE_FORMAT, rank, aircraftID);
        if (GameState.current.HasBoughtAircraftDeal(airportID, aircraftID, rank) && PurchaseSystem.instance?.GetPurchasable(id + DEAL_CASH_SUFFIX) is not null)
            return id + DEAL_CASH_SUFFIX;
        return id;
    }

    /// <summary>The source of an aircraft rank purchase: "AN" with the rank as two digits and the aircraft id.</summary>
    public static string RankPurchaseSource(int rank, HashedString? aircraftID) =>
        string.Format(CultureInfo.InvariantCulture, RANK_PURCHASE_SOURCE_FORMAT, rank, aircraftID);

    /// <summary>A one-off shop item for the deal of this rank: exists only while the deal's purchasable is offered.</summary>
    private static ShopItemModel? GetShopItemForLinearAircraftPurchase(AircraftModel aircraftModel, AircraftVariantModel variantModel, string analyticPrefix)
    {
        var airportID = GameState.current.currentAirportID ?? GameState.DefaultAirportID;
        var purchasable = PurchaseSystem.instance?.GetPurchasable(GetDealPurchasableID(airportID, aircraftModel.id!, variantModel.rank));
        if (purchasable is null || ShopSystem.instance?.GetShopItemModel(DEAL_TEMPLATE_SHOP_ITEM) is not { } template) return null;

        var copy = new Purchasable(purchasable) { id = analyticPrefix + "." + purchasable.id };
        // The deal's own purchasable already grants the premium variant; granting it twice would spend one of its twins.
        if (!copy.items.Any(i => i.kind == nameof(AwardableKind.aircraft)))
            copy.items.Add(new Awardable(nameof(AwardableKind.aircraft), 1, null,
                string.Format(CultureInfo.InvariantCulture, "aircraft={0}&rank={1}&isPremium=true", aircraftModel.id, variantModel.rank)));
        var item = template.CopyForOffer();
        item.name = "aircraft_deal_" + aircraftModel.id;
        item.purchasableOverride = copy;
        if (item.properties is { } properties)
        {
            properties["leftImageBundle"] = "airports/" + airportID;
            properties["leftImageSprite"] = variantModel.iconID;
            properties["name"] = variantModel.nameLocalizationKey;
            properties["isFixedShopItem"] = true;
        }
        return item;
    }

    private static ShopItemModel? GetShopItemForNonLinearAircraftPurchase(AircraftVariantModel variantModel, IReadOnlyList<ShopItemModel> visibleShopItemModels)
    {
        var ids = variantModel.purchasableIDs ?? [];
        foreach (var id in ids)
        {
            if (PurchaseSystem.instance?.GetPurchasable(id) is not { } purchasable) continue;
            if (visibleShopItemModels.FirstOrDefault(item => ReferenceEquals(item.GetPurchasable(), purchasable)) is { } found) return found;
        }
        return null;
    }

    private static string Context(AircraftModel aircraftModel) => UIConstants.screen_aircraft + "." + aircraftModel.id;
}
