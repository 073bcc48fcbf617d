using Engine.Animation;
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;

namespace Orvia;

/// <summary>
/// The pooled object of a build on the map: its animator plays the cloud puffs on "StartBuilding" and the
/// god rays on "StartGodRay", and its trigger reports the end of each. Back in its pool it hides what the
/// last build showed, so a reused object starts without a multiplier label.
/// </summary>
public class AirportBuildingPoolableObject : PoolableObject
{
    public const string TRIGGER_START_BUILDING = "StartBuilding";
    public const string TRIGGER_START_GOD_RAY = "StartGodRay";

    public Animator? animator;
    public List<SceneObject> turnOffOnEnterPool = [];
    public List<SceneObject> turnOnOnEnterPool = [];
    public Label? newFacilityMultiplierLabel;

    public AnimationTrigger? Trigger => GetComponent<AnimationTrigger>();

    public override void OnEnterPool()
    {
        base.OnEnterPool();
        foreach (var obj in turnOffOnEnterPool) obj.SetActive(false);
        foreach (var obj in turnOnOnEnterPool) obj.SetActive(true);
    }
}
