using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// Grants an aircraft, one of its ranks or its premium variant. The item's one component is a query:
/// "aircraft" names the aircraft (with "@" and an airport id, else the current airport), "rank" and
/// "isPremium" the variant. Expanded, the reward also pays the variant's output as customers and its
/// customer-capacity increase.
/// </summary>
public class AircraftAwardableHandler : TerminalAwardableHandler
{
    public const string ARG_AIRCRAFT_ID = "aircraft";
    public const string ARG_RANK = "rank";
    public const string ARG_IS_PREMIUM = "isPremium";
    public const string ALREADY_EXPANDED = "alreadyExpanded";
    public const string MESSAGE_AIRCRAFT_UNLOCKED = "aircraftUnlocked";
    // The message name carries this spelling.
    public const string MESSAGE_AIRCRAFT_VARIANTION_UPGRADED = "aircraftVariationUpgraded";
    public const string MESSAGE_AIRCRAFT_AWARDED = "aircraftAwarded";
    public const string PARAM_AIRCRAFT_CONTROLLER = "aircraftController";
    public const string PARAM_AWARDABLE_CONTEXT = "context";
    public const string PARAM_NEW_RANK = "newRank";
    public const string PARAM_PARSED_AIRCRAFT_DETAILS = "parsedAircraftDetails";

    private const string WidgetModelID = "aircraft";
    private const float WidgetIconScale = 1.5f;
    private const string RankTextKey = "aircraft_rank_label";
    private const string RankKey = "rank", CustomerKey = "customer", CapacityKey = "capacity";

    /// <summary>What an aircraft item names, read against the player's state and the static data.</summary>
    public readonly record struct ParsedAircraftDetails(
        AirportController? airportController,
        AirportModel? airportModel,
        AircraftController? aircraftController,
        AircraftModel? aircraftModel,
        int rank,
        bool isPremium) : IRewardContext;

    private enum RankOutcome
    {
        applied,
        rankedUp,
        worse,
    }

    public AircraftAwardableHandler() : base(AwardableKind.aircraft)
    {
    }

    public override void Award(Awardable item, AwardContext context)
    {
        var count = item.components?.Length ?? 0;
        if (count != 1)
        {
            Log.Error($"[AircraftAwardableHandler] Awardable had {count} components, expected 1");
            return;
        }
        var details = Parse(item);
        if (details.airportController is not { } airport || details.aircraftModel is not { } model)
        {
            Log.Error($"[AircraftAwardableHandler] Unable to parse aircraft for {item}");
            return;
        }

        var aircraft = details.aircraftController;
        var created = aircraft is null;
        if (aircraft is null)
        {
            aircraft = new AircraftController(model) { rawLevel = 1 };
            airport.aircrafts.generators.Add(aircraft);
            GameState.current.timesBoughtUniqueAircraft += 1;
        }

        var outcome = model.isLinear
            ? ApplyLinearRank(airport, aircraft, details.rank, details.isPremium)
            : ApplyNonLinearRank(aircraft, details.rank, details.isPremium);

        aircraft.RecalculateCarriedOverOutput();
        if (IsCurrentAirport(airport))
        {
            airport.BuildModifiers();
            if (model.tags.Contains(OrviaGachaponSystem.UNIQUE_AIRCRAFT_TAG)) OrviaGachaponSystem.instance?.RecountUniqueAircraft();
        }

        if (created)
        {
            aircraft.SetVariantUnseen(details.isPremium, details.rank);
            Messenger.Dispatch(MESSAGE_AIRCRAFT_UNLOCKED, new SmartDictionary
            {
                [PARAM_AIRCRAFT_CONTROLLER] = aircraft,
                [PARAM_AWARDABLE_CONTEXT] = context,
            });
            Messenger.Dispatch(AircraftController.MESSAGE_AIRCRAFT_LEVELS_INCREASED, new SmartDictionary
            {
                [AircraftController.PARAM_AIRCRAFT_CONTROLLER] = aircraft,
                [AircraftController.PARAM_LEVELS] = (int)item.quantity,
            });
        }
        if (outcome == RankOutcome.rankedUp)
        {
            aircraft.SetVariantUnseen(details.isPremium, details.rank);
            Messenger.Dispatch(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, new SmartDictionary
            {
                [AircraftController.PARAM_AIRCRAFT_CONTROLLER] = aircraft,
                [AircraftController.PARAM_CONTEXT] = context,
                [PARAM_NEW_RANK] = model.isLinear ? null : details.rank,
            });
        }
        // A refused award changed nothing, so it announces no variant either.
        if (outcome != RankOutcome.worse && aircraft.isPremiumVariant)
        {
            aircraft.SetVariantUnseen(details.isPremium, details.rank);
            Messenger.Dispatch(MESSAGE_AIRCRAFT_VARIANTION_UPGRADED, new SmartDictionary
            {
                [PARAM_AIRCRAFT_CONTROLLER] = aircraft,
                [PARAM_AWARDABLE_CONTEXT] = context,
            });
        }
        Messenger.Dispatch(MESSAGE_AIRCRAFT_AWARDED, new SmartDictionary
        {
            [PARAM_AIRCRAFT_CONTROLLER] = aircraft,
            [PARAM_PARSED_AIRCRAFT_DETAILS] = details,
        });
    }

