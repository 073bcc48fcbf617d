using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia;

/// <summary>A map item view's build: clouds from the shared pool over the item, god rays after them, and the objects back to the pool.</summary>
public partial class CosmeticMapView
{
    public const string SOUND_GOD_RAY_FIRST = "{69a19d93-4133-42c8-85cd-db5e7aad25a9}";
    public const string SOUND_GOD_RAY_SECOND = "{0d6b01b7-36ae-4533-abf6-06af8d34e784}";

    /// <summary>One building animation object of the running build.</summary>
    public readonly record struct PoolableBuildAnimationStruct(AirportBuildingPoolableObject Animation, bool ShowMultiplier);

    public List<PoolableBuildAnimationStruct> pooledAnimations { get; } = [];

    public AirportBuildingPoolableObject? pooledLoadingAnimation { get; private set; }

    /// <summary>The finish trigger of the first build's first object, kept for the view's life.</summary>
    public AnimationTrigger? buildtrigger { get; private set; }

    public FacilityMapController? facilityMapController { get; private set; }

    public int numAnimationsFinished { get; private set; }

    private readonly NumberReplacer numberReplacer = new();

    /// <summary>Starts the build: one animation per cloud anchor of the art, or one at the item's centre.</summary>
    public void StartBuildingAnimation(Transform? parentLayer, FacilityMapController? facilityController)
    {
        facilityMapController = facilityController;
        if (cosmeticViewReference is { } art)
        {
            if (art.cloudAnchorPoints.Count > 0)
            {
                foreach (var point in art.cloudAnchorPoints) AddPolledAnimation(parentLayer, point);
            }
            else
            {
                AddPolledAnimation(parentLayer, null);
            }
        }

        foreach (var entry in pooledAnimations)
        {
            if (entry.Animation.Trigger is { } trigger) trigger.animationEnd = false;
            if (facilityMapController is { CurrentLevel: > 0 } facility && entry.ShowMultiplier && entry.Animation.newFacilityMultiplierLabel is { } label)
            {
                label.SceneObject.Parent?.SetActive(true);
                numberReplacer["earnings_to"] = EarningsMultiplier(facility);
                label.Text = LocalizationSystem.localizer.Localize("map_title_facility_earnings_to", numberReplacer);
            }

            entry.Animation.animator?.SetTrigger(AirportBuildingPoolableObject.TRIGGER_START_BUILDING);
        }
    }

    /// <summary>How much more the new rank earns: the cycle speed-up when it has one, else the rank's output multiplier.</summary>
    public static double EarningsMultiplier(FacilityMapController facility)
    {
        var now = facility.GetCycleDurationByRank(facility.CurrentLevel);
        var r = now > 0 ? facility.GetCycleDurationByRank(0) / now : 0;
        return r > 1 ? r : facility.GetOutputByRank(facility.CurrentLevel);
    }

    /// <summary>One animation object from the pool, on the anchor (or the item) and moved to the layer keeping its place.</summary>
    public void AddPolledAnimation(Transform? parentLayer, CloudAnchorPoints? anchorObject)
    {
        if (ObjectPool.Pop<AirportBuildingPoolableObject>(null) is not { } animation) return;
        var on = anchorObject?.anchor ?? Transform;
        animation.SceneObject.SetParent(on.SceneObject, keepWorldPosition: false);
        animation.SceneObject.SetActive(true);
        if (animation.Transform is RectTransform rect)
        {
            rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        }

        if (parentLayer is not null) animation.SceneObject.SetParent(parentLayer.SceneObject, keepWorldPosition: true);
        var showMultiplier = anchorObject?.showMultiplier ?? facilityMapController is { CurrentLevel: > 0 };
        pooledAnimations.Add(new PoolableBuildAnimationStruct(animation, showMultiplier));
    }

    public bool BuildAnimationIsOver() => pooledAnimations.Count == 0 || pooledAnimations[0].Animation.Trigger is { animationEnd: true };

    /// <summary>The god rays after the clouds; their end tears the build down. Both sounds play even without an animation.</summary>
    public void StartGoodRayAnimation()
    {
        if (pooledAnimations.Count > 0)
        {
            buildtrigger ??= pooledAnimations[0].Animation.Trigger;
            if (buildtrigger is not null)
            {
                buildtrigger.OnAnimationFinish -= StopBuildingAnimation;
                buildtrigger.OnAnimationFinish += StopBuildingAnimation;
            }

            foreach (var entry in pooledAnimations) entry.Animation.animator?.SetTrigger(AirportBuildingPoolableObject.TRIGGER_START_GOD_RAY);
        }

        if (ServiceProvider.DefaultProvider.TryGetService<IUISoundPlayer>(out var sounds))
        {
            sounds!.PlaySound(SOUND_GOD_RAY_FIRST);
            sounds.PlaySound(SOUND_GOD_RAY_SECOND);
        }
    }

    /// <summary>Returns the build's objects to the pool; the first call in a facility view's life is passed over.</summary>
    public void StopBuildingAnimation()
    {
        numAnimationsFinished++;
        if (numAnimationsFinished <= 1 && facilityMapController is not null) return;
        if (buildtrigger is not null) buildtrigger.OnAnimationFinish -= StopBuildingAnimation;
        ReturnBuildAnimations();
    }

    public void StartLoadingAnimation(Transform? parentLayer)
    {
        if (pooledLoadingAnimation is null && ObjectPool.Pop<AirportBuildingPoolableObject>(null) is { } animation)
        {
            animation.SceneObject.SetParent(SceneObject, keepWorldPosition: false);
            animation.SceneObject.SetActive(true);
            pooledLoadingAnimation = animation;
        }

        pooledLoadingAnimation?.animator?.SetTrigger(AirportBuildingPoolableObject.TRIGGER_START_BUILDING);
    }

    public void StopLoadingAnimation()
    {
        if (pooledLoadingAnimation is not { IsAlive: true, isInPool: false } animation) return;
        animation.animator?.SetTrigger(AirportBuildingPoolableObject.TRIGGER_START_GOD_RAY);
        animation.ReturnToPool();
        pooledLoadingAnimation = null;
    }

    // A disabled view gives its build objects back without counting a finish.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (pooledAnimations.Count == 0 || buildtrigger is null) return;
        buildtrigger.OnAnimationFinish -= StopBuildingAnimation;
        ReturnBuildAnimations();
    }

    private void ReturnBuildAnimations()
    {
        foreach (var entry in pooledAnimations)
        {
            if (entry.Animation is { IsAlive: true, isInPool: false } animation) animation.ReturnToPool();
        }

        pooledAnimations.Clear();
    }
}
