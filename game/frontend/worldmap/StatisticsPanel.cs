using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Achievements;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The statistics tab of an event airport's record: the event's icon and name, the event's planes owned as a
/// grid of coloured plane icons, times played, last and best rank at the event's end and leaderboard points,
/// and a row of the event's reward aircraft (owned, next, locked).
/// </summary>
public class StatisticsPanel : Component
{
    public const string LOC_KEY_EVENT_PLANES_OWNED = "airportRecord_event_planes_owned";
    public const string MAX_RANK_ACHIEVEMENT_ID = "achievement_reach_rank";
    public const string EVENT_AIRCRAFT_ACHIEVEMENT_ID = "achievement_collect_aircraft";
    public const string EVENT_RANK_LOC_KEY = "achievement_value_zeroindex";
    public const string DEFAULT_LOC_KEY = "achievement_value_normal";
    public const string RATIO_LOC_KEY = "achievement_value_normal_ratio";
    public const string NOT_YET_LOC_KEY = "airport_record/not_yet";
    public const string ARG_OWNED_PLANE_COLOUR = "ownedPlaneColour";
    public const string ARG_UNOWNED_PLANE_COLOUR = "unOwnedPlaneColour";
    public const string DEBUG_MAP_ID = "lte_transport_short";

    /// <summary>The bundle the reward planes' icons load from: the reward aircraft are the home airport's.</summary>
    public const string REWARD_PLANE_BUNDLE = "airports/" + GameState.DefaultAirportID;

    public Label? _eventPlaneOwned, _eventName, _timesPlayed, _lastRankLabel, _maxRankLabel, _lastLeaderboardPointsLabel, _maxLeaderboardPointsLabel, _rewardAircraftOwned, _eventAircraftOwned;
    public Image? _eventIcon;
    public Func<SceneObject>? _rewardPlaneOwnedTemplate, _rewardPlaneNextTemplate, _rewardPlaneLockedTemplate, _eventPlanesTemplate;
    public SceneObject? _rewardPlaneScrollRect, _eventPlanesOwnedGrid;

    public Color _ownedPlaneColour, _unownedPlaneColour;
    public OrviaAchievementService? _orviaAchievementService;
    public string _mapID = "";
    public int _eventAircraftOwnedValue, _eventAircraftOwnedMax, _rewardAircraftOwnedValue, _rewardAircraftOwnedMax;
    public EventStatistics? _rewardStats;

    /// <summary>The reward row's items by kind, in order, as placed.</summary>
    public List<string> rewardPlaneKinds { get; } = [];

    public void SetInitialValues(SmartDictionary arguments)
    {
        _ownedPlaneColour = arguments.GetValue(ARG_OWNED_PLANE_COLOUR, new Color(0f, 0f, 0f, 0f));
        _unownedPlaneColour = arguments.GetValue(ARG_UNOWNED_PLANE_COLOUR, new Color(0f, 0f, 0f, 0f));
        _orviaAchievementService = arguments.GetValue<OrviaAchievementService?>("orviaAchievementService", null);
        if (_orviaAchievementService is null) Log.Error("StatisticsPopup could not find OrviaAchievementService");
        var mapID = arguments.GetValue<string?>("mapId", null);
        if (string.IsNullOrEmpty(mapID))
        {
            Log.Error($"StatisticsPopup initialized without airportID. Debug init to '{DEBUG_MAP_ID}'");
            mapID = DEBUG_MAP_ID;
        }
        _mapID = mapID;
        // The record offers statistics only for an airport that has them; a missing one shows as empty.
        _rewardStats = GameState.current.EventStatistics.GetValueOrDefault(_mapID) ?? new EventStatistics();
        SetIcons();
        UpdateRewardPlanes();
        UpdatePlanesOwnedGrid();
        UpdateLabels();
    }

    public void OnShareStatisticsClicked() => Log.Warning("[StatisticsPanel] Sharing statistics is not available");

    private void SetIcons()
    {
        EventIconLoader.Load(_eventIcon, _mapID, nameof(StatisticsPanel));
    }

    /// <summary>The reward row for owned of possible: owned items, then one next and the rest locked.</summary>
    public static IEnumerable<string> RewardRow(int owned, int possible)
    {
        for (var i = 0; i < owned; i++) yield return "owned";
        if (owned >= possible) yield break;
        yield return "next";
        for (var i = owned + 1; i < possible; i++) yield return "locked";
    }

    private void UpdateRewardPlanes()
    {
        _rewardAircraftOwnedValue = _rewardStats!.RegionalVariationsOwned;
        _rewardAircraftOwnedMax = _rewardStats.RegionalVariationsPossible;
        var index = 0;
        foreach (var kind in RewardRow(_rewardAircraftOwnedValue, _rewardAircraftOwnedMax))
        {
            var template = kind switch { "owned" => _rewardPlaneOwnedTemplate, "next" => _rewardPlaneNextTemplate, _ => _rewardPlaneLockedTemplate };
            rewardPlaneKinds.Add(kind);
            var icon = index < _rewardStats.RegionalVariationIcons.Count ? _rewardStats.RegionalVariationIcons[index] : null;
            index++;
            if (template is null || _rewardPlaneScrollRect is null) continue;
            var obj = template();
            obj.SetParent(_rewardPlaneScrollRect, keepWorldPosition: false);
            if (obj.GetComponent<RewardPlaneItem>() is { } item) ShowRewardPlane(item, icon, locked: kind == "locked");
        }
    }

