/*
 * Runs the screen from OnStart through one routine, SetUp, whose steps build on each other.
 * PlaceMap makes the pins and their plates; once the clock is trusted, SetActiveEntries gives pins
 * their events, and the coming-soon mark and the showcase then judge a pin by the event it holds.
 * SetupShowcaseForActiveEvent either starts the flight or returns false, and both paths end by
 * enabling scrolling and revealing the plates. The first placement, the jump to an event and the
 * flight all move the map by writing worldMapTransform's anchored position. GameState keeps which
 * events were already shown.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Backend;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// "screen_world_map": the home airport and the event airports on one scrollable map. The set-up places the
/// map, waits for a trusted clock, lights the plates of running events (each with an off-screen bubble),
/// marks the soonest coming event, and on the first visit after a new event starts plays the showcase:
/// a plane flies the dotted line from home to the event while the map follows, then the pin pulses
/// under fireworks. Until then the map does not scroll.
/// </summary>
public partial class WorldMapScreen : UIEntityView
{
    public const string MESSAGE_WORLD_MAP_LOADED = "worldMapLoaded";
    public const float HALF_45 = 22.5f;
    public const string FIREWORK_CONTAINER_TAG = "worldMapFireworkContainer";
    public const string EVENT_TARGET_TAG_PREFIX = "event_target_";
    public const string EVENT_TARGET_FOCUSED_TAG = "event_target_focused";
    public const string SOUND_FLIGHT = "{17df025c-e96a-408d-bf27-b6f6d842a1ef}";
    public const string SOUND_ARRIVAL = "{24c61733-2df7-4887-ab57-b623ee7a136b}";

    public ScrollRect? scrollRect;
    public RectTransform? worldMapContainer;
    public Func<SceneObject>? regionalTemplate, eventTemplate, comingSoonTemplate;
    public SceneObject? maintanenceRoot;
    public float planeScale = 1.5f;
    /// <summary>
    /// Only this default path yields a bubble template in SetUp; with any other name no bubbles are
    /// made.
    /// </summary>
    public string bubbleTemplateName = WorldMapTemplate.BubbleTemplatePath;
    public float initialAnimationDelay = 0.5f;
    public float planeBounceDuration = 0.5f;
    /// <summary>
    /// Above 1 the sine crosses zero before the end: at 1.1 the plane tilts the other way for about
    /// the last tenth of the flight.
    /// </summary>
    public float planeRotationTScale = 1.1f;
    public float planeRotationAmount = 30f;
    public float planeCurveHeightAmplitude = 100f;
    public float mapScrollDelay = 0.5f;
    public float mapScrollDurationIncrease = 1f;
    public AnimationCurve planeScaleCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve planeBounceScaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve planePositionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve mapScrollCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public RectTransform? dottedLineContainer;
    public DottedLine? dottedLineMask;
    /// <summary>
    /// Map units per second: pins 1600 units apart make a flight of 2 s.
    /// </summary>
    public float scrollSpeed = 800f;
    public PlaneArt? planeImage;
    /// <summary>
    /// Lifts the last-seen check only; an airport in the played list is still passed over.
    /// </summary>
    public bool allowRepeatInEditor;
    public float entryPulseDuration = 0.3f;
    public float entryPulseSize = 1.2f;
    public int fireworkCount = 10;
    public float fireworkDelay = 0.3f;
    public ObjectPool? fireworkPool;
    public bool useInFlightRotation;
    /// <summary>
    /// True from the start of a map scroll, its delay included, to its end; bubble taps are ignored
    /// meanwhile.
    /// </summary>
    public bool isLerpingMap;
    public RectTransform? fireworkContainer;
    public RectTransform? worldMapTransform;
    /// <summary>
    /// The pins of the whole map, the home airport's among them, whether or not they have an event.
    /// </summary>
    public List<WorldMapEntry> eventEntries = [];
    public WorldMapEntry? regionalEntry;
    public WorldMapBubble? bubbleTemplate;
    public readonly List<FireworkParticle> fireworkParticles = [];

    /// <summary>The map's model, read from the front-end data when the screen starts.</summary>
    public WorldMapModel? model { get; private set; }

    public List<WorldMapBubble> bubbles { get; } = [];
    public WorldMapEntry? comingSoonEntry { get; private set; }
    public bool isLoaded { get; private set; }
    public bool isShowcasePlaying { get; private set; }

    private static GameState game => GameState.current;

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(SetUp());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var firework in fireworkParticles)
        {
            // The list can hold fireworks already back in their pool, and the pool may be gone
            // before the screen, so only live ones still out are returned.
            if (firework is { IsAlive: true, isInPool: false, pool.IsAlive: true }) firework.ReturnToPool();
        }
        fireworkParticles.Clear();
    }

    private IEnumerator SetUp()
    {
        var backend = OrviaEventBackendSystem.instance;
        maintanenceRoot?.SetActive(backend is { isDownForMaintanence: true });
        OrviaAudioSystem.SetBackgroundMusic(BgmConstants.BGM_VALUE_WORLD_MAP_SCREEN);
        PlaceMap();
        while (TimeSystem.trustedTime is null) yield return null;
        // The bubble is a code template; its builder answers at once.
        bubbleTemplate = bubbleTemplateName == WorldMapTemplate.BubbleTemplatePath ? WorldMapTemplate.BuildBubble() : null;
        bubbleTemplate?.SceneObject.SetParent(SceneObject, keepWorldPosition: false);
        // CreateBubbleForActiveEvent tests only that this hidden bubble exists and builds a new
        // one for each entry.
        bubbleTemplate?.SceneObject.SetActive(false);
        // Running events go first: SetComingSoonEntry takes only pins without an event, and the
        // showcase picks from those that have one.
        if (backend is not null) SetActiveEntries(backend);
        if (backend is not null) SetComingSoonEntry(backend);
        if (!SetupShowcaseForActiveEvent())
        {
            // No flight plays, so scrolling and the plates are released now; otherwise
            // PlayFlyPlaneAnimation does both after the landing.
            if (scrollRect is not null) scrollRect.Enabled = true;
            RevealAllNamePlates();
        }
        // Loaded means set up: a showcase may still be playing.
        isLoaded = true;
        Messenger.Dispatch(MESSAGE_WORLD_MAP_LOADED);
    }

    /// <summary>Builds the map under its container with every entry in its resting state, home at the view's centre.</summary>
    private void PlaceMap()
    {
        if (worldMapContainer is null) return;
        // Without front-end data Read gets null and answers with a bare map holding the home pin.
        model = WorldMapModel.Read(FrontendDataSystem.exists ? FrontendDataSystem.instance!.worldMap : null);
        var map = WorldMapTemplate.BuildMap(model, worldMapContainer.SceneObject);
        worldMapTransform = map.RequireRectTransform();
        if (scrollRect is not null) scrollRect.Content = worldMapTransform;
        eventEntries = [.. map.GetComponentsInChildren<WorldMapEntry>()];
        fireworkContainer = GameObjectTag.GetObjectByTag(FIREWORK_CONTAINER_TAG, 0)?.SceneObject.GetRectTransform();
        foreach (var entry in eventEntries)
        {
            if (entry.mapID != OrviaEventTagCategory.REGIONAL_AIRPORT_ID)
            {
                // An event pin takes no taps, and its plate stays hidden, until SetActiveEntries
                // finds a running event for it.
                entry.SetTappable(false);
                var plate = Instantiate(eventTemplate, entry);
                plate?.SceneObject.SetActive(false);
                if (plate is not null) InitializePlate(entry, plate);
            }
            else
            {
                entry.SetTappable(true);
                var plate = Instantiate(regionalTemplate, entry);
                if (plate is null) continue;
                plate.InitializeAsRegional();
                InitializePlate(entry, plate);
            }
        }
        regionalEntry = GetWorldMapEntry(OrviaEventTagCategory.REGIONAL_AIRPORT_ID);
        // Moving the map by the pin's position negated centres that pin: a pin at (200, -300) puts
        // the map at (-200, 300).
        if (regionalEntry is not null) worldMapTransform.AnchoredPosition = -Anchored(regionalEntry);
    }

    private static WorldMapEntryNameContainer? Instantiate(Func<SceneObject>? template, WorldMapEntry entry)
    {
        if (template is null || entry.nameContainer is null) return null;
        var copy = template();
        copy.SetParent(entry.nameContainer.SceneObject, keepWorldPosition: false);
        var plate = copy.GetComponent<WorldMapEntryNameContainer>();
        // The first plate made for an entry stays its view; a caller that wants a later one to
        // count assigns it itself.
        entry.nameContainerView ??= plate;
        return plate;
    }

    private static void InitializePlate(WorldMapEntry entry, WorldMapEntryNameContainer plate)
    {
        if (plate.airportNameLabel is not null)
            plate.airportNameLabel.Text = LocalizationSystem.localizer.Localize(OrviaEventTagCategory.AIRPORT_NAME_PREFIX + entry.mapID);
        // The home plate does not go through the entry's click flow, which looks for a listed
        // event.
        if (entry.mapID == OrviaEventTagCategory.REGIONAL_AIRPORT_ID) plate.SubscribeClick(OrviaEventTagCategory.SwitchToRegionalNoPrompt);
        else plate.SubscribeClick(entry.Click);
        plate.SubscribePassport(entry.OnPassportClick);
        if (entry.mapID == game.currentAirportID?.originalString || !PassportListPopup.HasParticipatedInEvent(entry.mapID)) plate.DisablePassport();
        if (!string.IsNullOrEmpty(entry.mapID)) EventIconLoader.Load(plate.iconImage, entry.mapID, nameof(WorldMapEntryNameContainer), quietWhenNotOnDevice: true);
        plate.AirportId = entry.mapID;
        plate.AchievementIndicator?.Initialize(entry.mapID);
    }

    private void SetActiveEntries(OrviaEventBackendSystem backend)
    {
        foreach (var active in backend.GetActiveEvents())
        {
            if (OrviaEventData.Of(active) is not { airportID: { } airportID } data || GetWorldMapEntry(airportID) is not { } entry) continue;
            // The airport the player is at gets no bubble, and its entry is left without an
            // eventObject, which also keeps it out of the showcase.
            if (airportID == game.currentAirportID) continue;
            entry.Initialize(active, data);
            // PlaceMap left the plate inactive, so a search of active objects alone would miss it.
            var plate = entry.nameContainer?.SceneObject.GetComponentsInChildren<WorldMapEntryNameContainer>(includeInactive: true).FirstOrDefault();
            if (plate is null) continue;
            entry.nameContainerView = plate;
            plate.SceneObject.SetActive(true);
            if (plate.tagContainer is not null) GameObjectTag.AddTag(plate.tagContainer, EVENT_TARGET_TAG_PREFIX + airportID);
            var participating = entry.IsParticipatingInEvent();
            // A rank of -1 hides the rank label and the divider, for a player who has not joined
            // or has no entry for the airport.
            if (participating && game.airports.TryGetValue(airportID, out var controller)) plate.InitializeRank(controller.rank);
            else plate.InitializeRank(-1);
            plate.InitializeTimer(active.EventEndDate, participating);
            CreateBubbleForActiveEvent(entry);
            // Over every pin: the plate leaves its entry for the map itself, where it stands.
            if (worldMapTransform is not null) plate.SceneObject.SetParent(worldMapTransform.SceneObject, keepWorldPosition: true);
        }
    }

    private void SetComingSoonEntry(OrviaEventBackendSystem backend)
    {
        if (TimeSystem.trustedTime is not { } now) return;
        foreach (var future in backend.GetFutureEvents())
        {
            // Takes the first coming event, in the backend's order, whose airport has a pin
            // without an event. The entry is not initialized, so it stays untappable.
            if (OrviaEventData.Of(future) is not { airportID: { } airportID } || GetWorldMapEntry(airportID) is not { eventObject: null, orviaEventData: null } entry) continue;
            comingSoonEntry = entry;
            var plate = Instantiate(comingSoonTemplate, entry);
            if (plate is not null)
            {
                // Replaces the hidden event plate as the view, so RevealAllNamePlates acts on this
                // one.
                entry.nameContainerView = plate;
                var span = future.EventStartDate - now;
                plate.numbers.AddDefaultTimeSpanKeys(span);
                if (plate.airportNameLabel is not null)
                    plate.airportNameLabel.Text = LocalizationSystem.localizer.Localize(ComingSoonKey(span), plate.numbers);
            }
            break;
        }
    }

    /// <summary>The key of the time until a coming event starts: days and hours from one whole day on.</summary>
    public static string ComingSoonKey(TimeSpan span) => span.TotalDays >= 1 ? "timer_dh" : "timer_hm";

    public WorldMapEntry? GetWorldMapEntry(HashedString? mapID) =>
        mapID is null ? null : eventEntries.FirstOrDefault(e => (HashedString)e.mapID == mapID);

    /// <summary>
    /// Asks the backend anew on each pass and can yield an entry without an eventObject, such as
    /// the current airport's, so callers check it.
    /// </summary>
    public IEnumerable<WorldMapEntry> GetActiveWorldMapEntries()
    {
        if (OrviaEventBackendSystem.instance is not { } backend) yield break;
        foreach (var active in backend.GetActiveEvents())
        {
            if (OrviaEventData.Of(active) is { airportID: { } airportID } && GetWorldMapEntry(airportID) is { } entry) yield return entry;
        }
    }

    public void CreateBubbleForActiveEvent(WorldMapEntry entry)
    {
        if (bubbleTemplate is null || worldMapTransform is null || worldMapContainer is null) return;
        var copy = WorldMapTemplate.BuildBubble();
        copy.SceneObject.SetParent(worldMapTransform.SceneObject, keepWorldPosition: false);
        copy.Initialize(entry, worldMapContainer, worldMapTransform);
        copy.onClick = () =>
        {
            // Two scrolls at once would both write the map's position, so a tap during one is
            // dropped.
            if (!isLerpingMap) StartRoutine(MapScrollAnimataion(0f, 0.5f, entry.SceneObject.RequireRectTransform()));
        };
        bubbles.Add(copy);
    }

    public void RevealAllNamePlates()
    {
        foreach (var entry in eventEntries)
        {
            if (entry.nameContainerView?.containerAnimator is { } reveal) reveal.SetActive(true);
        }
    }

    public bool IsScrollRectOutOfBounds() =>
        scrollRect is not null && (scrollRect.VerticalNormalizedPosition is < 0f or > 1f || scrollRect.HorizontalNormalizedPosition is < 0f or > 1f);

    /// <summary>
    /// Returns whether the map had to be moved back; an axis at 1.2 becomes 1 while one at 0.4
    /// stays.
    /// </summary>
    public bool ClampScrollRectIfNecessary()
    {
        if (scrollRect is null || !IsScrollRectOutOfBounds()) return false;
        scrollRect.NormalizedPosition = new Vector2(Math.Clamp(scrollRect.HorizontalNormalizedPosition, 0f, 1f), Math.Clamp(scrollRect.VerticalNormalizedPosition, 0f, 1f));
        return true;
    }

    private static Vector2 Anchored(WorldMapEntry entry) => entry.SceneObject.RequireRectTransform().AnchoredPosition;

    // ---- Which event the map shows first

    /// <summary>The never-entered, not yet showcased active event that ends soonest (the earlier entry on a tie).</summary>
    public WorldMapEntry? PickEventMapEntry()
    {
        WorldMapEntry? pick = null;
        long pickRemaining = 0;
        var played = game.worldMapEventsPlaneAnimationPlayed;
        foreach (var entry in GetActiveWorldMapEntries())
        {
            if (entry.eventObject is not { } eventObject || game.airports.ContainsKey(entry.mapID)) continue;
            // Once the event is outside its window the played mark goes, so a later event at the
            // same airport can be shown.
            if (!eventObject.isTimeWithinWindow) played.RemoveAll(id => id == entry.mapID);
            if (TimeSystem.trustedTime is not { } now) continue;
            var remaining = (eventObject.EventEndDate - now).Ticks;
            // With 3 h left but already played, 5 h and 8 h, the 5 h event is taken. pickRemaining
            // means nothing until pick is set, hence the null test.
            if ((pick is null || remaining < pickRemaining) && !played.Any(id => id == entry.mapID))
            {
                pick = entry;
                pickRemaining = remaining;
            }
        }
        if (pick?.nameContainerView?.tagContainer is { } tags) GameObjectTag.AddTag(tags, EVENT_TARGET_FOCUSED_TAG);
        return pick;
    }

    /// <summary>
    /// The fallback when no showcase can be picked: unlike PickEventMapEntry it also considers
    /// airports already entered or played.
    /// </summary>
    public void SetScrollRectToEvent()
    {
        WorldMapEntry? taken = null;
        long takenRemaining = 0;
        foreach (var entry in GetActiveWorldMapEntries())
        {
            if (TimeSystem.trustedTime is not { } now || entry.eventObject is not { } eventObject) continue;
            var remaining = (eventObject.EventEndDate - now).Ticks;
            // The first entry with an event is taken even outside its window; a later one replaces
            // it only when it ends sooner and is inside its own.
            if (taken is null || (remaining < takenRemaining && eventObject.isTimeWithinWindow))
            {
                taken = entry;
                takenRemaining = remaining;
            }
        }
        if (taken is not null && worldMapTransform is not null)
        {
            if (taken.nameContainerView?.tagContainer is { } tags) GameObjectTag.AddTag(tags, EVENT_TARGET_FOCUSED_TAG);
            // A pin near the edge would pull the map past its border; the clamp below corrects
            // that.
            worldMapTransform.AnchoredPosition = -Anchored(taken);
        }
        ClampScrollRectIfNecessary();
    }

    public bool SetupShowcaseForActiveEvent()
    {
        // A player who is elsewhere gets no flight, and the map stays centred on home.
        if (game.currentAirportID?.originalString != OrviaEventTagCategory.REGIONAL_AIRPORT_ID) return false;
        var home = GetWorldMapEntry(OrviaEventTagCategory.REGIONAL_AIRPORT_ID);
        var picked = PickEventMapEntry();
        if (home is null || picked?.eventObject is not { } eventObject)
        {
            SetScrollRectToEvent();
            return false;
        }
        // All three must hold to skip the flight: the event was the last one shown, repeats are
        // off and the player has taken part in an event. The map then stays on home.
        if (eventObject.EventID == game.lastSeenWorldMapEventID?.originalString && !allowRepeatInEditor && game.hasParticipatedInEvent) return false;
        var offset = Anchored(picked) - Anchored(home);
        // Recorded before the flight plays, so leaving the screen midway still counts as seen.
        game.lastSeenWorldMapEventID = eventObject.EventID;
        SetupDottedLine(home, offset);
        SetupPlaneForTravel(offset);
        StartRoutine(PlayFlyPlaneAnimation(picked, offset.Length() / scrollSpeed));
        game.worldMapEventsPlaneAnimationPlayed.Add(picked.mapID);
        return true;
    }
}
