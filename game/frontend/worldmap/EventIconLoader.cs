using System.Globalization;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.UI;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Frontend;

/// <summary>
/// Shows an airport's event icon in an image: the coloured stand-in at once, then the "event_icon" sprite of
/// the airport's preview bundle once it arrives. The home airport has no preview bundle and keeps its drawing.
/// </summary>
public static class EventIconLoader
{
    public const string EVENT_ICON = "event_icon";
    public const string PREVIEW_BUNDLE_FORMAT = "airports/{0}_preview";

    /// <summary>Children of the icon's ring drawn over the stand-in; hidden when the real icon shows.</summary>
    public const string DRAWN_STAND_IN = "Drawn";

    /// <summary>
    /// Colours the icon for the airport and asks its preview bundle for the real one. A bundle that is not
    /// catalogued or lacks the icon is logged once for this icon, and the coloured one stays.
    /// </summary>
    /// <param name="quietWhenNotOnDevice">For icons shown before the event is downloaded (the map's plates and bubbles): a preview not on the device yet is expected, not logged.</param>
    public static void Load(Image? icon, string? airportID, string owner, bool quietWhenNotOnDevice = false)
    {
        if (icon is null || !icon.IsAlive) return;
        icon.Sprite = null;
        icon.Color = WorldMapPalette.EventColour(airportID);
        ShowStandIn(icon, true);
        if (string.IsNullOrEmpty(airportID) || airportID == OrviaEventTagCategory.REGIONAL_AIRPORT_ID) return;
        var bundle = string.Format(CultureInfo.InvariantCulture, PREVIEW_BUNDLE_FORMAT, airportID);
        // Only a bundle that is built in or downloaded is asked for, so an unsafe or mistyped airport id loads nothing.
        if (!ShopItemView.IsPlainAssetName(airportID) || !IsBundleOnDevice(bundle))
        {
            if (quietWhenNotOnDevice && ShopItemView.IsPlainAssetName(airportID)) return;
            Log.Warning($"[{owner}] No preview bundle \"{bundle}\" for the event icon; the drawn icon stays");
            return;
        }

        var loader = icon.SceneObject.GetComponent<AssetBundledImage>() ?? icon.SceneObject.AddComponent<AssetBundledImage>();
        loader.image ??= icon;
        loader.LoadImage(bundle, EVENT_ICON, null, sprite =>
        {
            if (!icon.IsAlive) return;
            if (sprite is null)
            {
                Log.Warning($"[{owner}] The bundle \"{bundle}\" has no \"{EVENT_ICON}\"; the drawn icon stays");
                return;
            }

            icon.Color = Color.White;
            ShowStandIn(icon, false);
        });
    }

    /// <summary>Whether the bundle ships with the game or its download is in the sideloader's cache.</summary>
    public static bool IsBundleOnDevice(string bundleID) =>
        ShopItemView.IsCataloguedBundle(bundleID) || SideloaderCache.instance?.IsAssetCachedAndNewer(bundleID) == true;

    private static void ShowStandIn(Image icon, bool shown) => icon.SceneObject.Parent?.FindChild(DRAWN_STAND_IN)?.SetActive(shown);
}