    /// <summary>Ranks only go up: the raw rank becomes the larger one, and the awarded variant is owned.</summary>
    private static RankOutcome ApplyNonLinearRank(AircraftController aircraft, int awardedRank, bool isPremium)
    {
        aircraft.rawRank = Math.Max(aircraft.rawRank, awardedRank);
        var owned = isPremium ? aircraft.premiumVariantionsOwned : aircraft.normalVariationsOwned;
        if (!owned.Contains(awardedRank)) owned.Add(awardedRank);
        return RankOutcome.rankedUp;
    }

    /// <summary>
    /// A linear aircraft flies one rank: a premium variant of a lower rank is kept as owned, an award
    /// worse than what is flown is refused, anything else becomes the flown rank and variant.
    /// </summary>
    private static RankOutcome ApplyLinearRank(AirportController airport, AircraftController aircraft, int awardedRank, bool isPremium)
    {
        var rawRank = aircraft.rawRank;
        var flying = aircraft.isPremiumVariant;
        if (awardedRank < rawRank && isPremium)
        {
            OwnPremiumVariant(airport, aircraft, awardedRank);
            aircraft.isPremiumVariant = true;
            return RankOutcome.applied;
        }
        if (awardedRank < rawRank || (awardedRank == aircraft.rank && flying && !isPremium))
        {
            Log.Error($"[AircraftAwardableHandler] The awarded aircraft is worse than the existing aircraft. Existing ({aircraft.id}, {rawRank}, {flying}), awardable ({awardedRank}, {isPremium})");
            return RankOutcome.worse;
        }
        var rankedUp = rawRank < awardedRank && awardedRank > 0;
        aircraft.rawRank = awardedRank;
        aircraft.isPremiumVariant = isPremium;
        if (isPremium) OwnPremiumVariant(airport, aircraft, awardedRank);
        return rankedUp ? RankOutcome.rankedUp : RankOutcome.applied;
    }

    private static void OwnPremiumVariant(AirportController airport, AircraftController aircraft, int variantRank)
    {
        if (!aircraft.premiumVariantionsOwned.Contains(variantRank)) aircraft.premiumVariantionsOwned.Add(variantRank);
        if (airport.id is not null && aircraft.id is not null)
            GameState.current.SetBoughtAircraftDeal(airport.id, aircraft.id, variantRank);
    }

    public override bool IsExpandable(Awardable item) =>
        item.origin != ALREADY_EXPANDED && (item.components?.Length ?? 0) >= 1;

    /// <summary>
    /// The aircraft itself, marked so it is not expanded again, then the variant's output as the
    /// airport's customers and its customer-capacity increase.
    /// </summary>
    public override IEnumerable<Awardable> Expand(Awardable item)
    {
        if (item.origin == ALREADY_EXPANDED)
        {
            yield return item;
            yield break;
        }
        var marked = item;
        marked.origin = ALREADY_EXPANDED;
        yield return marked;

        var details = Parse(item);
        if (GetVariant(details) is not { } variant) yield break;
        var (_, airportID) = SplitItemComponent(Query(item)?.GetValue<string?>(ARG_AIRCRAFT_ID, null));

        var customers = variant.primaryOutput;
        if (details.aircraftController is { } owned)
        {
            owned.Initialize(details.airportModel);
            customers += owned.outputPerCycle;
        }
        if (customers > 0)
            yield return new Awardable(nameof(AwardableKind.currency), customers * item.quantity, null, "customer@" + airportID);
        if (variant.customerCapacityIncrease > 0)
            yield return new Awardable(nameof(AwardableKind.vaultCapacity), variant.customerCapacityIncrease, null, "customerWallet");
    }

