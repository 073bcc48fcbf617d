using System.Globalization;
using System.Security;
using System.Xml;
using Engine.Diagnostics;
using Vantor;
using Vantor.Offers;

namespace Orvia.Frontend;

/// <summary>
/// Offers the player deals on an owned aircraft of the current airport: a silent deal when the aircraft is
/// unlocked or ranks up, kept as a pending deal, and a visible one after a number of rewarded goals. The deal
/// comes from one offer request cascade text with the aircraft's details put into its placeholders; at most a
/// set number of aircraft deals are active at once.
/// </summary>
[DependsOnSystem(typeof(GameplayDataSystem))]
[DependsOnSystem(typeof(AssetLoader))]
[DependsOnSystem(typeof(OrphanVariablesBootstrap))]
[DependsOnSystem(typeof(SaveSystem))]
public class AircraftDealSystem : BehaviourSystem<AircraftDealSystem>, IMessageObserver
{
    public const string ActionName = "AircraftDeal";
    public const string CASCADE_ASSET = "StaticData/aircraft_deal_orc";
    public const string VARIABLE_AFTER_GOAL_COUNT = "aircraftDealAfterGoalCount";
    public const string VARIABLE_MAX_DEALS = "maxAircraftDeals";
    public const string DEAL_CATEGORY = "aircraft_deal";
    public const string DEBUG_CATEGORY = "Airport";
    public const int ACTION_PRIORITY = 1000;
    public const string PROPERTY_SHOW_INTERSTITIAL = "showInterstitial";
    public const string PROMPT_REASON = ".interstitial_offer";

    /// <summary>The longest cascade text read: the shipped one is a few kilobytes, so anything far larger is refused.</summary>
    public const int MaxCascadeCharacters = 256 * 1024;

    public string? aircraftDealOrcXml;
    public int aircraftDealAfterGoalCount;
    public int maxAircraftDealCount = 2;

