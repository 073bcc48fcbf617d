using Orvia.Analytics;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The consent popup of the first start: the data-protection notice with its two pages and the accept button.
/// The consent system counts the popup's closing, however it happens, as the player's consent.
/// </summary>
public class GDPRConsentPopup : UIEntityView
{
    public void Accept() => Despawn(true);

    public void OpenPrivacyPolicy() => OrviaGDPRSystem.instance?.OpenPrivacyPolicyLink();

    public void OpenTermsOfService() => OrviaGDPRSystem.instance?.OpenTermOfServiceLink();
}
