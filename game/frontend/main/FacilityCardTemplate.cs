using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>Builds the owned facility card: a white rounded card 500 × 150 with its icon on the left and its buy button on the right.</summary>
public static class FacilityCardTemplate
{
    public const float Width = 500f;
    public const float Height = 150f;

    public static OwnedFacilityView Build(SceneObject parent)
    {
        var root = UIObject.Create("Facility Card", parent);
        root.RequireRectTransform().SizeDelta = new Vector2(Width, Height);
        root.AddComponent<LayoutElement>().PreferredHeight = Height;
        var face = Card(root, P.Card, 22f);
        var view = root.AddComponent<OwnedFacilityView>();

        // The icon is the run button of a manual facility; a ribbon across its foot says so.
        var iconButton = Place("Run Button", face, -188f, 14f, 100f, 100f);
        var runFace = Panel(Stretch("Run Face", iconButton), Color.White, 22f);
        runFace.RaycastTarget = true;
        view.icon = Place("Icon", iconButton, 0f, 4f, 92f, 92f);
        view.runButton = iconButton.AddComponent<Button>();
        view.runButton.TargetGraphic = runFace;
        view.runButton.Colors = ColorBlock.Default with { Disabled = Color.White };
        view.runButton.OnClick.AddListener(view.RunByClick);
        var relay = iconButton.AddComponent<RunButtonRelay>();
        relay.card = view;
        relay.button = view.runButton;
        var ribbon = PlaceFromBottom("Run Ribbon", iconButton, 0f, -8f, 86f, 28f);
        view.runButtonObj = ribbon;
        Panel(ribbon, P.Run, 14f);
        Text(Stretch("Run Label", ribbon), OwnedFacilityView.Localize("facility_run"), GameFonts.Title, 17f, Color.White);

        var levelPill = Place("Level", face, -188f, 120f, 100f, 24f);
        Panel(levelPill, P.Header, 12f);
        view.levelLabel = Text(Stretch("Level Label", levelPill), "", GameFonts.Title, 15f, Color.White);

        view.nameLabel = Text(Place("Name", face, -22f, 10f, 236f, 30f), "", GameFonts.Title, 21f, P.CardText, TextHorizontalAlignment.Left).ShrinkToFit();
        // One line: the output sits right below the name.
        view.nameLabel.WordWrap = false;
        view.outputLabel = Text(Place("Output", face, -22f, 38f, 236f, 26f), "", GameFonts.Body, 17f, P.Cash, TextHorizontalAlignment.Left);

        var cycle = Place("Cycle Bar", face, -22f, 70f, 236f, 30f);
        view.progressFill = Bar(cycle, P.Track, P.CycleFill, 15f);
        view.progressLabel = Text(Stretch("Timer", cycle), "", GameFonts.Title, 16f, P.CardText);
        view.tileGradient = Stretch("Continuous Tile", cycle);
        VerticalGradient(view.tileGradient, P.CycleFill, Color.FromBytes(160, 240, 150));

        view.activeRoot = Place("Level Bar", face, -22f, 112f, 236f, 26f);
        Text(Place("Caption", view.activeRoot, -88f, 0f, 60f, 26f), OwnedFacilityView.Localize("facility_next_milestone"), GameFonts.Body, 13f, P.CardSubtle, TextHorizontalAlignment.Left);
        view.levelProgressFill = Bar(Place("Track", view.activeRoot, 30f, 8f, 176f, 12f), P.Track, P.LevelFill, 6f);
        view.maxedRoot = Place("Maxed", face, -22f, 110f, 236f, 28f);
        Panel(view.maxedRoot, P.LevelFill, 14f);
        Text(Stretch("Max Label", view.maxedRoot), OwnedFacilityView.Localize("facility_max_level"), GameFonts.Title, 16f, Color.White);

        // The buy button: the multiplier's levels and their cash and customer prices.
        var buy = Place("Buy Button", face, 178f, 58f, 128f, 80f);
        view.buyLevelButton = RaisedButton(buy, P.Buy, P.BuyShine, 18f);
        view.buyLevelButton.OnClick.AddListener(view.BuyLevel);
        view.buyLabel = Text(Place("Buy Count", buy, 0f, 4f, 120f, 22f), "", GameFonts.Title, 16f, Color.White);
        view.levelCostLabel = PriceTag.Build(Place("Cash Price", buy, 0f, 25f, 124f, 28f), "cash", GameFonts.Title, 20f, Color.White);
        var passengerPrice = Place("Customer Price", buy, 0f, 52f, 124f, 22f);
        view.upgradeCustomerCostLabel = PriceTag.Build(passengerPrice, "customer", GameFonts.Body, 14f, Color.FromBytes(255, 244, 220));
        view.customerMark = passengerPrice;
        var catcher = Stretch("Cant Afford Catcher", buy);
        catcher.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0, 0);
        catcher.AddComponent<Button>().OnClick.AddListener(view.ShowCantAffordCurrency);
        view.cantAffordRaycastTarget = catcher;