    public override void InitializeSystem()
    {
        aircraftDealOrcXml = AssetLoader.exists ? AssetLoader.instance!.LoadAsset<TextAsset>(CASCADE_ASSET)?.text : null;
        aircraftDealAfterGoalCount = Variable(VARIABLE_AFTER_GOAL_COUNT);
        maxAircraftDealCount = Variable(VARIABLE_MAX_DEALS);
        var menu = DebugUI.exists ? DebugUI.instance : null;
        menu.AddMultiAction(DEBUG_CATEGORY, "Give Aircraft Deal", GetAircraftIDs(), id => GiveDealForAircraft(id, true), true);
        menu.AddMultiAction(DEBUG_CATEGORY, "Give Aircraft Deal Silent", GetAircraftIDs(), id => GiveDealForAircraft(id, false), true);
        menu.AddAction(DEBUG_CATEGORY, "Revoke Extra Deals", () => RemoveExtraAircraftDeals(maxAircraftDealCount));
        Messenger.RegisterObserver(Orvia.DynamicNumbers.NumberMessages.AIRCRAFT_UNLOCKED, this, OnAircraftChanged);
        Messenger.RegisterObserver(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, this, OnAircraftChanged);
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_CLAIMED, this, OnGoalClaimed);
        if (GameState.current.currentAirport is { } airport) SanitizePendingDeals(airport);
        systemStatus = string.IsNullOrEmpty(aircraftDealOrcXml) ? SystemStatus.failed : SystemStatus.ready;
    }

    private static int Variable(string key) =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetInt(key, 0) : 0;

    public static IEnumerable<string> GetAircraftIDs()
    {
        if (GameState.current.currentAirport is not { } airport) yield break;
        foreach (var aircraft in airport.aircrafts.generators)
        {
            if (aircraft.id is { } id) yield return id.originalString;
        }
    }

    public static string GetPurchasableIDForAircraft(HashedString airportID, HashedString aircraftID, int rank) =>
        AircraftAcquirer.GetDealPurchasableID(airportID, aircraftID, rank);

    private void OnAircraftChanged(SmartDictionary parameters)
    {
        if (parameters.GetValue<AircraftController?>(AircraftController.PARAM_AIRCRAFT_CONTROLLER, null) is not { id: { } id }) return;
        if (GiveDealForAircraft(id, false)) AddPendingDeal(id);
    }

    public void AddPendingDeal(HashedString aircraftID)
    {
        if (GameState.current.currentAirport is not { } airport) return;
        Log.Info($"[AircraftDealSystem] Adding pending deal for {aircraftID}");
        airport.pendingAircraftDeals.RemoveAll(d => d.aircraftID == aircraftID);
        airport.pendingAircraftDeals.Add(new PendingDeal { aircraftID = aircraftID });
    }

    public void OnGoalClaimed(SmartDictionary parameters)
    {
        if (parameters.GetValue<List<Awardable>?>(AirportController.PARAM_REWARDS, null) is not { Count: > 0 }) return;
        if (GameState.current.currentAirport is not { } airport) return;
        var deals = airport.pendingAircraftDeals;
        for (var i = 0; i < deals.Count;)
        {
            var deal = deals[i];
            deal.goalsCompleted++;
            if (deal.goalsCompleted < aircraftDealAfterGoalCount)
            {
                i++;
                continue;
            }
            deals.RemoveAt(i);
            if (deal.aircraftID is { } id) GiveDealForAircraft(id, true);
        }
    }

    /// <summary>Saved pending deals are outside input: unknown aircraft are dropped and negative counts start again at 0, each logged.</summary>
    public static void SanitizePendingDeals(AirportController airport)
    {
        var models = airport.model?.aircraftModels;
        for (var i = airport.pendingAircraftDeals.Count - 1; i >= 0; i--)
        {
            var deal = airport.pendingAircraftDeals[i];
            if (deal is null || HashedString.IsNullOrEmpty(deal.aircraftID) || models?.Any(m => m.id == deal.aircraftID) != true)
            {
                Log.Error($"[AircraftDealSystem] Dropping the saved pending deal of an unknown aircraft {deal?.aircraftID}");
                airport.pendingAircraftDeals.RemoveAt(i);
                continue;
            }
            if (deal.goalsCompleted >= 0) continue;
            Log.Error($"[AircraftDealSystem] The saved pending deal of {deal.aircraftID} counted {deal.goalsCompleted} goals; it starts again at 0");
            deal.goalsCompleted = 0;
        }
    }

    /// <summary>
    /// Builds the deal of an owned aircraft of the current airport from the cascade text and queues it for the
    /// main screen; the offer becomes active only when the queue delivers it. True when an offer was picked and
    /// queued. A visible deal turns silent while the airport is about to rank up, so its popup does not meet the
    /// rank-up's.
    /// </summary>
    public virtual bool GiveDealForAircraft(HashedString? aircraftID, bool showInterstitial)
    {
        if (GameState.current.currentAirport is not { } airport || HashedString.IsNullOrEmpty(aircraftID)) return false;
        var visible = showInterstitial;
        if (visible && airport.rankModel is { } rankRow && airport.goalsCompleted >= rankRow.minimumNonStoryGoals)
        {
            Log.Warning($"[{nameof(AircraftDealSystem)}] Changing aircraft deal from visible to silent for aircraft {aircraftID} because the airport is about to rank up");
            visible = false;
        }
        if (airport.aircrafts.GetGeneratorController(aircraftID) is not { } aircraft) return false;
        try
        {
            var placeholders = Placeholders(airport, aircraft, visible);
            if (ParseORC(aircraftDealOrcXml, placeholders)?.PickOffer() is not { } offer)
            {
                Log.Warning($"[AircraftDealSystem] No aircraft deal offer was picked for {aircraftID}");
                return false;
            }
            if (OrviaDistractionMonitors.instance?.primaryDistractionMonitor is not { } monitor)
            {
                Log.Error($"[AircraftDealSystem] There is no attention queue to deliver the deal of {aircraftID}");
                return false;
            }
            monitor.EnqueueAttentionAction(ACTION_PRIORITY, () => DeliverDeal(offer), ActionName, [UIConstants.screen_main]);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[AircraftDealSystem] Could not give the deal of {aircraftID}");
            return false;
        }
        try
        {
            RemoveExtraAircraftDeals(maxAircraftDealCount);
        }
        catch (Exception exception)
        {
            // The deal is queued either way; only the trim failed.
            Log.Exception(exception, "[AircraftDealSystem] Could not trim the aircraft deals");
        }
        return true;
    }

    /// <summary>
    /// Makes the queued deal active and, for a visible one, opens the interstitial of the first shop item it
    /// generates that asks for one.
    /// </summary>
    public static void DeliverDeal(Offer offer)
    {
        if (!OfferService.exists)
        {
            Log.Error($"[AircraftDealSystem] There is no offer service for the deal {offer.id}");
            return;
        }
        OfferService.instance!.AddOffer(offer);
        // The offer observer presents every new offer, this one included; opening it here too would stack two.
        if (OfferObserver.exists && OfferObserver.instance!.systemStatus == SystemStatus.ready) return;
        if (OfferService.instance.FindActiveOffer(offer.id) is not { } active) return;
        foreach (var item in active.GetGeneratedShopItems())
        {
            if (item.properties?.GetValue(PROPERTY_SHOW_INTERSTITIAL, false) != true || !item.IsVisible()) continue;
            AircraftAcquirer.OpenAircraftDealPopup(item, null, PROMPT_REASON, offer);
            return;
        }
    }

    /// <summary>The placeholder values of one aircraft's deal.</summary>
    public static Dictionary<string, string> Placeholders(AirportController airport, AircraftController aircraft, bool showInterstitial)
    {
        var airportID = airport.id?.originalString ?? "";
        var row = aircraft.rankModel;
        var flown = aircraft.GetPrimaryVariant();
        return new Dictionary<string, string>
        {
            ["AIRCRAFT_ID"] = aircraft.id?.originalString ?? "",
            ["AIRPORT_ID"] = airportID,
            ["AIRCRAFT_RANK"] = aircraft.rank.ToString("D2", CultureInfo.InvariantCulture),
            ["AIRCRAFT_NAME_KEY"] = flown.nameLocalizationKey ?? "",
            ["AIRCRAFT_NORMAL_NAME_KEY"] = row?.normalVariant.nameLocalizationKey ?? "",
            ["AIRCRAFT_PREMIUM_NAME_KEY"] = row?.premiumVariant.nameLocalizationKey ?? "",
            ["AIRCRAFT_ICON_BUNDLE"] = "airports/" + airportID,
            ["AIRCRAFT_ICON_SPRITE"] = flown.iconID,
            ["AIRCRAFT_NORMAL_ICON_SPRITE"] = row?.normalVariant.iconID ?? "",
            ["AIRCRAFT_PREMIUM_ICON_SPRITE"] = row?.premiumVariant.iconID ?? "",
            ["SHOW_INTERSTITIAL"] = showInterstitial ? "true" : "false",
        };
    }

    /// <summary>
    /// Puts the values into the text's "{NAME}" placeholders, each XML-escaped, so no value (a name holding
    /// "&lt;", "&amp;" or quotes) changes the document's structure. Names not in the table stay as they are.
    /// </summary>
    public static string FillPlaceholders(string text, IReadOnlyDictionary<string, string> values) => Replacement.Fill(text, values);

    /// <summary>
    /// The offer request cascade of the text with the values filled in, its cached offers filled with the same
    /// values; none, with a logged error, when the text is refused or its cascade cannot be built.
    /// </summary>
    public static OfferRequestCascade? ParseORC(string? xml, IReadOnlyDictionary<string, string> replacements)
    {
        if (ReadORCElement(xml, replacements) is not { } element) return null;
        try
        {
            return new OfferRequestCascade(element, new Replacement(new Dictionary<string, string>(replacements)));
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[AircraftDealSystem] The aircraft deal cascade could not be built");
            return null;
        }
    }

    /// <summary>
    /// The cascade's "ORC" element from the text with the values filled in, or none: the text is read with DTDs
    /// prohibited, no resolver and a size cap, and anything it refuses is logged.
    /// </summary>
    public static XmlElement? ReadORCElement(string? xml, IReadOnlyDictionary<string, string> replacements)
    {
        if (string.IsNullOrEmpty(xml))
        {
            Log.Error("[AircraftDealSystem] There is no aircraft deal cascade text");
            return null;
        }
        if (xml.Length > MaxCascadeCharacters)
        {
            Log.Error($"[AircraftDealSystem] The aircraft deal cascade text is {xml.Length} characters, more than {MaxCascadeCharacters}; it is not read");
            return null;
        }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxCascadeCharacters * 2L,
            MaxCharactersFromEntities = 0,
        };
        try
        {
            var document = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(FillPlaceholders(xml, replacements)), settings)) document.Load(reader);
            foreach (XmlNode node in document.ChildNodes)
            {
                if (node is XmlElement element && string.Equals(element.Name, "ORC", StringComparison.OrdinalIgnoreCase)) return element;
            }
            Log.Error("[AircraftDealSystem] The aircraft deal cascade text has no ORC element");
            return null;
        }
        catch (XmlException error)
        {
            Log.Error($"[AircraftDealSystem] The aircraft deal cascade text could not be read: {error.Message}");
            return null;
        }
    }

    /// <summary>Keeps the oldest aircraft deals up to the limit and revokes the rest; other offers are left alone.</summary>
    public void RemoveExtraAircraftDeals(int maxOfferCount)
    {
        if (!OfferService.exists) return;
        var service = OfferService.instance!;
        HashedString category = DEAL_CATEGORY;
        var kept = 0;
        foreach (var offer in service.GetActiveOffers().AsEnumerable().Reverse().ToList())
        {
            if (!offer.categories.Contains(category)) continue;
            if (kept < maxOfferCount)
            {
                kept++;
                continue;
            }
            Log.Info($"[AircraftDealSystem] Revoking extra offer: {offer.id}");
            service.RevokeOffer(offer.id);
        }
    }
}
