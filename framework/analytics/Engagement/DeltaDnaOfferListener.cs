using Engine.Diagnostics;
using Vantor.Offers;

namespace Vantor;

/// <summary>
/// Turns an engagement's offer request cascade (XML under <see cref="orcParameterKey"/>) into an offer. An
/// engagement whose cascade gives no offer is vetoed, so nothing that promised an offer is shown without one.
/// </summary>
public class DeltaDnaOfferListener : BaseBehaviour
{
    public string orcParameterKey = "offers";

    /// <summary>An engagement's cascade longer than this is refused unread: it comes from outside the game.</summary>
    public const int MaxCascadeCharacters = 64 * 1024;

    protected override void OnStart()
    {
        if (!DeltaDnaApi.exists)
        {
            Log.Error("[DeltaDnaOfferListener] Cannot find DeltaDnaApi");
            return;
        }
        DeltaDnaApi.instance!.onParameterEngagement += OnParameterEngagement;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (DeltaDnaApi.exists) DeltaDnaApi.instance!.onParameterEngagement -= OnParameterEngagement;
    }

    public bool OnParameterEngagement(Dictionary<string, object?> parameters)
    {
        if (!parameters.TryGetValue(orcParameterKey, out var value) || value is not string xml) return true;
        if (xml.Length > MaxCascadeCharacters)
        {
            Log.Error($"[DeltaDnaOfferListener] The ORC payload is {xml.Length} characters, more than {MaxCascadeCharacters}; it is not read");
            return false;
        }
        try
        {
            // The cascade's reader refuses document types, oversized and deeply nested texts, with an error logged.
            var cascade = OfferRequestCascade.FromXml(xml);
            if (cascade is null) return false;
            Log.Info("[DeltaDnaOfferListener] Received an ORC payload");
            var offer = cascade.PickOffer();
            if (offer is null)
            {
                Log.Warning("[DeltaDnaOfferListener] No offer was chosen from the ORC");
                return false;
            }
            Log.Info($"[DeltaDnaOfferListener] Chose the offer \"{offer.id}\" from the ORC");
            if (!OfferService.exists)
            {
                Log.Error("[DeltaDnaOfferListener] The offer service is not running; the offer was not added");
                return false;
            }
            OfferService.instance!.AddOffer(offer);
            return true;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[DeltaDnaOfferListener] Could not add the offer of an engagement");
            return false;
        }
    }
}