    public override bool IsOrHasOwned(Awardable item)
    {
        var details = Parse(item);
        if (details.aircraftController is not { } aircraft) return false;
        if (details.isPremium) return aircraft.premiumVariantionsOwned.Contains(details.rank);
        if (aircraft.model?.isLinear ?? details.aircraftModel?.isLinear ?? true) return aircraft.rank >= details.rank;
        return aircraft.normalVariationsOwned.Contains(details.rank);
    }

    public override bool IsForAnotherAirport(Awardable item)
    {
        if ((item.components?.Length ?? 0) != 1) return false;
        var (_, airportID) = SplitItemComponent(Query(item)?.GetValue<string?>(ARG_AIRCRAFT_ID, null));
        return airportID != GameState.current.currentAirportID?.originalString;
    }

    public override double GetAmountOwned(Awardable item) => Parse(item).aircraftController?.rawLevel ?? 0;

    public override RarityModel? GetRarity(Awardable item)
    {
        if (GetAircraftVariantModel(item) is not { rarityID: { } rarityID }) return null;
        return GetFrontendRarity(rarityID.originalString);
    }

    public override RewardWidgetModel GetRewardWidgetModel(Awardable item)
    {
        var models = FrontendDataSystem.instance?.rewardWidgetModels;
        var widget = models is not null && models.TryGetValue(WidgetModelID, out var found) ? found : default;
        var variant = GetAircraftVariantModel(item);
        widget.id = RewardWidgetModel.GetID(item);
        if (variant is { } v)
        {
            widget.nameLocalizationKey = v.nameLocalizationKey;
            widget.iconPath = v.iconID;
        }
        widget.iconScale = WidgetIconScale;
        return widget;
    }

    /// <summary>The variant's rank, counted from 1, as the aircraft screens show it; none for an unknown variant.</summary>
    public override string? GetQuantityText(Awardable item)
    {
        if (GetAircraftVariantModel(item) is not { } variant) return null;
        return LocalizationSystem.localizer.Localize(RankTextKey, new NumberReplacer { [RankKey] = variant.rank + 1 });
    }

    /// <summary>What the variant adds to its airport: the passengers of each run and its passenger capacity.</summary>
    public override string? GetDescriptionText(Awardable item)
    {
        var key = GetRewardWidgetModel(item).descriptionLocalizationKey;
        if (string.IsNullOrEmpty(key) || GetAircraftVariantModel(item) is not { } variant) return null;
        return LocalizationSystem.localizer.Localize(key, new NumberReplacer
        {
            [CustomerKey] = variant.primaryOutput,
            [CapacityKey] = variant.customerCapacityIncrease,
        });
    }

    /// <summary>The variant's sprite out of its airport's bundle, loaded for the referencer; none without a bundle system or when the bundle has none.</summary>
    public override void GetIcon(Awardable item, HashedString? referencer, Action<Texture?>? callback)
    {
        var iconPath = GetRewardWidgetModel(item).iconPath;
        if (!AssetBundleSystem.exists || string.IsNullOrEmpty(iconPath))
        {
            callback?.Invoke(null);
            return;
        }
        var airportID = Parse(item).aircraftModel?.airportID;
        if (HashedString.IsNullOrEmpty(airportID)) airportID = GameState.current.currentAirportID;
        // A bundle picture overrides the aircraft drawn in code; an airport bundle without one is normal.
        AssetBundleSystem.instance!.LoadOptionalAsset<Texture>("airports/" + airportID, iconPath, null, referencer, sprite => callback?.Invoke(sprite));
    }

    public override IEnumerable<string>? Validate(Awardable item)
    {
        var query = Query(item);
        if (query is null) return null;
        var (aircraftID, _) = SplitItemComponent(query.GetValue<string?>(ARG_AIRCRAFT_ID, null));
        var model = Parse(item).aircraftModel;
        if (model is null || model.isLinear || query.ContainsKey(ARG_RANK)) return null;
        return [$"[AircraftAwardableHandler] No rank was specified for the non-linear aircraft \"{aircraftID}\""];
    }

