/*
 * Carries one interstitial request; AppLovinMaxApi replaces a null placementID with its default ad
 * unit.
 */
namespace Vantor;

public sealed class InterstitialRequest
{
    public string? placementID;
    public string? analyticsOrigin;
    public string? analyticsReason;
    public Action<InterstitialResponse>? callback;
}
