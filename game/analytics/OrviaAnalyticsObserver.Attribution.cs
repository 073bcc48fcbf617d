using Vantor;
using Vantor.Analytics;
using Vantor.Analytics.Attribution;

namespace Orvia.Analytics;

public partial class OrviaAnalyticsObserver
{
    public const string EVENT_ADJUST_ATTRIBUTION = "adjustAttribution";

    /// <summary>
    /// The attribution service may answer on a thread of its own: here nothing is touched but the main thread's
    /// queue, and the report is made there.
    /// </summary>
    public virtual void OnAdjustAttributionChanged(SmartDictionary? arguments)
    {
        if (Required<AttributionRecord>(arguments, AdjustApi.PARAM_ATTRIBUTION, EVENT_ADJUST_ATTRIBUTION) is not { } attribution) return;
        MainThreadDispatch.Enqueue(() => OnAdjustAttributionChanged(attribution));
    }

    /// <summary>Where the install came from: a custom event with the values the service knows, and the publisher's attribution call.</summary>
    public virtual void OnAdjustAttributionChanged(AttributionRecord attribution)
    {
        var body = new Dictionary<string, object?> { ["acquisitionChannel"] = attribution.network ?? UNKNOWN };
        if (attribution.network is not null) body["adjAttrNetwork"] = attribution.network;
        if (attribution.costCurrency is not null) body["adjAttrCostCurrency"] = attribution.costCurrency;
        if (attribution.costType is not null) body["adjAttrCostType"] = attribution.costType;
        if (attribution.creative is not null) body["adjAttrCreative"] = attribution.creative;
        if (attribution.campaign is not null) body["adjAttrCampaign"] = attribution.campaign;
        if (attribution.costAmount is { } cost) body["adjAttrCostAmount"] = cost;
        SendCustomEvent(EVENT_ADJUST_ATTRIBUTION, body);
        Publisher?.Attribution(attribution.network, attribution.adGroup, attribution.campaign, attribution.costAmount, attribution.costCurrency,
            attribution.costType, attribution.creative, GetPublisherEventProperties(EVENT_ADJUST_ATTRIBUTION));
    }
}
