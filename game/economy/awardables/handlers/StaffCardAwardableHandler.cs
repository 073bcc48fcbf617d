using System.Globalization;
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// Grants staff cards. The one component is the staff id, with "@" and an airport id for another
/// airport. Cards the member can no longer use are turned into the airport's upgrade currency (stars)
/// when the item is expanded; the expanded item carries the stars it was worth as its origin.
/// </summary>
public class StaffCardAwardableHandler : TerminalAwardableHandler
{
    public const string MESSAGE_STAFF_UNLOCKED = "staffUnlocked";
    public const string PARAM_STAFF_ID = "staffID";

    private const string QuantityLocalizationKey = "short_x_number";
    private const string IconPath = "cards@Atlases/Main";
    private const string GradientColor = "#9AA0CD";
    private const string StaffAtlas = "staff";

    public StaffCardAwardableHandler() : base(AwardableKind.staffCard)
    {
    }

    public override void Award(Awardable item, AwardContext context)
    {
        var (airportModel, worker) = ParseAwardable(item);
        if (airportModel is null || worker?.id is not { } staffID)
        {
            Log.Error("[StaffCardAwardableHandler] Unknown worker model");
            return;
        }
        var airportID = airportModel.id;
        var airport = airportID is null ? null : GameState.current.airports.GetValueOrDefault(airportID);
        if (airport is null)
        {
            Log.Error($"[StaffCardAwardableHandler] Could not find airport controller for airport \"{airportID}\"");
            return;
        }
        var cards = (int)item.quantity;
        // No cards to give: a member must not be unlocked by an empty card.
        if (cards < 1)
        {
            Log.Error($"[StaffCardAwardableHandler] Awardable {item} gives no cards");
            return;
        }

        var rankBefore = airport.GetWorkerRank(staffID);
        var surplus = AirportController.GetExcessWorkerCards(staffID, cards, airport);
        var unpaidStars = 0;
        if (surplus > 0)
        {
            var starsPerCard = GetStarsPerCard(worker);
            // Surplus is taken only when its value goes out as stars; otherwise it stays as cards.
            if (starsPerCard is null)
            {
                Log.Error($"[StaffCardAwardableHandler] No star conversion for the {worker.rarityID} card \"{staffID}\": its {surplus} surplus cards are kept");
                surplus = 0;
            }
            else if (string.IsNullOrEmpty(item.origin))
            {
                // Granted without being expanded, so the stars are paid here.
                unpaidStars = surplus * starsPerCard.Value;
                if (unpaidStars >= 1 && OrviaRewardSystem.Awarder is null)
                {
                    Log.Error($"[StaffCardAwardableHandler] Could not pay {unpaidStars} stars for \"{staffID}\" without an awarder: its {surplus} surplus cards are kept");
                    surplus = 0;
                    unpaidStars = 0;
                }
            }
        }

        var wallet = airport.staffCardWallet;
        if (cards - surplus > 0) wallet.Change(staffID, cards - surplus);
        if (surplus > 0)
        {
            // Added and taken again, so the surplus counts as earned although its value went out as stars.
            wallet.Change(staffID, surplus);
            wallet.Change(staffID, -surplus);
        }
        if (unpaidStars >= 1)
            OrviaRewardSystem.Awarder!.Award(context.reason, context.source, context.transactionID, StarsItem(unpaidStars, airportID!.originalString));

        if (rankBefore != -1) return;
        GameState.current.numberUniqueStaffOwned += 1;
        if (!airport.unseenStaff.Contains(staffID)) airport.unseenStaff.Add(staffID);
        airport.GetWorkerRank(staffID);
        GameState.current.currentAirport?.BuildModifiers();
        Messenger.Dispatch(MESSAGE_STAFF_UNLOCKED, new SmartDictionary { [PARAM_STAFF_ID] = staffID });
    }

    public override bool IsExpandable(Awardable item) =>
        string.IsNullOrEmpty(item.origin) && (item.components?.Length ?? 0) >= 1;

