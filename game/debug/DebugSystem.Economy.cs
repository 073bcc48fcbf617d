using System.Xml;
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.Offers;
using Vantor.Sideloading;

namespace Orvia;

/// <summary>The category "Economy": pop-in rewards, offers, the staff shop's rotation and the ads.</summary>
public partial class DebugSystem
{
    public const string UNLOCK_PIR = "Unlock PIR";
    public const string FORCE_PIR = "Force PIR";
    public const string CHECK_OFFER_REMINDERS = "Check offer reminders";
    public const string TRIGGER_TEST_OFFER = "Trigger Test Offer";
    public const string FORCE_STAFF_RESTOCK = "Force staff restock";
    public const string CHANGE_STAFF_PRICE = "Change staff price";
    public const string SHOW_REWARDED_VIDEO = "Show Rewarded Video";
    public const string SHOW_INTERSTITIAL = "Show Interstitial";

    public const string ANY_PIR = "Any";
    public const string MESSAGE_FORCE_ROTATE_STAFF = "force_rotate_staff";
    public const string MESSAGE_FORCE_CHANGE_STAFF_PRICE = "force_change_staff_price";
    public const string OFFERS_FOLDER = "Offers/";
    public const string NO_USABLE_OFFER = "[DebugSystem] No usable offer";

    /// <summary>The origin and reason the ads shown from the menu are reported with.</summary>
    public const string AD_ANALYTICS_SOURCE = "Debugger";

    private static void RegisterEconomy(DebugUI? menu)
    {
        menu.AddAction(CATEGORY_ECONOMY, UNLOCK_PIR, () => LockedContentSystem.instance?.UnlockContent(PIRSystem.PIR_CONTENT_LOCK_ID));
        // The models of this run, read when the row is pressed.
        var models = PIRSystem.instance?.models ?? [];
        menu.AddMultiAction(CATEGORY_ECONOMY, FORCE_PIR, PIROptions(models), ForcePIR, true);
        var offers = OfferService.instance;
        menu.AddAction(CATEGORY_ECONOMY, CHECK_OFFER_REMINDERS, () => offers?.CheckForRemindersOrLastChance());
        menu.AddMultiAction(CATEGORY_ECONOMY, TRIGGER_TEST_OFFER, GetTestOfferIDs(), TriggerTestOffer, false);
        menu.AddAction(CATEGORY_ECONOMY, FORCE_STAFF_RESTOCK, () => Messenger.Dispatch(MESSAGE_FORCE_ROTATE_STAFF));
        menu.AddAction(CATEGORY_ECONOMY, CHANGE_STAFF_PRICE, () => Messenger.Dispatch(MESSAGE_FORCE_CHANGE_STAFF_PRICE));
        menu.AddAction(CATEGORY_ECONOMY, SHOW_REWARDED_VIDEO, ShowRewardedVideo);
        menu.AddAction(CATEGORY_ECONOMY, SHOW_INTERSTITIAL, ShowInterstitial);
    }

    private static IEnumerable<string> PIROptions(IReadOnlyList<PIRModel> models)
    {
        yield return ANY_PIR;
        foreach (var model in models)
            if (model.id is { } id) yield return id.ToString();
    }

    /// <summary>"Any" picks one the usual way; an id queues that reward at once.</summary>
    private static void ForcePIR(string id)
    {
        if (PIRSystem.instance is not { } pirs) return;
        if (id == ANY_PIR) pirs.PresentPIR();
        else pirs.ForcePIR(id);
    }

    /// <summary>The offers held locally, named without their folder.</summary>
    public static IEnumerable<string> GetTestOfferIDs()
    {
        var loader = new SideloaderAssetLoaderService(new SideloaderAssetLoaderConfiguration());
        foreach (var id in loader.GetIDsForLocalAssets())
            if (id.StartsWith(OFFERS_FOLDER, StringComparison.Ordinal)) yield return id.Replace(OFFERS_FOLDER, "", StringComparison.Ordinal);
    }

    /// <summary>Adds the local offer asset of that id as a held offer; one that does not read is refused with a logged error.</summary>
    public static void TriggerTestOffer(string id)
    {
        var text = AssetLoader.exists ? AssetLoader.instance!.LoadAsset<TextAsset>(OFFERS_FOLDER + id)?.text : null;
        Offer? offer = null;
        try
        {
            if (text is not null) offer = Vantor.XmlSerializer.DeserializeObject<Offer>(text, "Offer");
        }
        catch (Exception e) when (e is XmlException or FormatException or InvalidOperationException)
        {
            // An unreadable asset is outside input like any download: refused, never thrown out of the row.
            Log.Error($"{NO_USABLE_OFFER}: {e.Message}");
            return;
        }
        if (offer is null)
        {
            Log.Error(NO_USABLE_OFFER);
            return;
        }
        OfferService.instance?.AddOffer(offer);
    }

    private static void ShowRewardedVideo() =>
        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest { analyticsOrigin = AD_ANALYTICS_SOURCE, analyticsReason = AD_ANALYTICS_SOURCE });

    private static void ShowInterstitial() =>
        AdvertisementService.ShowInterstitial(new InterstitialRequest { analyticsOrigin = AD_ANALYTICS_SOURCE, analyticsReason = AD_ANALYTICS_SOURCE });
}
