using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The picture of the aircraft variant a tile sells: its portrait (or its small icon) from the current
/// airport's bundle when that bundle is listed, and the variant drawn in code on <see cref="holder"/>.
/// </summary>
public class ShopItemAircraftImage : ShopItemComponent
{
    public AssetBundledImage? assetBundledImage;
    public bool isPortrait = true;

    /// <summary>Where the variant is drawn; without one only the bundle picture is used.</summary>
    public SceneObject? holder;

    /// <summary>Elements the drawn variant stands in for, such as a tile's general picture; hidden once it is drawn.</summary>
    public List<SceneObject> replacedElements = [];

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        if (ShopItemAircraftItem.FirstKnown(shopItem.GetPurchasable()) is not { } details || ShopItemAircraftItem.Variant(details) is not { } variant) return;
        if (holder is not null)
        {
            AircraftIconArt.Draw(holder, details.aircraftModel, variant);
            foreach (var element in replacedElements) element?.SetActive(false);
        }
        var assetID = isPortrait ? variant.portraitID : variant.iconID;
        if (assetBundledImage is null || string.IsNullOrEmpty(variant.portraitID) || GameState.current.currentAirportID is not { } airportID) return;
        var bundleID = "airports/" + airportID.originalString;
        if (!ShopItemView.IsPlainAssetName(assetID) || !ShopItemView.IsCataloguedBundle(bundleID))
        {
            Log.Warning($"[ShopItemAircraftImage] No picture \"{assetID}\" in \"{bundleID}\" for \"{shopItem.id}\"");
            return;
        }
        // The bundle picture, where the airport has one, replaces the drawn variant.
        assetBundledImage.LoadImage(bundleID, assetID!, null, null, optional: true);
    }

    public override void Refresh()
    {
    }
}