    /// <summary>
    /// The card item, its origin set to the stars its surplus was worth, then those stars as the
    /// airport's upgrade currency. An unknown member gives nothing.
    /// </summary>
    public override IEnumerable<Awardable> Expand(Awardable item)
    {
        if (!string.IsNullOrEmpty(item.origin))
        {
            yield return item;
            yield break;
        }
        var (airportModel, worker) = ParseAwardable(item);
        if (airportModel?.id is not { } airportID || worker?.id is not { } staffID) yield break;

        var stars = 0;
        // The surplus needs the airport's cards; a card of an airport never visited goes through unconverted,
        // and granting it reports the missing airport.
        if (GameState.current.airports.GetValueOrDefault(airportID) is { } airport)
        {
            var surplus = AirportController.GetExcessWorkerCards(staffID, (int)item.quantity, airport);
            if (surplus > 0 && GetStarsPerCard(worker) is { } starsPerCard) stars = surplus * starsPerCard;
        }

        var marked = item;
        marked.origin = stars.ToString(CultureInfo.InvariantCulture);
        yield return marked;
        if (stars >= 1) yield return StarsItem(stars, airportID.originalString);
    }

    /// <summary>The airport's static data and the member the item names; both none for a malformed item or an unknown member.</summary>
    public static (AirportModel? airportModel, WorkerModel? workerModel) ParseAwardable(Awardable item)
    {
        if (item.components is not { Length: 1 } components || string.IsNullOrEmpty(components[0])) return (null, null);
        var component = components[0]!;
        string staffID;
        AirportModel? airportModel;
        var at = component.IndexOf('@');
        if (at < 0)
        {
            staffID = component;
            airportModel = GameState.current.currentAirport?.model;
        }
        else
        {
            staffID = component[..at];
            airportModel = LoadAirportModel(component[(at + 1)..]);
        }
        var worker = airportModel?.workerModels?.GetValueOrDefault(staffID);
        return worker is null ? (null, null) : (airportModel, worker);
    }

    public override bool IsForAnotherAirport(Awardable item)
    {
        var (airportModel, worker) = ParseAwardable(item);
        return worker is null || airportModel?.id != GameState.current.currentAirportID;
    }

    public override double GetAmountOwned(Awardable item)
    {
        var (airportModel, worker) = ParseAwardable(item);
        if (airportModel?.id is not { } airportID || worker?.id is not { } staffID) return 0;
        return GameState.current.airports.GetValueOrDefault(airportID)?.staffCardWallet[staffID] ?? 0;
    }

    public override RarityModel? GetRarity(Awardable item)
    {
        if (ParseAwardable(item).workerModel?.rarityID is not { } rarityID) return null;
        return GetFrontendRarity(rarityID.originalString);
    }

    public override RewardWidgetModel GetRewardWidgetModel(Awardable item) => new()
    {
        id = RewardWidgetModel.GetID(item),
        nameLocalizationKey = ParseAwardable(item).workerModel?.nameLocalizationKey,
        quantityLocalizationKey = QuantityLocalizationKey,
        iconPath = IconPath,
        gradientColor = GradientColor,
    };

    /// <summary>
    /// A card of another airport asks for its portrait in that airport's staff atlas and gets the
    /// generic card at once, so the callback hears the card first and the portrait when it arrives.
    /// A card of the current airport shows the generic card.
    /// </summary>
    public override void GetIcon(Awardable item, HashedString? referencer, Action<Texture?>? callback)
    {
        // The generic card goes first: a bundle that answers at once must not have its portrait replaced by it.
        base.GetIcon(item, referencer, callback);
        var (airportModel, worker) = ParseAwardable(item);
        if (worker is null || airportModel?.id is not { } airportID || airportID == GameState.current.currentAirportID || !AssetBundleSystem.exists) return;
        var iconKey = worker.iconKey;
        AssetBundleSystem.instance!.LoadAsset<ISpriteAtlas<Texture>>("airports/" + airportID, StaffAtlas, null, atlas =>
            callback?.Invoke(atlas is null || string.IsNullOrEmpty(iconKey) ? null : atlas.GetSprite(iconKey)));
    }

    /// <summary>The stars one surplus card of the member's rarity is worth; none when there is no conversion for it.</summary>
    private static int? GetStarsPerCard(WorkerModel worker)
    {
        if (!Enum.TryParse<Rarity>(worker.rarityID?.originalString, false, out var rarity) || !Enum.IsDefined(rarity)) return null;
        return OrviaGachaponSystem.instance?.GetStarConversion(rarity);
    }

    private static Awardable StarsItem(int stars, string airportID) =>
        new(nameof(AwardableKind.currency), stars, null, "upgrade@" + airportID);

    private static AirportModel? LoadAirportModel(string airportID) =>
        GameState.current.airports.GetValueOrDefault(airportID)?.model ?? GameplayDataSystem.instance?.LoadAirportModel(airportID);
}
