using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The time left in an item's sale window, in days, hours or minutes, on the game's trusted clock. Checked
/// every <see cref="updateLatency"/> seconds while an hour or more is left, then every second.
/// </summary>
public class ShopItemTimer : ShopItemComponent
{
    public string localizationKeyMinutes = "shop/timer/minutes";
    public string localizationKeyHours = "shop/timer/hours";
    public string localizationKeyDays = "shop/timer/days";
    public CanvasGroup? canvasGroup;
    public Label? label;

    /// <summary>Seconds between checks while an hour or more is left.</summary>
    public float updateLatency = 15f;

    public bool toggleObjectActive;

    private readonly NumberReplacer numbers = new();
    private DateTime nextUpdate = DateTime.MinValue;

    public override void Refresh()
    {
        if (TimeSystem.trustedTime is not { } now || now < nextUpdate) return;
        if (shopItem?.timeWindow is { } window && window.GetNextInvalidTime(now) is { } end)
        {
            var left = end - now;
            var shown = left > TimeSpan.Zero;
            if (canvasGroup is not null) canvasGroup.Alpha = shown ? 1f : 0f;
            ShopItemTimeParts.Fill(numbers, left);
            if (toggleObjectActive) SceneObject.SetActive(shown);
            var key = left.TotalDays >= 1 ? localizationKeyDays : left.TotalHours >= 1 ? localizationKeyHours : localizationKeyMinutes;
            if (label is not null) label.Text = LocalizationSystem.localizer.Localize(key, numbers);
            nextUpdate = now.AddSeconds(left.TotalHours >= 1 ? updateLatency : 1);
            return;
        }
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        if (toggleObjectActive) SceneObject.SetActive(false);
    }
}
