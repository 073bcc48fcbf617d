using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Vantor.Analytics.Attribution;

namespace Platform.Services;

/// <summary>
/// The desktop's stand-in for the attribution service: its start, events and ad revenue are written to the
/// analytics file. As the real service does, it answers the start with the install's attribution on a thread of
/// its own (a desktop install is organic), and refuses event tokens that are not six lower-case letters and digits.
/// </summary>
public sealed partial class DesktopAttributionService(AnalyticsEventFile file) : IAttributionService
{
    public const string ConsumerName = "adjust";

    /// <summary>What the desktop install is attributed to.</summary>
    public static readonly AttributionRecord Organic = new("Organic", null, null, null, null, null, null);

    private int started;
    private Action<AttributionRecord>? attributionCallback;

    public bool isStarted => Volatile.Read(ref started) == 1;

    /// <summary>The answer to the start, once it has been delivered; tests wait on it.</summary>
    public Task? attributionDelivered { get; private set; }

    public void Start(AttributionStartOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.appToken))
        {
            Log.Error("[DesktopAttributionService] Not started: the app token is empty");
            return;
        }
        if (Interlocked.Exchange(ref started, 1) == 1)
        {
            Log.Warning("[DesktopAttributionService] Already started; the second start is ignored");
            return;
        }
        file.Append(ConsumerName, "start", new Dictionary<string, object?>
        {
            // The app token identifies the studio's app: not written whole.
            ["app_token"] = Shortened(options.appToken),
            ["environment"] = options.environment.ToString(),
            ["verbose_log"] = options.verboseLog,
            ["send_in_background"] = options.sendInBackground,
            ["needs_cost"] = options.needsCost,
        });
        attributionCallback = options.onAttributionChanged;
        if (attributionCallback is not null) attributionDelivered = DeliverAttribution(Organic);
    }

    /// <summary>
    /// Tells the started game of a changed attribution (a re-attributed install, a campaign's cost known later),
    /// from a worker thread as the real service does; nothing before the start or without a callback.
    /// </summary>
    public Task DeliverAttribution(AttributionRecord attribution)
    {
        if (attributionCallback is not { } callback)
        {
            Log.Warning("[DesktopAttributionService] No attribution delivered: the service has not been started with a callback");
            return Task.CompletedTask;
        }
        return Task.Run(() =>
        {
            file.Append(ConsumerName, "attributionChanged", new Dictionary<string, object?> { ["network"] = attribution.network });
            callback(attribution);
        });
    }

    public void TrackEvent(AttributionEvent trackedEvent)
    {
        if (string.IsNullOrEmpty(trackedEvent.token)) return;
        if (!isStarted)
        {
            Log.Warning($"[DesktopAttributionService] Event \"{trackedEvent.token}\" tracked before the start is dropped");
            return;
        }
        if (!EventToken().IsMatch(trackedEvent.token))
        {
            Log.Error($"[DesktopAttributionService] Event token \"{trackedEvent.token}\" is not six lower-case letters and digits; not sent");
            return;
        }
        file.Append(ConsumerName, "trackEvent", new Dictionary<string, object?>
        {
            ["token"] = trackedEvent.token,
            ["revenue"] = trackedEvent.revenue,
            ["currency"] = trackedEvent.currency,
            ["transaction_id"] = trackedEvent.transactionId,
        });
    }

    public void TrackAdRevenue(AdRevenueRecord revenue)
    {
        if (!isStarted)
        {
            Log.Warning("[DesktopAttributionService] Ad revenue tracked before the start is dropped");
            return;
        }
        file.Append(ConsumerName, "trackAdRevenue", new Dictionary<string, object?>
        {
            ["source"] = revenue.source,
            ["revenue"] = revenue.revenue,
            ["currency"] = revenue.currency,
            ["network"] = revenue.network,
            ["ad_unit"] = revenue.adUnit,
            ["placement"] = revenue.placement,
        });
    }

    private static string Shortened(string secret) => secret.Length <= 4 ? "…" : secret[..4] + "…";

    [GeneratedRegex("^[a-z0-9]{6}$")]
    private static partial Regex EventToken();
}
