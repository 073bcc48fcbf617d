using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The stacks an item holds and the time until the next one comes back. Checked on the device clock every
/// <see cref="updateLatency"/> seconds; a change in the count redraws the whole tile, so its price follows.
/// </summary>
public class ShopItemCooldown : ShopItemComponent
{
    public string localizationKeyHours = "shop/timer/hours";
    public string localizationKeyDays = "shop/timer/days";
    public CanvasGroup? canvasGroup;
    public Label? timerLabel;
    public Label? countLabel;
    public SceneObject? countRoot;

    /// <summary>Seconds between checks.</summary>
    public float updateLatency = 15f;

    private readonly NumberReplacer numbers = new();
    private DateTime nextUpdate = DateTime.MinValue;
    private int? lastCount;

    public override void Refresh()
    {
        if (shopItemView is not { } view) return;
        var now = DeviceClock.utcNow;
        if (now < nextUpdate) return;
        var count = view.GetTimesCanBuy();
        var left = view.GetTimeLeftInCooldown();
        if (canvasGroup is not null) canvasGroup.Alpha = left > TimeSpan.Zero ? 1f : 0f;
        ShopItemTimeParts.Fill(numbers, left);
        if (timerLabel is not null)
            timerLabel.Text = LocalizationSystem.localizer.Localize(left.TotalDays >= 1 ? localizationKeyDays : localizationKeyHours, numbers);
        if (countLabel is not null) countLabel.Text = LocalizationSystem.localizer.FormatNumber(count, "F0");
        // The largest int is what an item without a cooldown reports: it has no count to show.
        countRoot?.SetActive(count >= 1 && count < int.MaxValue);
        // Set before the tile redraws, which refreshes this component again.
        nextUpdate = now.AddSeconds(updateLatency);
        var changed = lastCount is { } before && before != count;
        lastCount = count;
        if (changed) view.Refresh();
    }
}
