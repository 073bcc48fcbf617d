using Engine.Animation;
using Engine.Mathematics;
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia;

/// <summary>
/// The plane that lands on the map: its animator flies it in on "StartAnim", and the clip's events report
/// the touchdown and the end of the landing and play the two plane sounds while the map is shown.
/// </summary>
public class AirportAircraftPoolableObject : PoolableObject
{
    public const string PARAM_START_ANIM = "StartAnim";
    public const string STATE_IDLE = "Idle";
    public const string SOUND_INCOMING = "{118aa4e4-3ed5-48f1-b755-ff1517cf24d6}";
    public const string SOUND_LANDING = "{b508698a-00e7-4eca-9f71-4afa71bf1aba}";

    public Animator? animator;

    /// <summary>The plane's livery, its shadow in flight and its shadow on the runway.</summary>
    public Image? planeImage, planeShadow, planeShadowLanding;

    /// <summary>Whether the map is the screen shown, for the sounds; none plays them always.</summary>
    public Func<bool>? isOnMap;

    public AircraftIconSprite? sprite { get; private set; }

    public event Action? OnLandingFinish;

    public event Action? OnAirplaneTouchGround;

    public void Init(AircraftIconSprite planeSprite)
    {
        sprite = planeSprite;
        if (planeImage is not null) planeImage.Color = planeSprite.Livery;
        if (planeShadow is not null) planeShadow.Color = Color.Black.WithAlpha(0.22f);
        if (planeShadowLanding is not null) planeShadowLanding.Color = Color.Black.WithAlpha(0.3f);
    }

    public void AnimationLandingEnd() => OnLandingFinish?.Invoke();

    public void AnimationPlaneTouchGround() => OnAirplaneTouchGround?.Invoke();

    public void PlayPlaneIncomingSound() => PlayIfOnMap(SOUND_INCOMING);

    public void PlayPlaneLandingSound() => PlayIfOnMap(SOUND_LANDING);

    public void PlayIfOnMap(string eventID)
    {
        if (isOnMap is not null && !isOnMap()) return;
        if (ServiceProvider.DefaultProvider.TryGetService<IUISoundPlayer>(out var sounds)) sounds!.PlaySound(eventID);
    }
}

/// <summary>An aircraft's small icon, drawn in code: the plane seen from above in the aircraft's own livery.</summary>
public sealed record AircraftIconSprite(string IconID)
{
    public Color Livery
    {
        get
        {
            // Summed in a loop: a query over the string boxed its enumerator at every landing.
            var sum = 23;
            foreach (var c in IconID) sum = (sum * 31) + c;
            var hue = (uint)sum % 5;
            return hue switch
            {
                0 => Color.FromBytes(28, 126, 214),
                1 => Color.FromBytes(224, 49, 49),
                2 => Color.FromBytes(12, 166, 120),
                3 => Color.FromBytes(247, 103, 7),
                _ => Color.FromBytes(112, 72, 232),
            };
        }
    }

    /// <summary>The icon of an aircraft icon id ("aircraft_…"); none for any other id.</summary>
    public static AircraftIconSprite? Load(string? iconID) =>
        iconID is not null && iconID.StartsWith("aircraft_", StringComparison.Ordinal) ? new AircraftIconSprite(iconID) : null;
}
