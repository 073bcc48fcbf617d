/*
 * Builds the scene trees of two popups and hands the pieces to their views. Each public method
 * makes an entity root, which also yields the view, stores the labels, buttons and containers in
 * the view's fields, and returns the root. Labels left empty here get their text later, such as
 * the comparison figures that AircraftPreview.Fill writes. The crew isn't known while building, so
 * each view gets a delegate that makes one chip or card per call. Positions are fixed numbers,
 * with x counted from the parent's centre and the next value from its top, so moving one piece
 * often means moving its neighbours.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds the aircraft popups: the upgrade preview (the current rank beside the next on a white card, the
/// capacity and crew the rank brings, and the green buy button with its price) and the reveal of a newly
/// bought aircraft on a night-blue stage with its route card and new crew.
/// </summary>
public static class AircraftPopupTemplates
{
    private static readonly Color Column = Color.FromBytes(238, 243, 251);
    private static readonly Color Stage = Color.FromBytes(16, 34, 74);

    public static SceneObject BuildUpgradePreview()
    {
        var root = EntityRoot(UIConstants.popup_aircraft_upgrade_preview, out AircraftUpgradePreviewPopup view);

        // The strip's height is added to the card to make room for it at the bottom: the buy
        // button ends at 546 + 74 = 620 and the strip starts at 630.
        var (card, face, header) = HeaderedPopupCard(root, 130f, 490f, 640f + ContextualWalletStrip.Height, 96f);
        view.titleText = Text(Place("Title", header, 0f, 10f, 400f, 40f), "", GameFonts.Title, 26f, Color.White);
        Text(Place("Subtitle", header, 0f, 52f, 400f, 30f), OwnedFacilityView.Localize("aircraft_upgrade_preview/subtitle"), GameFonts.Body, 18f, Color.FromBytes(220, 235, 255));
        // Centred at 226 and 52 wide, the button reaches 252, 7 past the card's half width of 245,
        // so it overhangs the corner.
        CloseButton(card, 226f, view._Despawn);

        Side(face, view.currentAircraft, -122f, OwnedFacilityView.Localize("aircraft_upgrade_preview/now"), P.CardSubtle, view);
        Side(face, view.upgradedAircraft, 122f, OwnedFacilityView.Localize("aircraft_upgrade_preview/next"), AircraftViewTemplate.Upgrade, view);
        // The columns are 210 wide around -122 and 122, which leaves a gap of 34; the 40 wide
        // arrow overlaps each of them by 3.
        var arrow = Place("Arrow", face, 0f, 180f, 40f, 40f);
        Panel(arrow, AircraftViewTemplate.Upgrade, 20f);
        Text(Stretch("Arrow Glyph", arrow), ">", GameFonts.Title, 24f, Color.White);

        view.hasCustomerCapacityRoot = Place("Capacity", face, 0f, 440f, 440f, 36f);
        Panel(view.hasCustomerCapacityRoot, Color.FromBytes(226, 238, 255), 18f);
        AircraftViewTemplate.Coin(view.hasCustomerCapacityRoot, "Passenger Coin", -190f, 4f, 28f, "customer");
        view.customerCapacityLabel = Text(Place("Capacity Amount", view.hasCustomerCapacityRoot, -120f, 0f, 100f, 36f), "", GameFonts.Title, 19f, P.Customers, TextHorizontalAlignment.Left);
        Text(Place("Capacity Caption", view.hasCustomerCapacityRoot, 70f, 0f, 260f, 36f), OwnedFacilityView.Localize("aircraft_upgrade_preview/capacity"), GameFonts.Body, 16f, P.CardText, TextHorizontalAlignment.Left);

        view.staffWidgetContainer = Place("New Crew", face, 0f, 484f, 440f, 44f);
        // Has to be the only child besides the chips: the delegate works out each chip's x from
        // the child count before adding it, 60 for the first and 210 for the second. Another child
        // here would push the chips 150 to the right.
        Text(Place("Crew Caption", view.staffWidgetContainer, -160f, 0f, 120f, 44f), OwnedFacilityView.Localize("aircraft_upgrade_preview/crew"), GameFonts.Title, 16f, P.CardText, TextHorizontalAlignment.Left);
        // The caption is the container's first child; the chips follow it to the right.
        view.crewTemplate = (parent, worker) => CrewChip(parent, worker, 60f + ((parent.ToList().Count - 1) * 150f));

        var buy = Place("Buy Button", face, 0f, 546f, 320f, 74f);
        view.buyButton = RaisedButton(buy, AircraftViewTemplate.Upgrade, AircraftViewTemplate.UpgradeShine, 24f);
        // Changes the disabled colour alone, so the other states keep what RaisedButton gave them.
        view.buyButton.Colors = view.buyButton.Colors with { Disabled = Color.FromBytes(170, 178, 192) };
        view.buyButton.OnClick.AddListener(view.PurchaseUpgrade);
        Text(Place("Buy Label", buy, 0f, 4f, 300f, 32f), OwnedFacilityView.Localize("aircraft_upgrade"), GameFonts.Title, 24f, Color.White);
        // The ticket lies inside the buy button and is given the same handler.
        var ticket = AircraftViewTemplate.Ticket(buy, 0f, 38f, 170f, 28f, view.PurchaseUpgrade);
        view.costView = ticket;
        view.wallet = ContextualWalletStrip.Build(face, 630f);
        return root;
    }

    /// <summary>One column of the comparison: caption, picture, name and the figures as rows.</summary>
    private static void Side(SceneObject face, AircraftPreview preview, float x, string caption, Color accent, AircraftUpgradePreviewPopup view)
    {
        var column = Place("Column " + caption, face, x, 108f, 210f, 322f);
        Panel(column, Column, 20f);
        var pill = Place("Caption", column, 0f, 8f, 110f, 26f);
        Panel(pill, accent, 13f);
        Text(Stretch("Caption Label", pill), caption, GameFonts.Title, 15f, Color.White);
        preview.icon = Place("Icon Art", column, 0f, 40f, 110f, 110f);
        preview.nameLabel = Text(Place("Name", column, 0f, 152f, 200f, 28f), "", GameFonts.Title, 17f, P.CardText);
        preview.primaryOutputLabel = Row(column, 186f, "customer", P.Customers, out preview.primaryOutputPerHourLabel);
        var stars = Place("Star Rows", column, 0f, 230f, 210f, 44f);
        // Both columns add their star rows to one list on the view, so they can be switched
        // together. Places are fixed, so the cycle text at 282 stays put when the rows are hidden.
        view.hasSecondaryOutputRoots.Add(stars);
        preview.secondaryOutputLabel = Row(stars, 0f, "upgrade", AircraftViewTemplate.Star, out preview.secondaryOutputPerHourLabel);
        preview.cycleDurationLabel = Text(Place("Cycle", column, 0f, 282f, 200f, 30f), "", GameFonts.Body, 16f, P.CardSubtle);
    }

    private static Label Row(SceneObject parent, float top, string currency, Color colour, out Label? perHour)
    {
        var row = Place("Row " + currency, parent, 0f, top, 196f, 44f);
        AircraftViewTemplate.Coin(row, "Coin", -78f, 8f, 28f, currency);
        var perCycle = Text(Place("Per Cycle", row, 20f, 0f, 130f, 24f), "", GameFonts.Title, 18f, colour, TextHorizontalAlignment.Left);
        perHour = Text(Place("Per Hour", row, 20f, 22f, 130f, 20f), "", GameFonts.Body, 13f, P.CardSubtle, TextHorizontalAlignment.Left);
        return perCycle;
    }

    /// <summary>
    /// Sets both the scale of the crew cards and the place of the icon strip below them. In the
    /// grid at 562 that strip runs from 104 to 126, down to 688, only 4 above the continue button
    /// at 692, so a greater height means moving the button too.
    /// </summary>
    private const float CrewCardHeight = 100f;

    public static SceneObject BuildUnlocked()
    {
        var root = EntityRoot(UIConstants.popup_aircraft_unlocked, out AircraftUnlockedPopup view);

        var stage = Place("Stage", root, 0f, 96f, 510f, 770f);
        VerticalGradient(stage, Stage, Color.FromBytes(40, 90, 170)).CornerRadius = 32f;
        // A glow of light rings behind the aircraft.
        for (var i = 0; i < 4; i++)
        {
            // The diameters 300, 246, 192 and 138 share the centre 198, as the top is 198 - d / 2.
            // Opacity rises from 18 to 54 as they shrink, so the glow is strongest behind the
            // picture, which is centred at 200.
            var d = 300f - (i * 54f);
            Circle(stage, $"Glow {i + 1}", 0f, 198f - (d / 2f), d, Color.FromBytes(255, 220, 120, (byte)(18 + (i * 12))));
        }
        Text(Place("Title", stage, 0f, 24f, 460f, 50f), OwnedFacilityView.Localize("aircraft_unlocked/title"), GameFonts.Title, 34f, P.PipOn);
        Text(Place("Subtitle", stage, 0f, 74f, 460f, 30f), OwnedFacilityView.Localize("aircraft_unlocked/subtitle"), GameFonts.Body, 18f, Color.FromBytes(210, 225, 255));
        view.aircraftIcon = Place("Aircraft Picture", stage, 0f, 110f, 180f, 180f);

        var cardSlot = Place("Route Card", stage, 0f, 300f, AircraftViewTemplate.Width, AircraftViewTemplate.OwnedHeight);
        view.aircraftView = AircraftViewTemplate.BuildOwned(cardSlot);
        var cardRect = view.aircraftView.SceneObject.RequireRectTransform();
        // With anchors and pivot in the middle, the zero position puts the card's centre on the
        // slot's, whatever placing BuildOwned gave it.
        cardRect.AnchorMin = cardRect.AnchorMax = cardRect.Pivot = new Vector2(0.5f, 0.5f);
        cardRect.AnchoredPosition = Vector2.Zero;

        // The crew the aircraft's rank brings, as the staff cards a rank-up deals out.
        view.newCrewGrid = Place("New Crew", stage, 0f, 562f, 460f, CrewCardHeight);
        view.newStaffTemplate = (parent, staffID, index, count) =>
        {
            // One factor scales height and width alike, so the card keeps its shape; a template
            // 250 high would give 0.4.
            var s = CrewCardHeight / StaffCardTemplate.Height;
            var spacing = StaffCardTemplate.Width * s + 12f;
            var card = Place($"Crew Card {index + 1}", parent, RankUpPopup.JobCardX(index, count, spacing), 0f, StaffCardTemplate.Width * s, CrewCardHeight);
            var staff = StaffCardTemplate.Fill<RankUpNewStaffView>(card, s);
            StaffCardTemplate.HideQuantity(card);
            staff.obfuscationBehaviour = StaffCardView.ObfuscationBehaviour.dontObfuscate;
            staff.newContentBehaviour = StaffCardView.NewContentBehaviour.hidden;
            // What the member crews, under the card; a lone card has room for the whole name.
            staff.generatorIcon = GeneratorIconTemplate.Build(card, 0f, CrewCardHeight + 4f, count == 1 ? 150f : spacing - 4f, 22f);
            return staff;
        };

        var go = Place("Continue Button", stage, 0f, 692f, 280f, 68f);
        view.continueButton = go;
        RaisedButton(go, P.Buy, P.BuyShine, 24f).OnClick.AddListener(view._Despawn);
        Text(Stretch("Continue Label", go), OwnedFacilityView.Localize("aircraft_unlocked/continue"), GameFonts.Title, 26f, Color.White);
        return root;
    }

    /// <summary>A crew member: a disc with a head and shoulders and the member's name on a pill.</summary>
    private static SceneObject CrewChip(SceneObject parent, WorkerModel worker, float x)
    {
        var chip = Place("Crew " + worker.id, parent, x, 4f, 144f, 40f);
        Panel(chip, Color.White, 20f);
        var colour = AircraftIconArt.Livery(worker.id?.originalString);
        var disc = Circle(chip, "Portrait", -50f, 2f, 36f, colour);
        Circle(disc.SceneObject, "Head", 0f, 6f, 14f, Color.White);
        Panel(Place("Shoulders", disc.SceneObject, 0f, 22f, 24f, 12f), Color.White, 6f);
        // The ?? belongs to the last branch only: a worker without a name key shows its id, and
        // one with neither shows an empty name.
        var name = worker.nameLocalizationKey is { } key ? OwnedFacilityView.Localize(key) : worker.id?.originalString ?? "";
        // At 100 wide around 18 the name starts at -32, just where the 36 wide disc around -50
        // ends.
        Text(Place("Name", chip, 18f, 0f, 100f, 40f), name, GameFonts.Title, 15f, P.CardText);
        return chip;
    }

    private static void CloseButton(SceneObject card, float x, Action close)
    {
        var button = Place("Close Button", card, x, -14f, 52f, 52f);
        RaisedButton(button, P.CantAfford, Color.FromBytes(255, 150, 140), 26f).OnClick.AddListener(close);
        Text(Stretch("X", button), "X", GameFonts.Title, 24f, Color.White);
    }
}
