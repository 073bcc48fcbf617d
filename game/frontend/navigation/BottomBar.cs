/*
 * Points the bar's event icons at art from the current airport's preview bundle when the view
 * starts. Icons keep the sprite they already have at the default airport, without an airport ID or
 * without an asset system.
 */
using Engine.Assets;
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>The bottom bar's view: its tab bar, and event icons that show the event airport's art away from home.</summary>
public class BottomBar : UIEntityView
{
    public const string EVENT_ICON = "event_icon";
    public const string PREVIEW_BUNDLE_FORMAT = "airports/{0}_preview";

    public TabController? tabController;
    public List<Image?> eventIcons = [];

    protected override void OnStart()
    {
        base.OnStart();
        var airportID = GameState.current.currentAirportID;
        if (HashedString.IsNullOrEmpty(airportID) || airportID == GameState.DefaultAirportID || AssetBundleSystem.instance is not { } bundles) return;
        // An airport ID of "abc" gives "airports/abc_preview".
        var bundle = string.Format(PREVIEW_BUNDLE_FORMAT, airportID);
        foreach (var icon in eventIcons)
        {
            if (icon is null) continue;
            bundles.LoadAsset<Sprite>(bundle, EVENT_ICON, nameof(BottomBar), sprite =>
            {
                // The sprite arrives through a callback, and the icon may be gone by the time it
                // runs.
                if (sprite is not null && icon.IsAlive) icon.Sprite = sprite;
            });
        }
    }
}
