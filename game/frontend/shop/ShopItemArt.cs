using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Orvia.Economy;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The pictures of what the shop sells, painted from panels and the currency icons: a currency's coin, a
/// time warp's clock, a crate with straps for a gachapon pull, the aircraft for an aircraft, a "no ads"
/// roundel for the ad remover and a ribboned gift box for a bundle.
/// </summary>
public static class ShopItemArt
{
    public static readonly Color Strap = Color.FromBytes(255, 214, 90);
    private static readonly Color CrateShade = Color.FromBytes(0, 0, 0, 60);

    /// <summary>Draws the picture of the reward into <paramref name="holder"/>, sized to it.</summary>
    public static void Draw(SceneObject holder, Awardable? reward, Color tint, string? aircraftID = null)
    {
        var size = holder.RequireRectTransform().SizeDelta.X;
        switch (reward?.kind?.originalString)
        {
            case nameof(AwardableKind.currency):
                Icon(holder, CurrencyIcons.For(reward!.Value.components is { Length: > 0 } c ? c[0] : null, size));
                break;
            case nameof(AwardableKind.inventoryItem):
                Icon(holder, CurrencyIcons.For(CurrencyIcons.TimeWarp, size));
                break;
            case nameof(AwardableKind.gachaponPull) or nameof(AwardableKind.cardUIGachaponPull):
                Crate(holder, size, tint);
                break;
            case nameof(AwardableKind.aircraft):
                Aircraft(holder, aircraftID, reward);
                break;
            case nameof(AwardableKind.adRemover):
                NoAds(holder, size);
                break;
            default:
                Gift(holder, size, tint);
                break;
        }
    }

    public static void Icon(SceneObject holder, Engine.Assets.Sprite sprite)
    {
        var image = Stretch("Icon", holder).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
    }

    /// <summary>A wooden-looking crate in the tile's colour, with a lid, two gold straps and a lock.</summary>
    public static void Crate(SceneObject holder, float size, Color tint)
    {
        var body = Color.Lerp(tint, Color.Black, 0.15f);
        var lid = Color.Lerp(tint, Color.White, 0.25f);
        Panel(Place("Crate Shadow", holder, 0f, size * 0.84f, size * 0.82f, size * 0.1f), CrateShade, size * 0.05f);
        Panel(Place("Crate Body", holder, 0f, size * 0.34f, size * 0.8f, size * 0.54f), body, size * 0.08f);
        Panel(Place("Crate Lid", holder, 0f, size * 0.16f, size * 0.88f, size * 0.24f), lid, size * 0.08f);
        Panel(Place("Lid Shine", holder, 0f, size * 0.18f, size * 0.78f, size * 0.07f), Color.White.WithAlpha(0.35f), size * 0.035f);
        Panel(Place("Strap Left", holder, -size * 0.22f, size * 0.16f, size * 0.1f, size * 0.72f), Strap, size * 0.02f);
        Panel(Place("Strap Right", holder, size * 0.22f, size * 0.16f, size * 0.1f, size * 0.72f), Strap, size * 0.02f);
        Panel(Place("Lock", holder, 0f, size * 0.32f, size * 0.2f, size * 0.2f), Strap, size * 0.05f);
        Panel(Place("Keyhole", holder, 0f, size * 0.38f, size * 0.06f, size * 0.08f), Color.FromBytes(90, 60, 20), size * 0.03f);
    }

    /// <summary>A gift box with a ribbon and a bow.</summary>
    public static void Gift(SceneObject holder, float size, Color tint)
    {
        var box = Color.Lerp(tint, Color.White, 0.1f);
        Panel(Place("Gift Shadow", holder, 0f, size * 0.86f, size * 0.8f, size * 0.08f), CrateShade, size * 0.04f);
        Panel(Place("Gift Box", holder, 0f, size * 0.38f, size * 0.76f, size * 0.5f), box, size * 0.06f);
        Panel(Place("Gift Lid", holder, 0f, size * 0.26f, size * 0.86f, size * 0.18f), Color.Lerp(box, Color.White, 0.2f), size * 0.05f);
        Panel(Place("Ribbon", holder, 0f, size * 0.26f, size * 0.14f, size * 0.62f), Strap, 0f);
        Panel(Place("Bow Left", holder, -size * 0.12f, size * 0.1f, size * 0.22f, size * 0.18f), Strap, size * 0.09f);
        Panel(Place("Bow Right", holder, size * 0.12f, size * 0.1f, size * 0.22f, size * 0.18f), Strap, size * 0.09f);
        Panel(Place("Bow Knot", holder, 0f, size * 0.15f, size * 0.12f, size * 0.12f), Color.Lerp(Strap, Color.Black, 0.15f), size * 0.06f);
    }

    /// <summary>A red roundel with "NO ADS" across a white bar.</summary>
    public static void NoAds(SceneObject holder, float size)
    {
        Panel(Place("Roundel Shadow", holder, 0f, size * 0.12f, size * 0.84f, size * 0.84f), CrateShade, size * 0.42f);
        Panel(Place("Roundel", holder, 0f, size * 0.08f, size * 0.84f, size * 0.84f), Color.FromBytes(230, 57, 70), size * 0.42f);
        Panel(Place("Roundel Rim", holder, 0f, size * 0.16f, size * 0.68f, size * 0.68f), Color.FromBytes(255, 255, 255, 60), size * 0.34f);
        var bar = Place("Bar", holder, 0f, size * 0.38f, size * 0.7f, size * 0.24f);
        Panel(bar, Color.White, size * 0.06f);
        Text(Stretch("Text", bar), LocalizationSystem.localizer.Localize("shop/art/no_ads"), GameFonts.Title, size * 0.15f, Color.FromBytes(200, 40, 55)).ShrinkToFit();
    }

    /// <summary>
    /// The aircraft on a pale disc: the variant the reward names (an aircraft deal's premium rank), else the
    /// item's aircraft in its first premium look; a gift when the aircraft is unknown.
    /// </summary>
    public static void Aircraft(SceneObject holder, string? aircraftID, Awardable? reward = null)
    {
        var size = holder.RequireRectTransform().SizeDelta.X;
        Panel(Place("Disc", holder, 0f, size * 0.1f, size * 0.86f, size * 0.86f), Color.White.WithAlpha(0.22f), size * 0.43f);
        var airport = GameState.current.currentAirport?.model;
        var named = reward is { } item && item.components is { Length: 1 } ? AircraftAwardableHandler.Parse(item) : default;
        var model = named.aircraftModel ?? airport?.aircraftModels?.FirstOrDefault(a => a?.id == aircraftID);
        if (model is not { ranks.Count: > 0 })
        {
            Gift(holder, size, Color.FromBytes(90, 160, 240));
            return;
        }
        var variant = named.aircraftModel is not null ? AircraftAwardableHandler.GetAircraftVariantModel(reward!.Value) ?? model.ranks[0].premiumVariant : model.ranks[0].premiumVariant;
        AircraftIconArt.Draw(Stretch("Aircraft", holder, size * 0.04f, size * 0.04f, size * 0.12f, size * 0.12f), model, variant);
    }
}
