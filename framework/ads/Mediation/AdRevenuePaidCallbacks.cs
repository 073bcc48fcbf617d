using Engine.Diagnostics;

namespace Vantor;

/// <summary>The ad formats whose impressions the mediation pays for, each with its own revenue-paid callback.</summary>
public enum AdFormat
{
    interstitial = 0,
    rewarded = 1,
    banner = 2,
    mediumRectangle = 3,
}

/// <summary>Told the ad unit and the paid impression: its revenue, network, unit and format.</summary>
public delegate void AdRevenuePaidHandler(string adUnitId, AdImpression impression);

/// <summary>
/// The mediation's revenue-paid callbacks, one per ad format, as the mediation SDK offers them to anyone who wants
/// a paid impression (analytics reports it as ad revenue). <see cref="AppLovinMaxApi"/> raises them on the main
/// thread, once per paid impression. They outlive a framework reset, as the SDK does: a listener removes itself
/// when it goes.
/// </summary>
public static class AdRevenuePaidCallbacks
{
    public static event AdRevenuePaidHandler? OnInterstitialAdRevenuePaidEvent;
    public static event AdRevenuePaidHandler? OnRewardedAdRevenuePaidEvent;
    public static event AdRevenuePaidHandler? OnBannerAdRevenuePaidEvent;
    public static event AdRevenuePaidHandler? OnMRecAdRevenuePaidEvent;

    /// <summary>Adds the handler to the callback of every format.</summary>
    public static void AddToAll(AdRevenuePaidHandler handler)
    {
        OnInterstitialAdRevenuePaidEvent += handler;
        OnRewardedAdRevenuePaidEvent += handler;
        OnBannerAdRevenuePaidEvent += handler;
        OnMRecAdRevenuePaidEvent += handler;
    }

    /// <summary>Removes the handler from the callback of every format; a handler never added is ignored.</summary>
    public static void RemoveFromAll(AdRevenuePaidHandler handler)
    {
        OnInterstitialAdRevenuePaidEvent -= handler;
        OnRewardedAdRevenuePaidEvent -= handler;
        OnBannerAdRevenuePaidEvent -= handler;
        OnMRecAdRevenuePaidEvent -= handler;
    }

    internal static void Raise(AdFormat format, AdImpression impression)
    {
        var handlers = format switch
        {
            AdFormat.interstitial => OnInterstitialAdRevenuePaidEvent,
            AdFormat.rewarded => OnRewardedAdRevenuePaidEvent,
            AdFormat.banner => OnBannerAdRevenuePaidEvent,
            _ => OnMRecAdRevenuePaidEvent,
        };
        if (handlers is null) return;
        // One listener that fails must not keep the impression from the others, nor break the provider's callback.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((AdRevenuePaidHandler)handler)(impression.adUnitId ?? "", impression);
            }
            catch (Exception exception)
            {
                Log.Error($"[AdRevenuePaidCallbacks] A {format} revenue listener failed: {exception.GetType().Name}: {exception.Message}");
            }
        }
    }
}
