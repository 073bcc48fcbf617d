/*
 * Passes two optional strings to IOfferwallProvider.ShowOfferwall; both start null.
 */
namespace Vantor;

public sealed class OfferwallRequest
{
    public string? placementID;
    public string? analyticsContext;
}
