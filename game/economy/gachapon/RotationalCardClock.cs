using Engine.Device;
using Engine.Diagnostics;
using Vantor;
using Vantor.Offers;

namespace Orvia.Economy;

/// <summary>
/// Restocks the current airport's rotating staff-card shop when its time is up (one restock however many
/// periods were missed; the next counts from now), and hands out the periodic free gachapon offer. Also
/// answers the tutorial scripts' "forceRotationCards" and "freeGachaponOrc", and the unlock of the shop's
/// tutorial content.
/// </summary>
public class RotationalCardClock : BaseBehaviour, IUpdateWithGameClock, IMessageObserver
{
    public const string MESSAGE_ROTATIONAL_CARDS_RESTOCKED = "rotationalCardsRestocked";
    public const string MESSAGE_FREE_GACHAPON_ORC = "freeGachaponOrc";
    public const string SHOP_TUTORIAL_CONTENT = "tutorial/shop";
    public const string TUTORIAL_ORIGIN = "tutorial";
    public const string DEBUG_CATEGORY = "Economy";
    public const string DEBUG_STAFF_ID = "SF_food_w_vending_C";
    private const string STAFF_CARD_KIND = "staffCard";

    /// <summary>Hours between two restocks, read from the remote variables at each restock so a new value takes hold at once.</summary>
    public static double rotationRefreshTimeHours => Variables?.GetDouble(OrphanConstants.rotationRefreshTimeHours, 0) ?? 0;

    private static AirportController? Airport => GameState.current?.currentAirport;

    private static IVariableProvider? Variables =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables : null;

    protected override void OnStart()
    {
        base.OnStart();
        // Slots naming staff this airport does not have are dropped now that its staff are known.
        if (Airport is { model.workerModels: { } workers } airport)
            airport.currentShopRotation = RotationalShopEntry.KeepSellable(airport.currentShopRotation, workers, nameof(RotationalCardClock));
        Messenger.RegisterObserver(OrviaRotationalShop.MESSAGE_FORCE_ROTATION_CARDS, this, ForceNewRotationCards);
        Messenger.RegisterObserver(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, this, IsShopUnlock);
        Messenger.RegisterObserver(MESSAGE_FREE_GACHAPON_ORC, this, _ => SendFreeOffer());
        (DebugUI.exists ? DebugUI.instance : null).AddAction(DEBUG_CATEGORY, "Force Rotating Cards", ForceRotatingShopCards);
    }

    public void UpdateWithGameClock(DateTime now)
    {
        if (Airport is not { } airport) return;
        now = UtcTime.Ensure(now);
        if ((now - UtcTime.Ensure(airport.rotationalShopExpireTime)).TotalSeconds >= 0)
        {
            airport.rotationalShopExpireTime = now.AddHours(rotationRefreshTimeHours);
            airport.currentShopRotation = NewRotation(airport);
            Messenger.Dispatch(MESSAGE_ROTATIONAL_CARDS_RESTOCKED);
        }
        if ((now - UtcTime.Ensure(airport.nextTimeFreeGachapon)).TotalSeconds >= 0)
        {
            var cooldown = Variables?.GetDouble(OrphanConstants.freeGachaponCooldownHour, 0) ?? 0;
            SendFreeOffer();
            airport.nextTimeFreeGachapon = now.AddHours(cooldown);
        }
    }

    /// <summary>A new rotation now, its expiry one period on; nothing without a trusted time or an airport.</summary>
    public static void RestockRotatingShop() => RestockRotatingShop(Airport);

    /// <summary>Restocks that airport's shop (the one ranking up, which may not be the current one yet).</summary>
    public static void RestockRotatingShop(AirportController? airport)
    {
        if (TimeSystem.trustedTime is not { } now || airport is null) return;
        airport.rotationalShopExpireTime = UtcTime.Ensure(now).AddHours(rotationRefreshTimeHours);
        airport.currentShopRotation = NewRotation(airport);
        Messenger.Dispatch(MESSAGE_ROTATIONAL_CARDS_RESTOCKED);
    }

    private static List<RotationalShopEntry> NewRotation(AirportController airport)
    {
        if (!OrviaRotationalShop.exists) return [];
        try
        {
            return OrviaRotationalShop.instance!.SetupRotationalCards(airport);
        }
        catch (Exception exception)
        {
            // Bad shop data (an unknown gachapon, a tier that is no rarity) leaves the shop empty until the next restock.
            Log.Exception(exception, "[RotationalCardClock] The rotation could not be built");
            return [];
        }
    }

    /// <summary>Picks the free gachapon offer from its remote cascade and gives it; a bad cascade gives none.</summary>
    public void SendFreeOffer()
    {
        var text = Variables?.GetString(OrphanConstants.freeTutorialGachaponOfferOrc, null);
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            var offer = OfferRequestCascade.FromXml(text)?.PickOffer();
            if (offer is null)
            {
                Log.Warning("No offer was chosen from the ORC");
                return;
            }
            if (OfferService.exists) OfferService.instance!.AddOffer(offer);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[RotationalCardClock] The free gachapon offer could not be given");
        }
    }

    public void IsShopUnlock(SmartDictionary args)
    {
        var content = args.GetValue<string?>(LockedContentSystem.PARAM_CONTENT_ID, null);
        if (content is not null && content.Contains(SHOP_TUTORIAL_CONTENT, StringComparison.Ordinal) && Airport is { } airport)
            airport.rotationalShopExpireTime = default;
    }

    /// <summary>The tutorial's forced slot: a video-priced staff card at that index of the rotation.</summary>
    public void ForceNewRotationCards(SmartDictionary args)
    {
        if (Airport is not { } airport) return;
        var id = args.GetValue<string?>(OrviaRotationalShop.ARGS_FORCE_ROTATION_ID, null);
        var amount = args.GetValue(OrviaRotationalShop.ARGS_FORCE_ROTATION_AMOUNT, 0);
        var index = args.GetValue(OrviaRotationalShop.ARGS_FORCE_ROTATION_INDEX, 0);
        if (index < 0 || index >= airport.currentShopRotation.Count) return;
        var purchasable = Variables?.GetString(OrphanConstants.rotationalTutorialPurchasable, null);
        airport.currentShopRotation[index] = new RotationalShopEntry(new Awardable(STAFF_CARD_KIND, amount, TUTORIAL_ORIGIN, id), purchasable, false);
    }

    public void ForceRotatingShopCards()
    {
        if (Airport is not { } airport) return;
        airport.currentShopRotation = [CreateCheapRotationShopEntry(), CreateNormalRotationShopEntry(), CreateExpensiveRotationShopEntry()];
        Messenger.Dispatch(MESSAGE_ROTATIONAL_CARDS_RESTOCKED);
    }

    public RotationalShopEntry CreateCheapRotationShopEntry() => FakeEntry("fake_cheap", "rotating_staff_rare_A_hard");

    public RotationalShopEntry CreateNormalRotationShopEntry() => FakeEntry("fake_normal", "rotating_staff_epic_A_hard");

    public RotationalShopEntry CreateExpensiveRotationShopEntry() => FakeEntry("fake_expensive", "rotational_card_highTier1");

    private RotationalShopEntry FakeEntry(string itemID, string purchasableID) =>
        new(CreateFakeGachaponItem(itemID, DEBUG_STAFF_ID).rewards![0], purchasableID, false);

    public GachaponItem CreateFakeGachaponItem(string id, string staffCardID) =>
        new(id, nameof(Rarity.common), 1f, null, [new Awardable(STAFF_CARD_KIND, 1, null, staffCardID)]);
}