        var goTo = Place("Go To Button", face, 178f, 58f, 128f, 80f);
        view.goToButton = RaisedButton(goTo, P.Run, P.RunShine, 18f);
        view.goToButton.OnClick.AddListener(view.GoToMap);
        view.goToLabel = Text(Place("Go To Label", goTo, 0f, 8f, 118f, 50f), "", GameFonts.Title, 16f, Color.White);
        view.goToLabel.WordWrap = true;
        // Short of cash for the next rank, the button names the action and its price instead of the arrow.
        var goToPrice = Place("Go To Price", goTo, 0f, 44f, 124f, 28f);
        view.goToPriceLabel = PriceTag.Build(goToPrice, "cash", GameFonts.Title, 18f, Color.White);
        view.goToPrice = goToPrice;
        view.goToArrow = Place("Go To Arrow", goTo, 0f, 54f, 30f, 18f);
        // An arrow pointing on to the map: a shaft, and a head of bars that narrow to its tip.
        Panel(Place("Shaft", view.goToArrow, -5f, 6f, 16f, 6f), Color.White, 2f);
        for (var i = 0; i < 4; i++) Panel(Place($"Head {i + 1}", view.goToArrow, 4.5f + (i * 3f), 1f + (i * 2f), 3f, 16f - (i * 4f)), Color.White, 1f);
        goTo.SetActive(false);

        // The milestone's reward waits above the buy button until claimed.
        var claim = Place("Milestone Claim", face, 178f, 10f, 128f, 40f);
        view.milestoneClaimButton = RaisedButton(claim, P.Milestone, Color.FromBytes(210, 170, 255), 20f);
        view.milestoneClaimButton.OnClick.AddListener(view.ClaimMilestone);
        CurrencyIcons.Place(claim, "Star", -42f, 5f, 30f, "upgrade");
        view.milestoneAwardLabel = Text(Place("Award", claim, 14f, 0f, 90f, 40f), "", GameFonts.Title, 18f, Color.White);
        view.milestoneObjs.Add(claim);
        view.milestoneClaimTarget = claim;
        claim.SetActive(false);

        view.staffPanel = StaffPanel(iconButton);

        // The produced amount rises over the icon: no wider than the icon, so it never reaches the name beside
        // it; a long critical amount takes two lines ("CRIT" over "+$58.5") and shrinks before it would spill.
        // Warm yellow over the blue icon, where the cash green would hardly show.
        view.critLabel = Text(Place("Output Pop", face, -188f, 20f, 96f, 52f), "", GameFonts.Title, 22f, Color.FromBytes(255, 232, 96));
        view.critLabel.WordWrap = true;
        view.critLabel.AutoSize = true;
        view.critLabel.MinFontSize = 12f;
        view.critLabel.MaxFontSize = 22f;
        view.critLabel.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// The staff strip across the icon's foot of an automated facility (where a manual one has its run
    /// ribbon): the manager's disc with its workers, or the first member with dots for the others.
    /// </summary>
    private static FacilityStaffPanel StaffPanel(SceneObject iconButton)
    {
        var strip = PlaceFromBottom("Staff Panel", iconButton, 0f, -10f, 96f, 32f);
        Panel(strip, Color.FromBytes(34, 52, 92, 235), 16f).RaycastTarget = true;
        var panel = strip.AddComponent<FacilityStaffPanel>();
        panel.staffObject = strip;
        strip.AddComponent<Button>().OnClick.AddListener(panel.OpenStaffEditPopup);

        panel.managerObject = Stretch("Manager Layout", strip);
        panel.managerView = Avatar(panel.managerObject, "Manager", -28f, 28f);
        for (var i = 0; i < 2; i++) panel.workers.Add(Avatar(panel.managerObject, "Worker " + i, 4f + (i * 24f), 22f));

        panel.staffNoManagerObject = Stretch("No Manager Layout", strip);
        panel.firstWorker = Avatar(panel.staffNoManagerObject, "First Worker", -28f, 26f);
        for (var i = 0; i < 3; i++)
        {
            var marker = Circle(panel.staffNoManagerObject, "More " + i, 2f + (i * 16f), 11f, 10f, Color.FromBytes(200, 214, 240)).SceneObject;
            panel.multipleWorkers.Add(marker);
        }

        for (var i = 0; i < 2; i++) panel.emptySlots.Add(EmptySlot(strip, "Empty Slot " + i, 4f + (i * 24f)));

        // A green arrow over the strip's corner while somebody on duty can be upgraded. It stays over the
        // icon, clear of the cycle bar beside it, and a tap on it leads to that member's training.
        var arrow = Place("Upgrade Arrow", strip, 34f, -16f, 24f, 24f);
        var badge = Circle(arrow, "Badge", 0f, 0f, 24f, Color.FromBytes(47, 158, 68));
        badge.RaycastTarget = true;
        var badgeButton = arrow.AddComponent<Button>();
        badgeButton.TargetGraphic = badge;
        badgeButton.OnClick.AddListener(panel.OpenUpgradeableStaff);
        // An up arrow: a head of three narrowing rows over a shaft.
        for (var row = 0; row < 3; row++) Panel(Place("Head " + row, arrow, 0f, 4f + (row * 3f), 4f + (row * 4f), 3f), Color.White, 1.5f);
        Panel(Place("Shaft", arrow, 0f, 13f, 5f, 7f), Color.White, 1.5f);
        panel.workerUpgradeArrow = arrow;
        panel.managerUpgradeAnim.Add(arrow);
        arrow.SetActive(false);
        strip.SetActive(false);
        return panel;
    }

