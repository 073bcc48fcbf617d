using Engine.Device;

namespace Vantor.GDPR;

/// <summary>
/// The player's data-protection settings and the two flags the device keeps: whether the player consented and
/// whether they asked to be forgotten. Reads go to the device settings until a flag is seen set, then stay cached;
/// a new instance (the asset enabled again) starts with both caches clear. Writes do not force a save of the
/// settings file: the next save of the settings takes them.
/// </summary>
public class GDPRService
{
    public const string ASKED_TO_FORGET_KEY = "ask_to_forget";
    public const string CONSENT_KEY = "consent_key";

    public bool checkGDPRAtStart = true;
    public string urlToPrivacyPolicy = "";
    public string urlToTermOfService = "";

    private bool _isAskedToForget;
    private bool _isConsentAccepted;

    /// <summary>Raised when the forget flag is written, with this service as the sender.</summary>
    public event EventHandler<GDPREventArgs> OnAskToForgetValueChanged = delegate { };

    public bool IsAskedToForget
    {
        get
        {
            if (_isAskedToForget) return true;
            if (DeviceSettings.Shared.GetInt(ASKED_TO_FORGET_KEY) != 1) return false;
            return _isAskedToForget = true;
        }
    }

    public bool IsConsentAccepted
    {
        get
        {
            if (_isConsentAccepted) return true;
            if (DeviceSettings.Shared.GetInt(CONSENT_KEY) != 1) return false;
            return _isConsentAccepted = true;
        }
    }

    public void AskedToBeForgoten(bool value)
    {
        DeviceSettings.Shared.SetInt(ASKED_TO_FORGET_KEY, value ? 1 : 0);
        _isAskedToForget = value;
        OnAskToForgetValueChanged(this, new GDPREventArgs());
    }

    public void AcceptConsent()
    {
        DeviceSettings.Shared.SetInt(CONSENT_KEY, 1);
        _isConsentAccepted = true;
    }

    public void OpenTermOfServiceLink() => NativeDevice.OpenWebViewOrURL(urlToTermOfService);

    public void OpenPrivacyPolicyLink() => NativeDevice.OpenWebViewOrURL(urlToPrivacyPolicy);
}
