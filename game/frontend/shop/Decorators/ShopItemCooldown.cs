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

    /// <summary>The next refresh checks the stacks and time left even before its timed check is due.</summary>
    public void CheckAtNextRefresh() => nextUpdate = DateTime.MinValue;

    public override void Refresh()
    {
        if (shopItemView is not { } view) return;
        var now = DeviceClock.utcNow;
        if (now < nextUpdate) return;
        var count = view.GetTimesCanBuy();
        var left = view.GetTimeLeftInCooldown();
        if (canvasGroup is not null) canvasGroup.Alpha = left > TimeSpan.Zero ? 1f : 0f;
        if (timerLabel is not null) timerLabel.Text = TimerText(left);
        if (countLabel is not null) countLabel.Text = CountText(count);
        // The largest int is what an item without a cooldown reports: it has no count to show.
        countRoot?.SetActive(count >= 1 && count < int.MaxValue);
        // Set before the tile redraws, which refreshes this component again.
        nextUpdate = now.AddSeconds(updateLatency);
        var changed = lastCount is { } before && before != count;
        lastCount = count;
        if (changed) view.Refresh();
    }

    // Every tile checks every second, and most wait for nothing (no time left) or show the same count: a
    // text is made again only when what it is made from changes. The timer texts show whole units, so the
    // whole seconds left decide them, with the key's text as the language reads it.
    private long shownSeconds = long.MinValue;
    private string? shownFormat;
    private string? shownLocale;
    private string shownTimer = "";
    private int shownCount = int.MinValue;
    private string? shownCountLocale;
    private string shownCountText = "";

    private string TimerText(TimeSpan left)
    {
        var localizer = LocalizationSystem.localizer;
        var key = left.TotalDays >= 1 ? localizationKeyDays : localizationKeyHours;
        var format = localizer[key];
        var locale = localizer.currentLocale;
        var seconds = left.Ticks / TimeSpan.TicksPerSecond;
        if (seconds == shownSeconds && string.Equals(format, shownFormat, StringComparison.Ordinal)
            && string.Equals(locale, shownLocale, StringComparison.Ordinal)) return shownTimer;
        ShopItemTimeParts.Fill(numbers, left);
        shownTimer = localizer.Localize(key, numbers);
        (shownSeconds, shownFormat, shownLocale) = (seconds, format, locale);
        return shownTimer;
    }

    private string CountText(int count)
    {
        var localizer = LocalizationSystem.localizer;
        var locale = localizer.currentLocale;
        if (count == shownCount && string.Equals(locale, shownCountLocale, StringComparison.Ordinal)) return shownCountText;
        shownCountText = localizer.FormatNumber(count, "F0");
        (shownCount, shownCountLocale) = (count, locale);
        return shownCountText;
    }
}