    /// <summary>An open seat: a dotted ring round a faint person, with a small green plus at its foot.</summary>
    private static SceneObject EmptySlot(SceneObject strip, string name, float x)
    {
        const float d = 22f;
        var slot = Place(name, strip, x, (32f - d) / 2f, d, d);
        var ink = Color.FromBytes(170, 188, 224);
        for (var i = 0; i < 10; i++)
        {
            var angle = i * MathF.Tau / 10f;
            Circle(slot, "Dot " + i, MathF.Cos(angle) * 9.5f, (d / 2f) - 1.5f + (MathF.Sin(angle) * 9.5f), 3f, ink);
        }
        var faint = ink with { A = 0.55f };
        Circle(slot, "Head", 0f, 4f, 7f, faint);
        Panel(Place("Shoulders", slot, 0f, 11.5f, 11f, 6f), faint, 3f);
        var plus = Place("Plus", slot, 7f, 13f, 10f, 10f);
        Circle(plus, "Disc", 0f, 0f, 10f, Color.FromBytes(64, 192, 87));
        Panel(Place("Bar", plus, 0f, 4.2f, 6f, 1.6f), Color.White, 0.8f);
        Panel(Place("Stem", plus, 0f, 2f, 1.6f, 6f), Color.White, 0.8f);
        slot.SetActive(false);
        return slot;
    }

    internal static StaffAvatarView Avatar(SceneObject parent, string name, float x, float diameter)
    {
        var disc = Circle(parent, name, x, (32f - diameter) / 2f, diameter, Color.White);
        var view = disc.SceneObject.AddComponent<StaffAvatarView>();
        view.disc = disc;
        Circle(disc.SceneObject, "Head", 0f, diameter * 0.16f, diameter * 0.36f, Color.White);
        Panel(Place("Shoulders", disc.SceneObject, 0f, diameter * 0.56f, diameter * 0.56f, diameter * 0.28f), Color.White, diameter * 0.14f);
        return view;
    }

    /// <summary>The card of a facility still to open: a frosted card with a dimmed icon, its price and the button that leads to the map.</summary>
    public static UnownedFacilityView BuildUnowned(SceneObject parent)
    {
        var root = UIObject.Create("Unowned Facility Card", parent);
        root.RequireRectTransform().SizeDelta = new Vector2(Width, 110f);
        root.AddComponent<LayoutElement>().PreferredHeight = 110f;
        var face = Card(root, Color.FromBytes(232, 240, 252, 235), 22f);
        var view = root.AddComponent<UnownedFacilityView>();
        view.icon = Place("Icon", face, -196f, 14f, 82f, 82f);
        Panel(Place("Icon Veil", face, -196f, 14f, 82f, 82f), Color.FromBytes(230, 236, 246, 130), 18f);
        var lockBadge = Place("Lock", face, -166f, 64f, 30f, 30f);
        Panel(lockBadge, P.Header, 15f);
        Panel(Place("Lock Body", lockBadge, 0f, 12f, 14f, 11f), Color.White, 3f);
        Panel(Place("Lock Loop", lockBadge, 0f, 5f, 10f, 10f), Color.White, 5f);
        view.nameLabel = Text(Place("Name", face, -24f, 14f, 230f, 36f), "", GameFonts.Title, 19f, P.CardText, TextHorizontalAlignment.Left).ShrinkToFit();
        view.nameLabel.WordWrap = true;
        view.cost = Text(Place("Cost", face, -24f, 58f, 230f, 30f), "", GameFonts.Body, 16f, P.CardSubtle, TextHorizontalAlignment.Left);
        var buy = Place("Open Button", face, 178f, 20f, 128f, 70f);
        view.buyButton = RaisedButton(buy, P.Run, P.RunShine, 18f);
        view.buyButton.OnClick.AddListener(view.BuyFacility);
        view.buyCostLabel = Text(Place("Label", buy, 0f, 6f, 120f, 26f), "", GameFonts.Title, 16f, Color.White);
        view.buyPriceLabel = PriceTag.Build(Place("Price", buy, 0f, 32f, 124f, 30f), "cash", GameFonts.Title, 18f, Color.White);
        return view;
    }
}
