using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The game's own rate-us popup, for devices whose platform shows no review dialog: one button to the app's
/// store page, one to the feedback page. A link that is not a safe address hides its button, so a bad remote
/// value never reaches the device's opener.
/// </summary>
public class RateUsPopup : UIEntityView
{
    // The store link's argument keeps the name the engagement scripts and debug tools already send.
    public const string PARAM_ANDROID_STORE_URL = "PARAM_FEEDBACK_STORE_URL";
    public const string PARAM_FEEDBACK_URL = "PARAM_FEEDBACK_URL";

    public string urlAndroidRateLink = "";
    public string urlFeedback = "";
    public SceneObject? rateButton;
    public SceneObject? feedbackButton;

    protected override void OnStart()
    {
        base.OnStart();
        if (arguments.GetValue<string?>(PARAM_ANDROID_STORE_URL, null) is { } store) urlAndroidRateLink = store;
        if (arguments.GetValue<string?>(PARAM_FEEDBACK_URL, null) is { } feedback) urlFeedback = feedback;
        ShowOnlyIfSafe(rateButton, urlAndroidRateLink, "store");
        ShowOnlyIfSafe(feedbackButton, urlFeedback, "feedback");
    }

    private static void ShowOnlyIfSafe(SceneObject? button, string url, string what)
    {
        if (button is null || SafeUrl.TryParse(url, out _)) return;
        Log.Warning($"[RateUsPopup] The {what} link \"{url}\" is not an https address; its button is hidden");
        button.SetActive(false);
    }

    public void RateUs() => Open(urlAndroidRateLink);

    public void GiveFeedBack() => Open(urlFeedback);

    private void Open(string url)
    {
        // The web view where a bridge has one, else the system's handler; both refuse an unsafe address.
        NativeDevice.OpenWebViewOrURL(url);
        Despawn(true);
    }
}
