/*
 * Assembles two widget trees in code and hands their parts to the view components that run them.
 * BuildSection adds a section under the given content, fills the fields of its
 * StaffShopCategoryView and returns that view, adding no tiles to the grid itself. Register puts
 * BuildTile in the template registry, which is how tiles come to be made. Taps are wired to
 * methods of the views, so no purchase logic lives here.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds the shop's staff section (a violet ribbon, the countdown, a grid of staff-card tiles and the
/// restock button) and its tile: a staff card over a soft frame with its price ticket and a bought stamp.
/// </summary>
public static class StaffShopTemplates
{
    /// <summary>
    /// Used bare as the tile root's name and behind ShopCategoryView.TEMPLATE_PREFIX as the
    /// registry key, so a lookup needs the prefixed form.
    /// </summary>
    public const string TileTemplateID = "shop_item_rotating_staff";
    private const float CardScale = 0.46f;
    private static readonly Color FrameOuter = Hex("#7048E8"), FrameInner = Hex("#B197FC");

    public static void Register(TemplateRegistry templates) =>
        templates.Register(ShopCategoryView.TEMPLATE_PREFIX + TileTemplateID, BuildTile);

    /// <summary>The section, placed right after the section of <paramref name="after"/> when there is one.</summary>
    public static StaffShopCategoryView BuildSection(SceneObject content, string after)
    {
        // The layout group spaces the children but leaves their sizes alone, so the ribbon and the
        // restock button must each set their own SizeDelta. The fitter then takes the section's
        // height from them.
        var section = UIObject.Create("Section " + StaffShopCategoryView.CATEGORY, content)
            .With<VerticalLayoutGroup>(g =>
            {
                g.Spacing = 10f;
                g.ChildForceExpandHeight = false;
                g.ChildForceExpandWidth = false;
                g.ChildControlWidth = false;
                g.ChildControlHeight = false;
                g.ChildAlignment = ChildAlignment.UpperCenter;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // Only the width counts here: the fitter works vertically and replaces the zero height.
        section.RequireRectTransform().SizeDelta = new Vector2(ShopScreenTemplate.SectionWidth, 0f);
        // With the previous section at index 2 this one moves to 3. If no section of that name is
        // found, it stays where it was created.
        if (content.FindChild("Section " + after) is { } previous) section.SetSiblingIndex(previous.SiblingIndex + 1);
        var view = section.AddComponent<StaffShopCategoryView>();
        view.category = StaffShopCategoryView.CATEGORY;

        var ribbon = UIObject.Create("Ribbon", section);
        ribbon.RequireRectTransform().SizeDelta = new Vector2(ShopScreenTemplate.SectionWidth, 74f);
        Panel(Place("Ribbon Shadow", ribbon, 0f, 6f, 280f, 38f), Color.Black.WithAlpha(0.25f), 12f);
        ShopFacePainter.Face(Place("Ribbon Face", ribbon, 0f, 2f, 280f, 38f), 280f, 38f, 12f, FrameOuter, FrameInner);
        Text(Place("Ribbon Title", ribbon, 0f, 2f, 270f, 38f), StaffView.Localize("shop/category/" + StaffShopCategoryView.CATEGORY), GameFonts.Title, 22f, Color.White);
        view.nextRotationTimeLabel = Text(Place("Countdown", ribbon, 0f, 46f, 400f, 24f), "", GameFonts.Body, 16f, Hex("#E5DBFF"));

        var grid = ShopScreenTemplate.TileGrid(section, top: 6);
        view.shopItemContainer = grid;

        var restock = UIObject.Create("Restock Button", section);
        restock.RequireRectTransform().SizeDelta = new Vector2(300f, 64f);
        var caption = Text(Place("Restock Caption", restock, -70f, 0f, 150f, 64f), StaffView.Localize("shop/rotating_card/restock"), GameFonts.Title, 20f, Color.White);
        // The caption takes no pointer; the purchase listener sits on the ticket's button alone.
        caption.RaycastTarget = false;
        var ticket = CostTicket.Create(restock, 140f, 48f, "Restock Price");
        var rect = ticket.SceneObject.RequireRectTransform();
        // Anchors and pivot share the button's top centre, so the offset below is measured from
        // there: the 48 high ticket starts 8 down and leaves 8 under it in the 64 high button, and
        // its 140 width spans 6 to 146 right of centre, inside the half width of 150.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(76f, -8f);
        ticket.button!.OnClick.AddListener(view.ConfirmRestockPurchase);
        view.restockButton = ticket;
        return view;
    }

    public static SceneObject BuildTile()
    {
        float W = ShopItemTemplates.TileWidth, H = ShopItemTemplates.TileHeight;
        var root = UIObject.Create(TileTemplateID);
        // Kept inactive until the last field is filled, so the tile does not go live with a
        // half-wired view. New parts belong before the closing SetActive(true).
        root.SetActive(false);
        root.RequireRectTransform().SizeDelta = new Vector2(W, H);
        root.AddComponent<DrawsWithinRect>().Margin = ShopItemTemplates.TileOverhang;
        var view = root.AddComponent<RotatingShopItemView>();
        view.isPurchaseSFXBasedOnCost = true;
        view.defaultBuyEventReference = ShopSounds.Purchase;
        view.allowCurrencyPurchaseConfirmation = true;

        var outer = Stretch("External Frame", root);
        view.externalFrameImage = Panel(outer, FrameOuter, 20f);
        var inner = Stretch("Internal Frame", outer, 4f, 4f, 4f, 4f);
        view.internalFrameImage = Panel(inner, FrameInner.WithAlpha(0.55f), 17f);

        // The holder's size and the card's content use the same CardScale; scaling just one would
        // make the tap area and the drawn card disagree.
        var cardHolder = Place("Staff Card", root, 0f, 4f, StaffCardTemplate.Width * CardScale, StaffCardTemplate.Height * CardScale);
        var card = StaffCardTemplate.Fill<StaffCardView>(cardHolder, CardScale);
        card.obfuscationBehaviour = StaffCardView.ObfuscationBehaviour.dontObfuscateAndBuyable;
        var picture = cardHolder.AddComponent<RotatingStaffCardPicture>();
        picture.card = card;
        // The whole card buys the slot; its art takes no pointer itself.
        var tap = cardHolder.AddComponent<Image>();
        // Clear but present: the image gives the button a surface to hit without covering the
        // card.
        tap.Color = Color.Clear;
        cardHolder.AddComponent<Button>().OnClick.AddListener(view.StartPurchase);

        var notBought = Stretch("Not Bought", root);
        view.notBoughtRoot = notBought;
        var ticket = ShopItemTemplates.Ticket(notBought, view, 1f, W - 20f, 40f, H - 46f);
        view.costView = ticket;

        var bought = Stretch("Bought", root);
        view.boughtRoot = bought;
        // Same inset of 4 and radius of 17 as the internal frame, so the shade covers exactly that
        // area and leaves the outer border bright.
        Panel(Stretch("Bought Shade", bought, 4f, 4f, 4f, 4f), Color.FromBytes(20, 10, 50, 150), 17f);
        // Half the stamp's 44 height is taken off the tile's middle, which centres it: a tile 200
        // high would have it from 78 to 122.
        var stamp = Place("Bought Stamp", bought, 0f, H / 2f - 22f, W - 24f, 44f);
        Panel(stamp, Hex("#2F9E44"), 12f);
        view.boughtLabel = Text(Stretch("Bought Label", stamp), "", GameFonts.Title, 18f, Color.White);
        bought.SetActive(false);

        view.oneTimeComponents = [picture];
        root.SetActive(true);
        return root;
    }
}
