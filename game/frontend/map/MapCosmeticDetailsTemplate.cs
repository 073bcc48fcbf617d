using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds "popup_cosmetic_detail": a white card standing over the tapped cosmetic with the next
/// rank's name, its level of all, the airport rank it needs, its price ticket and its reward chips. A tap
/// anywhere closes it.
/// </summary>
public static class MapCosmeticDetailsTemplate
{
    public const float Width = 440f, Height = 236f;

    // How far above the cosmetic the card's foot stands, in card heights.
    private const float Lift = 0.15f;

    // The card stays this far inside the map's frame, above the bottom bar.
    private const float SideMargin = 16f, TopMargin = 16f;

    public static void Register(TemplateRegistry templates) =>
        templates.Register(UITemplatePath.Of(UIConstants.popup_cosmetic_detail), Build);

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.popup_cosmetic_detail, out MapCosmeticDetailsPopUp view);

        TapOutsideCloses(root, view.OnCloseAction);

        view.topLeftLimit = Marker("Top Left Limit", root, new Vector2(0f, 1f), new Vector2(SideMargin + (Width / 2f), -(TopMargin + (Height * (1f + Lift)))));
        view.bottomRightLimit = Marker("Bottom Right Limit", root, new Vector2(1f, 0f), new Vector2(-(SideMargin + (Width / 2f)), MainScreenTemplate.BottomBarHeight + 40f));

        // Pivoted below its foot, so the card stands clear above the cosmetic it is placed at.
        var card = UIObject.Create("Content", root);
        var rect = card.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, -Lift);
        rect.SizeDelta = new Vector2(Width, Height);
        view.contentTransform = rect;
        var body = Place("Body", card, 0f, 0f, Width, Height);
        Panel(Stretch("Shadow", body, 0f, 0f, -6f, 0f), P.CardShadow, 24f);
        // The card is its own child after the shadow, so the shadow lies under it rather than over it.
        Panel(Stretch("Card", body), P.Card with { A = 1f }, 24f).RaycastTarget = true;

        view.cosmeticName = Text(Place("Name", body, 0f, 14f, 400f, 36f), "", GameFonts.Title, 26f, P.PlateText);
        view.cosmeticLvl = Text(Place("Level", body, 0f, 52f, 400f, 24f), "", GameFonts.Body, 18f, P.CardSubtle);
        view.airportRankRequired = Text(Place("Rank Required", body, 0f, 78f, 400f, 26f), "", GameFonts.Title, 19f, P.CantAfford);
        var ticket = CostTicket.Create(Place("Price", body, 0f, 108f, 170f, 38f), 170f, 38f, "Price Ticket");
        view.priceTicket = ticket;
        view.lvlcost = ticket.textLabel?.component as Label;
        view.rewardsContainer = Place("Rewards", body, 0f, 156f, 420f, 64f);
        view.rewardTemplate = GoalDetailsTemplate.RewardChip;
        return root;
    }

    private static Engine.Scenes.Transform Marker(string name, SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        var marker = UIObject.Create(name, parent);
        var rect = marker.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = offset;
        return rect;
    }
}
