using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// Points at an event's plate while the plate is outside the view: it rides a track inset from the
/// viewport's edges in the plate's direction and shows the event's icon and time left. A tap scrolls
/// the map to the plate. While the plate shows, the bubble is parked far outside the view.
/// </summary>
public class WorldMapBubble : BaseBehaviour
{
    /// <summary>Where a bubble waits while its plate is in view, in map units.</summary>
    public static readonly Vector2 Parked = new(5000f, 5000f);

    public Image? eventIconImage;
    public float distanceFromEdge = 100f;
    public Label? timerLabel;
    public WorldMapEntry? worldMapEntry;
    public RectTransform? viewport;
    public RectTransform? worldMapTransform;
    public Vector2 vectorToButton;
    public readonly NumberReplacer numbers = new();
    public Action? onClick;

    /// <summary>Seconds gathered towards the next label refresh; below zero before the first one.</summary>
    private float labelCooldown = -1f;

    private float halfWidth => ((viewport?.Rect.Width ?? 0f) * 0.5f) - distanceFromEdge;
    private float halfHeight => ((viewport?.Rect.Height ?? 0f) * 0.5f) - distanceFromEdge;

    public void Initialize(WorldMapEntry worldMapEntry, RectTransform viewport, RectTransform worldMapTransform)
    {
        this.worldMapEntry = worldMapEntry;
        this.viewport = viewport;
        this.worldMapTransform = worldMapTransform;
        vectorToButton = worldMapEntry.nameContainer?.AnchoredPosition ?? Vector2.Zero;
        SceneObject.Name = worldMapEntry.mapID + " Bubble";
        // The drawn stand-in shows at once; the preview's own icon replaces it when it is on the device.
        EventIconLoader.Load(eventIconImage, worldMapEntry.mapID, nameof(WorldMapBubble), quietWhenNotOnDevice: true);
        SceneObject.SetActive(true);
    }

    public void Click() => onClick?.Invoke();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        onClick = null;
    }

    protected override void OnLateUpdate()
    {
        UpdatePosition();
        UpdateTimer();
    }

    public void UpdatePosition()
    {
        if (worldMapEntry is null || worldMapTransform is null || SceneObject.GetRectTransform() is not { } rect) return;
        var entry = worldMapEntry.SceneObject.RequireRectTransform().AnchoredPosition;
        rect.AnchoredPosition = Place(worldMapTransform.AnchoredPosition, entry + vectorToButton, halfWidth, halfHeight);
    }

    /// <summary>
    /// The bubble's place in the map for a map at <paramref name="map"/> and a plate at <paramref name="plate"/>
    /// (map units): on the top or bottom track where the ray to the plate meets it within the width, else on a
    /// side track; parked while the plate lies inside the tracks. A plate on a track line counts as outside.
    /// </summary>
    public static Vector2 Place(Vector2 map, Vector2 plate, float halfWidth, float halfHeight)
    {
        var p = map + plate;
        var angle = MathF.Atan2(p.Y, p.X);
        if (MathF.Abs(p.Y) >= halfHeight)
        {
            var h = HorizontalIfClampedToVertical(angle, halfHeight);
            if (h <= halfWidth) return new Vector2((h * Sign(p.X)) - map.X, (halfHeight * Sign(p.Y)) - map.Y);
        }
        else if (MathF.Abs(p.X) < halfWidth)
        {
            return Parked;
        }
        var v = VerticalIfClampedToHorizontal(angle, halfWidth);
        return new Vector2((halfWidth * Sign(p.X)) - map.X, (v * Sign(p.Y)) - map.Y);
    }

    private static float Sign(float x) => x >= 0f ? 1f : -1f;

    public static float HorizontalIfClampedToVertical(float angle, float halfHeight)
    {
        var hypotenuse = halfHeight / MathF.Sin(angle);
        // Rounding at a right angle can leave a hair below zero; the distance is then none, not NaN.
        return MathF.Sqrt(MathF.Max(0f, (hypotenuse * hypotenuse) - (halfHeight * halfHeight)));
    }

    public static float VerticalIfClampedToHorizontal(float angle, float halfWidth)
    {
        var hypotenuse = halfWidth / MathF.Cos(angle);
        return MathF.Sqrt(MathF.Max(0f, (hypotenuse * hypotenuse) - (halfWidth * halfWidth)));
    }

    /// <summary>The key of the bubble's time left: days and hours, hours and minutes, else minutes and seconds.</summary>
    public static string TimerKey(TimeSpan span) => span.TotalDays >= 1 ? "timer_dh" : span.TotalHours >= 1 ? "timer_hm" : "timer_ms";

    public void UpdateTimer()
    {
        if (labelCooldown >= 0f)
        {
            labelCooldown += Time.DeltaTime;
            if (labelCooldown < 1f) return;
        }
        labelCooldown = 0f;
        if (TimeSystem.trustedTime is not { } now || worldMapEntry?.eventObject is not { } eventObject) return;
        var span = eventObject.EventEndDate - now;
        numbers.AddDefaultTimeSpanKeys(span);
        if (timerLabel is not null) timerLabel.Text = LocalizationSystem.localizer.Localize(TimerKey(span), numbers);
    }
}