    /// <summary>The aircraft's static data; none when the airport id is empty or unknown, or no aircraft has the id.</summary>
    public static AircraftModel? GetAircraftModel(string? aircraftAndAirport)
    {
        var (aircraftID, airportID) = SplitItemComponent(aircraftAndAirport);
        if (string.IsNullOrEmpty(airportID)) return null;
        return FindAircraftModel(LoadAirportModel(airportID, null), aircraftID);
    }

    /// <summary>The variant the item names; none without the aircraft's static data or for a rank outside its rows.</summary>
    public static AircraftVariantModel? GetAircraftVariantModel(Awardable item) => GetVariant(Parse(item));

    /// <summary>The rank row the item names, or none.</summary>
    public static AircraftRankModel? GetAircraftRankModel(Awardable item) => GetRankRow(Parse(item));

    /// <summary>
    /// "id@airport" gives both; "id" gives the current airport as the second; no text or more than
    /// one "@" gives neither.
    /// </summary>
    public static (string? aircraftID, string? airportID) SplitItemComponent(string? text)
    {
        if (string.IsNullOrEmpty(text)) return (null, null);
        var parts = text.Split('@');
        return parts.Length switch
        {
            1 => (parts[0], GameState.current.currentAirportID?.originalString),
            2 => (parts[0], parts[1]),
            _ => (null, null),
        };
    }

    /// <summary>Reads the item against the player's state; an airport of the state is bound to its data but not started.</summary>
    public static ParsedAircraftDetails Parse(Awardable item)
    {
        var query = Query(item);
        var (aircraftID, airportID) = SplitItemComponent(query?.GetValue<string?>(ARG_AIRCRAFT_ID, null));

        AirportController? airport = null;
        AircraftController? aircraft = null;
        if (!string.IsNullOrEmpty(airportID) && GameState.current.airports.TryGetValue(airportID, out var found) && found is not null)
        {
            airport = found;
            airport.Initialize(false, false, false, false);
            aircraft = airport.aircrafts.GetGeneratorController(aircraftID);
        }
        var airportModel = string.IsNullOrEmpty(airportID) ? null : LoadAirportModel(airportID, airport);
        var model = FindAircraftModel(airportModel, aircraftID);
        if (aircraft is not null && aircraft.model is null) aircraft.Initialize(airportModel);

        var chosen = aircraft?.primaryAircraftOverride;
        var rank = query is not null && query.ContainsKey(ARG_RANK)
            ? query.GetValue(ARG_RANK, 0)
            : chosen?.rank ?? aircraft?.rawRank ?? 0;
        var isPremium = query is not null && query.ContainsKey(ARG_IS_PREMIUM)
            ? query.GetValue(ARG_IS_PREMIUM, false)
            : chosen?.isPremium ?? aircraft?.isPremiumVariant ?? false;
        return new ParsedAircraftDetails(airport, airportModel, aircraft, model, rank, isPremium);
    }

    private static SmartDictionary? Query(Awardable item) =>
        item.components is { Length: >= 1 } components && components[0] is { } text
            ? SmartDictionary.ConstructFromQueryWithoutName(text, true)
            : null;

    private static AircraftRankModel? GetRankRow(ParsedAircraftDetails details) =>
        details.aircraftModel?.ranks is { } rows && details.rank >= 0 && details.rank < rows.Count ? rows[details.rank] : null;

    private static AircraftVariantModel? GetVariant(ParsedAircraftDetails details) =>
        GetRankRow(details) is { } row ? details.isPremium ? row.premiumVariant : row.normalVariant : null;

    private static AircraftModel? FindAircraftModel(AirportModel? airportModel, string? aircraftID) =>
        string.IsNullOrEmpty(aircraftID) ? null : airportModel?.aircraftModels?.FirstOrDefault(a => a?.id == aircraftID);

    // The airport's bound data first: it is the copy the airport plays with.
    private static AirportModel? LoadAirportModel(string airportID, AirportController? airport) =>
        airport?.model
        ?? GameState.current.airports.GetValueOrDefault(airportID)?.model
        ?? GameplayDataSystem.instance?.LoadAirportModel(airportID);

    private static bool IsCurrentAirport(AirportController airport) =>
        ReferenceEquals(GameState.current.currentAirport, airport) || (airport.id is not null && airport.id == GameState.current.currentAirportID);
}