    /// <summary>
    /// The reward plane of that icon: the home airport's variant that wears it, drawn, and its picture asked of the
    /// home airport's bundle where the game ships one. An icon no home aircraft wears keeps the plain ring.
    /// </summary>
    private static void ShowRewardPlane(RewardPlaneItem item, string? iconID, bool locked)
    {
        if (string.IsNullOrEmpty(iconID)) return;
        if (FindHomeVariant(iconID) is { } found) item.DrawPlane(found.model, found.variant, locked);
        else Log.Warning($"[StatisticsPanel] No aircraft of \"{GameState.DefaultAirportID}\" wears the reward icon \"{iconID}\"");
        if (!ShopItemView.IsPlainAssetName(iconID) || !ShopItemView.IsCataloguedBundle(REWARD_PLANE_BUNDLE)) return;
        item.GetPlaneImage()?.LoadImage(REWARD_PLANE_BUNDLE, iconID, null, null, optional: true);
    }

    private static (AircraftModel model, AircraftVariantModel variant)? FindHomeVariant(string iconID)
    {
        var home = GameplayDataSystem.instance?.LoadAirportModel(GameState.DefaultAirportID);
        foreach (var model in home?.aircraftModels ?? [])
        {
            foreach (var rank in model.ranks)
            {
                if (rank.normalVariant.iconID == iconID) return (model, rank.normalVariant);
            }
        }
        return null;
    }

    private void UpdatePlanesOwnedGrid()
    {
        _eventAircraftOwnedValue = (int)Stat(StatConstants.aircraftOwnedPerAirportHighScore_);
        _eventAircraftOwnedMax = _rewardStats!.AirportVariationsPossible;
        if (_eventPlanesTemplate is null || _eventPlanesOwnedGrid is null) return;
        for (var i = 0; i < Math.Max(_eventAircraftOwnedValue, _eventAircraftOwnedMax); i++)
        {
            var icon = _eventPlanesTemplate();
            icon.SetParent(_eventPlanesOwnedGrid, keepWorldPosition: false);
            if (icon.GetComponentInChildren<Image>() is { } image) image.Color = i < _eventAircraftOwnedValue ? _ownedPlaneColour : _unownedPlaneColour;
        }
    }

    private double Stat(string prefix, double fallback = 0) =>
        StatSystem.exists ? StatSystem.instance!.GetStatValue(PassportListPopup.LIFETIME_SESSION, prefix + _mapID, fallback) : fallback;

    private void UpdateLabels()
    {
        var numbers = new NumberReplacer();
        var name = LocalizationSystem.localizer.Localize(OrviaEventTagCategory.AIRPORT_NAME_PREFIX + _mapID);
        if (_eventName is not null) _eventName.Text = name;
        void Show(Label? label, string key, string prefix)
        {
            numbers["rhs"] = Stat(prefix);
            if (label is not null) label.Text = LocalizationSystem.localizer.Localize(key, numbers);
        }
        // A rank at an event's end is there once an event has ended: before that (the first event still
        // running) the rows read "not yet" rather than a rank 1 counted up from nothing.
        void ShowRank(Label? label, string prefix)
        {
            var rank = Stat(prefix, double.NaN);
            if (double.IsNaN(rank))
            {
                if (label is not null) label.Text = LocalizationSystem.localizer.Localize(NOT_YET_LOC_KEY);
                return;
            }
            numbers["rhs"] = rank;
            if (label is not null) label.Text = LocalizationSystem.localizer.Localize(EVENT_RANK_LOC_KEY, numbers);
        }
        ShowRank(_lastRankLabel, StatConstants.lastAirportRankOnEventEnd_);
        ShowRank(_maxRankLabel, StatConstants.highestAirportRankOnEventEnd_);
        Show(_timesPlayed, DEFAULT_LOC_KEY, StatConstants.eventParticipationTimes_);
        Show(_lastLeaderboardPointsLabel, DEFAULT_LOC_KEY, StatConstants.eventLeaderboardPointsLastTime_);
        Show(_maxLeaderboardPointsLabel, DEFAULT_LOC_KEY, StatConstants.eventLeaderboardPointsHighScore_);
        numbers["lhs"] = _rewardAircraftOwnedValue;
        numbers["rhs"] = _rewardAircraftOwnedMax;
        if (_rewardAircraftOwned is not null) _rewardAircraftOwned.Text = LocalizationSystem.localizer.Localize(RATIO_LOC_KEY, numbers);
        numbers["lhs"] = _eventAircraftOwnedValue;
        numbers["rhs"] = _eventAircraftOwnedMax;
        if (_eventAircraftOwned is not null) _eventAircraftOwned.Text = LocalizationSystem.localizer.Localize(RATIO_LOC_KEY, numbers);
        if (_eventPlaneOwned is not null) _eventPlaneOwned.Text = LocalizationSystem.localizer.Localize(LOC_KEY_EVENT_PLANES_OWNED, new TextReplacer { ["eventLocation"] = name });
    }
}
