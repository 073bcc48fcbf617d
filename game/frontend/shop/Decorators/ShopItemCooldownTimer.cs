/*
 * Shows or hides the waiting panel on each Refresh and, while it shows, rewrites the countdown
 * text once the whole second changes.
 */
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>While an item waits out its cooldown, a panel over its price with the time until the next one.</summary>
public class ShopItemCooldownTimer : ShopItemComponent
{
    public const string KEY_NEXT_IN = "shop/item/next_in";
    public const string REPLACER_TIME = "time";

    public SceneObject? root;
    public Label? label;

    private readonly NumberReplacer parts = new();
    private readonly TextReplacer time = new();
    /// <summary>
    /// Starts at -1, which the clamped seconds never equal, so the first text is always written.
    /// </summary>
    private long shownSeconds = -1;

    public override void Refresh()
    {
        if (shopItemView is not { } view) return;
        // A zero duration means the item has no cooldown, so it never counts as waiting.
        var waiting = view.cooldownDuration != TimeSpan.Zero && view.GetTimesCanBuy() < 1;
        if (root is not null && root.ActiveSelf != waiting) root.SetActive(waiting);
        if (!waiting || label is null) return;
        var left = view.GetTimeLeftInCooldown();
        // Rounded up, so the text does not reach zero while time remains: 59.2 seconds becomes 60,
        // which shows as 1 minute and 0 seconds under "timer_ms".
        var seconds = (long)Math.Ceiling(Math.Max(0, left.TotalSeconds));
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        label.Text = LocalizationSystem.localizer.Localize(KEY_NEXT_IN, Replacer(TimeSpan.FromSeconds(seconds)));
    }

    /// <summary>
    /// Refills and returns the same two replacers on every call, so the result must be used before
    /// the next one.
    /// </summary>
    private TextReplacer Replacer(TimeSpan span)
    {
        parts["days"] = span.Days;
        parts["hours"] = span.Hours;
        parts["minutes"] = span.Minutes;
        parts["seconds"] = span.Seconds;
        var key = span.TotalDays >= 1 ? "timer_dh" : span.TotalHours >= 1 ? "timer_hm" : span.TotalMinutes >= 1 ? "timer_ms" : "timer_s";
        time[REPLACER_TIME] = LocalizationSystem.localizer.Localize(key, parts);
        return time;
    }
}
