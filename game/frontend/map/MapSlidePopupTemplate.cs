/*
 * Builds the widget tree that MapSlidePopup drives. Register ties two popup ids to the same Build,
 * which creates the root with its view, assigns the view's fields and connects the buttons to its
 * methods. Labels that depend on the item are left empty, and the view fills them once it starts.
 * Siblings made later are drawn over earlier ones, so the order of creation is also the stacking
 * order: showcase, then panel, then blocker. Alternative bodies and buttons occupy the same area,
 * and the view decides which of them is active.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds the two slide popups of the map: a white panel rising from the bottom edge with a blue title band,
/// the level pill, the facility's figures as "now → next" rows, and the big buy button carrying its price.
/// </summary>
public static class MapSlidePopupTemplate
{
    /// <summary>
    /// The distance the panel slides as well as its height, since the view reads it back from the
    /// panel's rectangle.
    /// </summary>
    public const float PanelHeight = 490f;
    /// <summary>
    /// 490 - 96 = 394 from the panel's top. A button 80 high ends at 474, which leaves 16 below it.
    /// </summary>
    private const float ButtonTop = PanelHeight - 96f;
    private static readonly Color Band = Color.FromBytes(36, 86, 178);
    private static readonly Color Row = Color.FromBytes(236, 242, 250);

    public static void Register(TemplateRegistry templates)
    {
        // Both ids get the same tree; the view chooses between facility and cosmetic by its
        // arguments, not by the id.
        templates.Register(UITemplatePath.Of(UIConstants.popup_map_upgrade), () => Build(UIConstants.popup_map_upgrade));
        templates.Register(UITemplatePath.Of(UIConstants.popup_map_facility_upgrade), () => Build(UIConstants.popup_map_facility_upgrade));
    }

    public static SceneObject Build(string id)
    {
        var root = EntityRoot(id, out MapSlidePopup view);
        // Routes the back key to the view's OnCustomBackAction, which closes the popup with its
        // slide.
        view.backAction = UIEntityView.BackAction.custom;

        // A tap on the map above the panel closes it.
        TapOutsideCloses(root, view.OnCloseAction);
        // Has to come before the panel is made, so that the frame and the lifted item lie under
        // it.
        Showcase(view, root);

        var panel = PlaceFromBottom("Base Content", root, 0f, 0f, 540f, PanelHeight);
        // The view slides this rectangle, so whatever should move with the panel must be placed
        // inside it.
        view.baseContent = panel.RequireRectTransform();
        Panel(Stretch("Shadow", panel, 0f, 0f, -6f, 0f), P.CardShadow, 30f);
        // The card is its own child after the shadow, so the shadow lies under it rather than over it.
        Panel(Stretch("Card", panel), P.Card with { A = 1f }, 30f).RaycastTarget = true;

        var band = Place("Title Band", panel, 0f, 0f, 540f, 86f);
        var bandImage = band.AddComponent<GradientImage>();
        bandImage.Color = Band;
        bandImage.SecondColor = Color.FromBytes(70, 140, 230);
        bandImage.CornerRadius = 30f;
        // The band lets taps through to the card, which catches them, so a tap on the title
        // doesn't count as one outside the panel.
        bandImage.RaycastTarget = false;
        view.nameLabel = Text(Place("Name", band, -40f, 6f, 400f, 46f), "", GameFonts.Title, 30f, Color.White);
        // The label has to stay a direct child of the pill: the view hides the label's parent when
        // a rank asks for no level title.
        var pill = Place("Level Pill", band, -40f, 52f, 180f, 28f);
        Panel(pill, Color.FromBytes(255, 255, 255, 60), 14f);
        view.levelLabel = Text(Stretch("level", pill), "", GameFonts.Body, 18f, Color.White, bold: true);
        var close = Place("Close", band, 226f, 18f, 50f, 50f);
        var closeButton = MainScreenArt.RaisedButton(close, P.CantAfford, Color.FromBytes(255, 150, 140), 25f);
        closeButton.OnClick.AddListener(view.OnCloseAction);
        Text(Stretch("X", close), "X", GameFonts.Title, 26f, Color.White);

        // Fills the panel just as the cosmetic body does; the view activates one of the two when
        // it starts.
        var facility = Stretch("Facility Body", panel);
        view.facilityBody = facility;
        view.titleBody = Text(Place("Title Body", facility, 0f, 98f, 480f, 34f), "", GameFonts.Title, 24f, P.PlateText);
        view.subTitle1 = Text(Place("Subtitle 1", facility, 0f, 132f, 480f, 26f), "", GameFonts.Body, 18f, P.CardSubtle);

        var unlock = Stretch("Facility Unlock Body", facility);
        view.facilityUnlockBody = unlock;
        // The field names don't match the row names, but the pairing is right: the view writes the
        // level cap into earningText and the speed into cycleText.
        view.earningText = SingleRow(unlock, 172f, "max_level");
        view.cycleText = SingleRow(unlock, 224f, "speed");

        var upgrade = Stretch("Facility Upgrade Body", facility);
        view.facilityUpgradeBody = upgrade;
        // The rows stand 44 apart and are 40 high, which leaves gaps of 4. The last ends at 292 +
        // 40 = 332, just above the requirement bar at 342, so a further row needs the bar moved.
        FigureRow(upgrade, 160f, "rank", out view.levelFromText, out view.levelToText);
        FigureRow(upgrade, 204f, "earnings", out view.earningsFromText, out view.earningsToText);
        FigureRow(upgrade, 248f, "max_level", out view.cycleFromText, out view.cycleToText);
        FigureRow(upgrade, 292f, "per_hour", out view.currentCashPerHour, out view.nextCashPerHour);
        view.subTitle2 = Text(Place("Subtitle 2", facility, 0f, 270f, 480f, 24f), "", GameFonts.Body, 16f, P.CardSubtle);
        // Made inactive because from 270 to 294 it would lie across the rows at 248 and 292.
        view.subTitle2.SceneObject.SetActive(false);
        RequirementBar(view, facility);
        CosmeticBody(view, panel);

        // The view needs each part returned here: the root to swap with the video button, the face
        // for the gradient, the button for tappability, and the caption and ticket for text and
        // price.
        var buy = PriceButton.Build(panel, "Buy Button", ButtonTop, 320f, 80f, 24f, 34f, 34f, view.OnUpdateAction);
        view.positiveButtonContainer = buy.Root;
        view.positiveButtonColor = buy.Face;
        view.upgradeUnlockLevelButton = buy.Button;
        view.upgradeUnlockLabel = buy.Cta;
        view.price = buy.Ticket;

        AdButton(view, panel);

        // Made last so that it covers everything. Its image is invisible but still takes taps,
        // which keeps the buttons out of reach while the view has it active during a slide.
        var blocker = Stretch("Popup Blocker", root);
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.SetActive(false);
        view.popupBlocker = blocker;
        return root;
    }

    /// <summary>
    /// Above the shade and under the panel: a soft light frame, then the layer the tapped item is lifted into,
    /// so the item stands out bright over the dimmed map while the panel still covers it where they meet.
    /// </summary>
    private static void Showcase(MapSlidePopup view, SceneObject root)
    {
        var container = Stretch("Background Stencil Container", root);
        view.backgroundStencilContainer = container.RequireRectTransform();
        var stencil = UIObject.Create("Stencil", container);
        view.stencil = stencil.RequireRectTransform();
        Panel(Stretch("Glow", stencil), Color.FromBytes(255, 244, 200, 46), 60f);
        Panel(Stretch("Core", stencil, 18f, 18f, 18f, 18f), Color.FromBytes(255, 255, 255, 40), 44f);
        // Stays hidden until the view has measured the item and placed the frame.
        stencil.SetActive(false);

        // Created after the frame's container, so a lifted item is drawn over its frame.
        var layer = Stretch("Showcase Layer", root);
        view.showcaseLayer = layer.AddComponent<ShowcaseLayer>();
    }

    /// <summary>How many of the next rank's requirements are met, as a bar; a tap lists them.</summary>
    private static void RequirementBar(MapSlidePopup view, SceneObject facility)
    {
        var row = Place("Requirement Button", facility, 0f, 342f, 480f, 40f);
        Panel(row, Row, 14f).RaycastTarget = true;
        var button = row.AddComponent<Button>();
        button.OnClick.AddListener(view.OpenRequerimentsOverlay);
        view.requirementButton = button;
        Text(Place("Name", row, -150f, 0f, 160f, 40f), OwnedFacilityView.Localize("map_slide_row/requirements"), GameFonts.Body, 18f, P.CardSubtle, Engine.Text.TextHorizontalAlignment.Left);
        // The view measures the fill's direct parent to work out the width, so the fill has to
        // stay right under the track.
        var track = Place("Track", row, 90f, 8f, 260f, 24f);
        Panel(track, P.Track, 12f);
        var fill = UIObject.Create("Fill", track);
        var fillRect = fill.RequireRectTransform();
        // The fill is pinned to the track's left edge and takes its full height from the anchors.
        // Its width is SizeDelta.X alone, so it starts empty at 0 and grows to the right.
        fillRect.AnchorMin = new Vector2(0f, 0f);
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.SizeDelta = new Vector2(0f, 0f);
        Panel(fill, P.GoalFill, 12f);
        view.progressFill = fillRect;
        // Made after the fill so that the count stays readable on top of it.
        view.progressLabel = Text(Stretch("Label", track), "", GameFonts.Title, 15f, P.CardText);
        // The view shows the row when the next rank has at least two requirements.
        row.SetActive(false);
    }

    /// <summary>A cosmetic's title, its level (or level now and next), the rank's text and the rank's rewards as chips.</summary>
    private static void CosmeticBody(MapSlidePopup view, SceneObject panel)
    {
        var body = Stretch("Cosmetic Body", panel);
        view.cosmeticBody = body;
        var unlock = Stretch("Cosmetic Unlock Body", body);
        view.cosmeticUnlockBody = unlock;
        var title = Place("Cosmetic Title", unlock, 0f, 96f, 480f, 34f);
        // Kept as an object of its own because the view hides the title, but not the level below
        // it, for a resettable cosmetic.
        view.cosmeticTitleUnlockGO = title;
        view.cosmeticTitleUnlock = Text(Stretch("Text", title), "", GameFonts.Title, 24f, P.PlateText);
        var level = Place("Cosmetic Level", unlock, 0f, 134f, 220f, 34f);
        Panel(level, Row, 17f);
        view.cosmeticLevel = Text(Stretch("Text", level), "", GameFonts.Title, 20f, P.CardText);

        var upgrade = Stretch("Cosmetic Upgrade Body", body);
        view.cosmeticUpgradeBody = upgrade;
        FigureRow(upgrade, 112f, "level", out view.cosmeticLevelFrom, out view.cosmeticLevelTo);

        // Belongs to the shared body rather than to the unlock or upgrade part, so the text and
        // the rewards below remain when the view switches between those.
        view.cosmeticTextDescription = Text(Place("Description", body, 0f, 178f, 480f, 30f), "", GameFonts.Body, 19f, P.CardSubtle);
        Text(Place("Rewards Title", body, 0f, 214f, 480f, 24f), OwnedFacilityView.Localize("map_slide_rewards"), GameFonts.Body, 16f, P.CardSubtle);
        view.rewardsContainer = Place("Rewards", body, 0f, 244f, 480f, 64f);
        // The view calls this once for each visible reward, passing the container, the reward and
        // its position in the row.
        view.rewardTemplate = GoalDetailsTemplate.RewardChip;
    }

    /// <summary>The refuel button where the buy button stands: a violet video button with its marker.</summary>
    private static void AdButton(MapSlidePopup view, SceneObject panel)
    {
        // Same place and size as the buy button, which is why the view has to show one and hide
        // the other.
        var ad = Place("Watch Ad Button", panel, 0f, ButtonTop, 320f, 80f);
        view.showAddButtonContainer = ad;
        Panel(Stretch("Ad Base", ad, 0f, 0f, 5f, -5f), Color.FromBytes(0, 0, 0, 70), 24f);
        var image = ad.AddComponent<GradientImage>();
        image.Color = CostTicket.AdTicketSecondary;
        image.SecondColor = CostTicket.AdTicket;
        image.CornerRadius = 24f;
        var button = ad.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(view.WatchAd);
        var marker = Place("Video Marker", ad, -112f, 0f, 64f, 42f);
        Panel(marker, Color.FromBytes(255, 212, 59), 10f);
        Text(Stretch("AD", marker), "AD", GameFonts.Title, 22f, Color.FromBytes(59, 42, 0));
        Text(Place("Label", ad, 36f, 0f, 220f, 60f), OwnedFacilityView.Localize("map_item_watch_video"), GameFonts.Title, 26f, Color.White);
        // Inactive until the view finds that the cosmetic wants its refuel.
        ad.SetActive(false);
    }

    /// <summary>One "name: value" row on a soft rounded strip.</summary>
    private static Label SingleRow(SceneObject parent, float top, string name)
    {
        // The name becomes part of the localization key, so "speed" looks up
        // "map_slide_row/speed"; a new row needs a text under its key. The returned label is the
        // empty value on the right.
        var row = Place(name + " row", parent, 0f, top, 480f, 44f);
        Panel(row, Row, 14f);
        Text(Place("Name", row, -150f, 0f, 160f, 44f), OwnedFacilityView.Localize("map_slide_row/" + name), GameFonts.Body, 18f, P.CardSubtle, Engine.Text.TextHorizontalAlignment.Left);
        return Text(Place("Value", row, 100f, 0f, 220f, 44f), "", GameFonts.Title, 22f, P.CardText);
    }

    /// <summary>One "name: now → next" row on a soft rounded strip.</summary>
    private static void FigureRow(SceneObject parent, float top, string name, out Label? from, out Label? to)
    {
        var row = Place(name + " row", parent, 0f, top, 480f, 40f);
        Panel(row, Row, 14f);
        Text(Place("Name", row, -150f, 0f, 160f, 40f), OwnedFacilityView.Localize("map_slide_row/" + name), GameFonts.Body, 18f, P.CardSubtle, Engine.Text.TextHorizontalAlignment.Left);
        // Horizontal positions count from the row's centre. The From label spans -45 to 85, the
        // arrow 85 to 115 and the To label 115 to 235, so the three meet without overlap and end
        // inside the row's half width of 240.
        from = Text(Place("From", row, 20f, 0f, 130f, 40f), "", GameFonts.Title, 20f, P.CardText);
        Text(Place("Arrow", row, 100f, 0f, 30f, 40f), ">", GameFonts.Title, 20f, P.Cash);
        to = Text(Place("To", row, 175f, 0f, 120f, 40f), "", GameFonts.Title, 20f, P.Cash);
    }
}
