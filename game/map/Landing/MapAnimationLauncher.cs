using Engine.Scenes;
using Engine.UI;
using Vantor;
using Orvia.Economy;
using Vantor.UI;

namespace Orvia;

/// <summary>
/// Lands the aircraft that produced on the map, one after another, with one plane from its pool: each
/// aircraft that produced waits once in the queue, and the next lands when the plane is back in Idle.
/// Touchdowns are reported as "airplaneLanded" while the plane-landing tutorial lock is closed; a message
/// can force a given aircraft to land at once.
/// </summary>
public class MapAnimationLauncher : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_AIRPLANE_LANDED = "airplaneLanded";
    public const string MESSAGE_FORCE_AIRPLANE_LAND = "forceAirplaneLand";
    public const string ARG_FORCED_PLANE_ID = "forcedAirplaneID";
    public const string CONTENT_PLANE_LAND_LOCK = "tutorial/planeLandLock";

    public ObjectPool? BiplanePool;
    public System.Numerics.Vector2 planeAnimationStartPosition;
    public Transform? AnimationParentTransform;
    public int AnimationDepth;

    public AirportAircraftPoolableObject? aircraftAnimPoolable { get; private set; }

    /// <summary>Aircraft waiting to land, in the order they produced, each at most once.</summary>
    public List<AircraftModel> landedAircrafts { get; } = [];

    public bool playingAnimation { get; private set; }

    private readonly List<AircraftController> watched = [];

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(AircraftAwardableHandler.MESSAGE_AIRCRAFT_UNLOCKED, this, OnAircraftUnlocked);
        Messenger.RegisterObserver(MESSAGE_FORCE_AIRPLANE_LAND, this, ForceAirplaneAnimation);
        foreach (var aircraft in GameState.current.currentAirport?.aircrafts.generators ?? []) Watch(aircraft);
        // The plane is taken, placed and its animator prepared while the map is set up, not on the frame of the
        // first landing (so are its handlers); it waits hidden in Idle until an aircraft lands.
        landed ??= AircraftLand;
        touchedGround ??= AirplaneTouchGroundHandler;
        TakePlane();
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        foreach (var aircraft in watched) aircraft.onOutputProduced -= AircraftLandHandler;
        watched.Clear();
        UnsubscribePlane();
        base.OnDestroy();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        playingAnimation = false;
        if (aircraftAnimPoolable is { IsAlive: true, isInPool: false } plane) plane.animator?.SetBool(AirportAircraftPoolableObject.PARAM_START_ANIM, false);
    }

    public void OnAircraftUnlocked(SmartDictionary arguments)
    {
        if (arguments.GetValue<AircraftController?>(AircraftAwardableHandler.PARAM_AIRCRAFT_CONTROLLER, null) is { } aircraft) Watch(aircraft);
    }

    public void AircraftLandHandler(GeneratorProduceResult result, AircraftModel? model)
    {
        if (model is not null && !landedAircrafts.Contains(model)) landedAircrafts.Add(model);
    }

    public void AirplaneTouchGroundHandler()
    {
        if (LockedContentSystem.exists && LockedContentSystem.instance!.IsContentUnlocked(CONTENT_PLANE_LAND_LOCK)) return;
        Messenger.Dispatch(MESSAGE_AIRPLANE_LANDED);
    }

    /// <summary>The landing finished: the plane lets go of its handlers and goes back to Idle.</summary>
    public void AircraftLand()
    {
        UnsubscribePlane();
        aircraftAnimPoolable?.animator?.SetBool(AirportAircraftPoolableObject.PARAM_START_ANIM, false);
        playingAnimation = false;
    }

    public void ForceAirplaneAnimation(SmartDictionary arguments)
    {
        var id = arguments.GetValue<string?>(ARG_FORCED_PLANE_ID, null);
        playingAnimation = false;
        if (aircraftAnimPoolable is { IsAlive: true, isInPool: false } plane) plane.animator?.SetBool(AirportAircraftPoolableObject.PARAM_START_ANIM, false);
        if (AircraftAwardableHandler.GetAircraftModel(id) is not { } model) return;
        if (!landedAircrafts.Contains(model)) landedAircrafts.Add(model);
        ShowPlaneAnimation();
    }

    protected override void OnFixedUpdate()
    {
        if (landedAircrafts.Count == 0 || playingAnimation) return;
        if (aircraftAnimPoolable is { IsAlive: true, animator: { } animator } && !animator.GetCurrentStateInfo(0).IsName(AirportAircraftPoolableObject.STATE_IDLE)) return;
        ShowPlaneAnimation();
    }

    public void ShowPlaneAnimation()
    {
        if (landedAircrafts.Count == 0) return;
        var model = landedAircrafts[0];
        var sprite = GameState.current.currentAirport is { } airport ? IconOf(airport.aircrafts.GetPortraitIDForAircraft(model)) : null;
        landedAircrafts.Remove(model);
        if (sprite is null) return;

        if (TakePlane() is not { } plane) return;
        plane.SceneObject.SetSiblingIndex(Math.Clamp(AnimationDepth, 0, Math.Max(plane.SceneObject.Parent!.Children.Count - 1, 0)));
        if (plane.Transform is RectTransform rect) rect.AnchoredPosition = planeAnimationStartPosition;
        plane.Init(sprite);
        plane.animator?.SetBool(AirportAircraftPoolableObject.PARAM_START_ANIM, true);
        UnsubscribePlane();
        plane.OnLandingFinish += landed ??= AircraftLand;
        plane.OnAirplaneTouchGround += touchedGround ??= AirplaneTouchGroundHandler;
        playingAnimation = true;
    }

    /// <summary>The plane on the map, taken from the pool (again, when it went back or was destroyed), active under the animation parent.</summary>
    private AirportAircraftPoolableObject? TakePlane()
    {
        var plane = aircraftAnimPoolable;
        var taken = plane is not { IsAlive: true } || plane.isInPool;
        if (taken)
        {
            aircraftAnimPoolable = plane = BiplanePool?.Pop() as AirportAircraftPoolableObject;
            if (plane is null) return null;
            plane.isOnMap = isOnMap ??= () => GetComponentInParent<TerminalMap>()?.mapVisible ?? true;
        }
        plane!.SceneObject.SetParent((AnimationParentTransform ?? Transform).SceneObject, keepWorldPosition: false);
        plane.SceneObject.SetActive(true);
        if (taken) plane.animator?.Prepare();
        return plane;
    }

    private void Watch(AircraftController aircraft)
    {
        if (watched.Contains(aircraft)) return;
        watched.Add(aircraft);
        aircraft.onOutputProduced += AircraftLandHandler;
        // Each watched aircraft waits at most once: the queue never grows on the frame an aircraft produces.
        landedAircrafts.EnsureCapacity(watched.Count);
        // Its icons are made now, while the map is set up, not on the frame of its first landing: every rank's
        // livery, normal and premium, as it may rank up or change livery while the map is open.
        IconOf(aircraft.GetPrimaryVariant().portraitID);
        foreach (var row in aircraft.model?.ranks ?? [])
        {
            if (row is null) continue;
            IconOf(row.normalVariant.portraitID);
            IconOf(row.premiumVariant.portraitID);
        }
    }

    private void UnsubscribePlane()
    {
        if (aircraftAnimPoolable is null) return;
        aircraftAnimPoolable.OnLandingFinish -= landed;
        aircraftAnimPoolable.OnAirplaneTouchGround -= touchedGround;
    }

    // One icon per aircraft portrait, kept: a plane lands every few seconds with one of a few liveries, and
    // the icon id is made from the portrait (a new string each time it is asked for), so icons are kept by the portrait.
    private readonly Dictionary<string, AircraftIconSprite?> icons = new(StringComparer.Ordinal);

    private AircraftIconSprite? IconOf(string? portraitID)
    {
        portraitID ??= "";
        if (!icons.TryGetValue(portraitID, out var icon)) icons[portraitID] = icon = AircraftIconSprite.Load(AircraftVariantModel.IconIDOf(portraitID));
        return icon;
    }

    // Made once: a method group is a new delegate at every use, and a plane lands every few seconds.
    private Action? landed, touchedGround;
    private Func<bool>? isOnMap;
}
