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

/// <summary>
/// Builds the two route cards of the aircraft screen: the owned card (picture with its rank, route and aircraft
/// names, output per cycle, cycle bar, banked stars and the upgrade corner) and the frosted card of an
/// aircraft still to buy (locked picture, what it would fly, and its price or its requirements).
/// </summary>
public static class AircraftViewTemplate
{
    public const float Width = 500f;
    public const float OwnedHeight = 252f;
    public const float UnownedHeight = 150f;
    public static readonly Color Upgrade = Color.FromBytes(40, 180, 70);
    public static readonly Color UpgradeShine = Color.FromBytes(150, 240, 150);
    public static readonly Color Star = Color.FromBytes(255, 190, 30);
    public static readonly Color NamePlate = Color.FromBytes(232, 238, 248);
    public static readonly Color NamePlateUpgradable = Color.FromBytes(214, 246, 210);

    public static AircraftView BuildOwned(SceneObject parent)
    {
        var root = UIObject.Create("Aircraft Card", parent);
        root.RequireRectTransform().SizeDelta = new Vector2(Width, OwnedHeight);
        root.AddComponent<LayoutElement>().PreferredHeight = OwnedHeight;
        var face = Card(root, P.Card, 24f);
        var view = root.AddComponent<AircraftView>();
        view.objectToTag = root;

        // The whole card is a button: a tap claims the banked stars or opens the next rank.
        var faceImage = face.GetComponent<Image>()!;
        faceImage.RaycastTarget = true;
        var tap = face.AddComponent<Button>();
        tap.TargetGraphic = faceImage;
        tap.Colors = ColorBlock.Default with { Pressed = Color.FromBytes(235, 240, 250) };
        tap.OnClick.AddListener(view.Click);

        Picture(view, face, -176f, 16f);
        var rank = Place("Rank Pill", face, -176f, 140f, 112f, 28f);
        Panel(rank, P.Header, 14f);
        view.rankLabel = Text(Stretch("Rank Label", rank), "", GameFonts.Title, 16f, Color.White);
        view.ownedCountLabel = Text(Place("Owned Count", face, -176f, 168f, 120f, 22f), "", GameFonts.Body, 13f, P.CardSubtle);
        view.newContentObject = Place("New Badge", face, -214f, 4f, 52f, 24f);
        Panel(view.newContentObject, P.CantAfford, 12f);
        Text(Stretch("New Label", view.newContentObject), OwnedFacilityView.Localize("aircraft_new"), GameFonts.Title, 13f, Color.White);

        // The name plate behind the aircraft's name turns green while the next rank can be bought.
        view.aircraftNameContainerImage = Panel(Place("Name Plate", face, 34f, 42f, 312f, 28f), NamePlate, 14f);
        Names(view, face);
        view.regularNameContainerColor = NamePlate;
        view.canUpgradeNameContainerColor = NamePlateUpgradable;

        // Output per cycle: passengers and stars, and the cycle's length.
        OutputRow(view, face, 80f);
        var cycle = Place("Cycle Bar", face, 40f, 116f, 300f, 26f);
        view.progressBar = Bar(cycle, P.Track, P.CycleFill, 13f);
        view.timerLabel = Text(Stretch("Timer", cycle), "", GameFonts.Title, 15f, P.CardText);

        // The stars banked on the aircraft, claimed by a tap on the card.
        var bank = Place("Cached Output", face, 150f, 152f, 120f, 32f);
        Panel(bank, Color.FromBytes(255, 244, 214), 16f);
        Coin(bank, "Star", -44f, 3f, 26f, "upgrade");
        view.cachedOutputLabel = Text(Place("Cached Amount", bank, 12f, 0f, 84f, 32f), "", GameFonts.Title, 16f, Color.FromBytes(150, 100, 0));
        view.cachedOutputRoots.Add(bank);

        // The upgrade corner: the next rank's button with its price, what it waits for, or the top rank.
        var upgrade = Place("Upgrade Button", face, -16f, 150f, 196f, 40f);
        view.upgradeButton = RaisedButton(upgrade, Upgrade, UpgradeShine, 20f);
        view.upgradeButtonFace = RaisedButtonFace(upgrade);
        view.upgradeAffordableColor = Upgrade;
        view.upgradeUnaffordableColor = Color.FromBytes(120, 170, 130);
        view.upgradeButton.OnClick.AddListener(view.OpenPopup);
        Text(Place("Upgrade Label", upgrade, -50f, 0f, 90f, 40f), OwnedFacilityView.Localize("aircraft_upgrade"), GameFonts.Title, 17f, Color.White);
        view.upgradeCostView = Ticket(upgrade, 48f, 6f, 88f, 28f, view.OpenPopup);
        view.canUpgradeRoots.Add(Glow(upgrade));

        view.lockedRankRoot = Place("Next Rank Locked", face, -16f, 150f, 196f, 40f);
        Panel(view.lockedRankRoot, P.Track, 20f);
        Lock(view.lockedRankRoot, -80f, 8f);
        view.nextRankLabel = Text(Place("Next Rank Text", view.lockedRankRoot, 14f, 0f, 160f, 40f), "", GameFonts.Body, 14f, P.CardText);
        view.nextRankLabel.WordWrap = true;
        view.maxRankRoot = Place("Max Rank", face, -16f, 150f, 196f, 40f);
        Panel(view.maxRankRoot, P.LevelFill, 20f);
        Text(Stretch("Max Label", view.maxRankRoot), OwnedFacilityView.Localize("aircraft_max_rank"), GameFonts.Title, 18f, Color.White);

        // The route boost's glow: an orange strip along the card's left edge, a shine round the picture and a flag on it.
        view.orangeBarObj = Place("Boost Bar", face, -244f, 18f, 8f, OwnedHeight - 36f);
        Panel(view.orangeBarObj, Boost, 4f);
        view.shineObj = Place("Boost Shine", face, -176f, 10f, 132f, 132f);
        Panel(view.shineObj, Boost with { A = 0.35f }, 30f);
        view.shineObj.SetSiblingIndex(0);
        view.boostFlagObj = Place("Boost Flag", face, -176f, 106f, 124f, 28f);
        Panel(view.boostFlagObj, Boost, 14f);
        Circle(view.boostFlagObj, "Flag Badge", -44f, 2f, 24f, Color.White);
        Text(Place("Flag Label", view.boostFlagObj, -44f, 0f, 24f, 28f), OwnedFacilityView.Localize("aircraft_boost_flag"), GameFonts.Title, 12f, Boost);
        view.boostDurationLabel = Text(Place("Boost Time", view.boostFlagObj, 14f, 0f, 90f, 28f), "", GameFonts.Title, 14f, Color.White);

        // A divider, then the crew slots and the boost button along the card's foot.
        Panel(Place("Foot Divider", face, 0f, 196f, 460f, 2f), P.Track, 1f);
        Text(Place("Crew Title", face, -196f, 208f, 60f, 32f), OwnedFacilityView.Localize("aircraft_crew"), GameFonts.Title, 14f, P.CardSubtle, TextHorizontalAlignment.Left);
        var crew = Place("Crew", face, -50f, 202f, 230f, 44f);
        var layout = crew.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        view.crewContainer = crew;
        view.crewTemplate = CrewSlotTemplate.Build;

        BoostButton(view, face);
        return view;
    }

    public static readonly Color Boost = Color.FromBytes(255, 120, 20);
    public static readonly Color BoostShine = Color.FromBytes(255, 200, 120);

    private static void BoostButton(AircraftView view, SceneObject face)
    {
        var holder = Place("Boost Button", face, 158f, 202f, 164f, 42f);
        // A white face tinted by state: blue while a boost may start, slate grey while it runs or cools.
        view.boostButton = RaisedButton(holder, P.Run, P.RunShine, 21f);
        RaisedButtonFace(holder)!.Color = Color.White;
        view.boostButton.Colors = new ColorBlock(P.Run, Color.Lerp(P.Run, Color.White, 0.1f), Color.Lerp(P.Run, Color.Black, 0.2f), P.Run, Color.FromBytes(140, 152, 172));
        view.boostButton.OnClick.AddListener(view.OnBoostPressed);
        view.boostButtonLabel = Text(Place("Boost Label", holder, 10f, 0f, 110f, 42f), "", GameFonts.Title, 17f, Color.White);

        // The video marker: a small play badge at the button's left.
        view.adObj = Place("Ad Marker", holder, -58f, 8f, 30f, 26f);
        Panel(view.adObj, Color.White, 7f);
        Panel(Place("Play", view.adObj, 1f, 7f, 10f, 12f), P.Run, 2f);
        // With the ad remover the button carries a gold "free" tab instead.
        view.boostBuffer = Place("Ad Free", holder, -58f, 8f, 30f, 26f);
        Panel(view.boostBuffer, P.PipOn, 7f);
        Text(Stretch("Free", view.boostBuffer), "✓", GameFonts.Title, 16f, P.Header);
        view.boostBuffer.SetActive(false);

        // While the boost runs or cools a clock shows on the button, its tooltip telling when the next boost is ready.
        view.boostRechargeInfoIcon = Place("Recharge Clock", holder, 66f, -8f, 30f, 30f);
        Panel(view.boostRechargeInfoIcon, Color.White, 15f);
        Panel(Place("Clock Face", view.boostRechargeInfoIcon, 0f, 3f, 24f, 24f), P.Header, 12f);
        Panel(Place("Hand", view.boostRechargeInfoIcon, 0f, 7f, 3f, 10f), Color.White, 1.5f);
        Panel(Place("Hand 2", view.boostRechargeInfoIcon, 3f, 14f, 8f, 3f), Color.White, 1.5f);
        view.boostRechargeInfoIcon.SetActive(false);
        var clockImage = view.boostRechargeInfoIcon.GetComponent<Image>()!;
        clockImage.RaycastTarget = true;
        view.boostToolTipSpawner = TooltipTemplate.Attach(view.boostRechargeInfoIcon, face);
    }

    public static AircraftView BuildUnowned(SceneObject parent)
    {
        var root = UIObject.Create("Unowned Aircraft Card", parent);
        root.RequireRectTransform().SizeDelta = new Vector2(Width, UnownedHeight);
        root.AddComponent<LayoutElement>().PreferredHeight = UnownedHeight;
        var view = root.AddComponent<AircraftView>();
        view.objectToTag = root;
        // A coloured frame around a light face: the view shades both by whether an event or the shop offers the aircraft.
        Panel(Stretch("Shadow", root, -2f, -2f, 4f, -6f), P.CardShadow, 26f);
        view.frameImage = VerticalGradient(Stretch("Frame", root), Color.FromBytes(86, 120, 230), Color.FromBytes(176, 120, 245));
        view.frameImage.CornerRadius = 24f;
        var face = Stretch("Face", root, 4f, 4f, 4f, 4f);
        view.backgroundImage = VerticalGradient(face, Color.FromBytes(214, 226, 252), Color.FromBytes(246, 240, 255));
        view.backgroundImage.CornerRadius = 20f;

        Picture(view, face, -182f, 16f, 104f);
        Names(view, face);
        OutputRow(view, face, 72f);
        view.cycleDurationLabel = Text(Place("Cycle Length", face, 150f, 74f, 90f, 30f), "", GameFonts.Body, 15f, P.CardSubtle, TextHorizontalAlignment.Right);

        // The price: an orange buy button carrying its ticket.
        var buy = Place("Buy Button", face, 96f, 106f, 260f, 38f);
        view.buyButton = RaisedButton(buy, P.Buy, P.BuyShine, 19f);
        view.buyButton.OnClick.AddListener(view.StartPurchase);
        view.costCTALabel = Text(Place("Buy Label", buy, -70f, 0f, 110f, 38f), OwnedFacilityView.Localize("aircraft_buy"), GameFonts.Title, 18f, Color.White);
        view.costView = Ticket(buy, 58f, 5f, 124f, 28f, view.StartPurchase);

        // Or what it waits for: requirements done out of all, and the first one still to meet.
        var requirements = Place("Requirements", face, 96f, 102f, 260f, 44f);
        view.hasRequirementsRoot = requirements;
        // The whole strip is a button: a tap lists every requirement, not only the first unmet one.
        requirements.AddComponent<Image>().Color = Color.Clear;
        requirements.AddComponent<Button>().OnClick.AddListener(view.ViewRequirements);
        Lock(requirements, -116f, 8f);
        view.nextRankLabel = Text(Place("Requirement", requirements, 14f, -2f, 220f, 22f), "", GameFonts.Body, 14f, P.CardText, TextHorizontalAlignment.Left);
        var bar = Place("Requirement Bar", requirements, 14f, 22f, 220f, 18f);
        view.requirementProgressBar = Bar(bar, P.Track, P.GoalFill, 9f);
        view.requirementProgressLabel = Text(Stretch("Progress", bar), "", GameFonts.Title, 12f, P.CardText);
        requirements.SetActive(false);
        return view;
    }

    private static void Picture(AircraftView view, SceneObject face, float x, float top, float size = 120f)
    {
        var frame = Place("Picture", face, x, top, size, size);
        Panel(Stretch("Frame Shadow", frame, -3f, -3f, 3f, -5f), P.CardShadow, 24f);
        // Sized, not stretched: the icon art reads its holder's width.
        view.icon = Place("Icon Art", frame, 0f, 0f, size, size);
    }

    private static void Names(AircraftView view, SceneObject face)
    {
        view.routeNameLabel = Text(Place("Route Name", face, 40f, 10f, 300f, 32f), "", GameFonts.Title, 22f, P.CardText, TextHorizontalAlignment.Left);
        view.aircraftNameLabel = Text(Place("Aircraft Name", face, 40f, 42f, 284f, 28f), "", GameFonts.Body, 16f, P.CardSubtle, TextHorizontalAlignment.Left);
    }

    private static void OutputRow(AircraftView view, SceneObject face, float top)
    {
        var row = Place("Output", face, 40f, top, 300f, 32f);
        Coin(row, "Passenger Coin", -136f, 2f, 28f, "customer");
        view.customerAmount = Text(Place("Passengers", row, -74f, 0f, 90f, 32f), "", GameFonts.Title, 19f, P.Customers, TextHorizontalAlignment.Left);
        var stars = Place("Star Output", row, 30f, 0f, 130f, 32f);
        Coin(stars, "Star Coin", -50f, 2f, 28f, "upgrade");
        view.starOutputLabel = Text(Place("Stars", stars, 14f, 0f, 100f, 32f), "", GameFonts.Title, 17f, Color.FromBytes(190, 130, 0), TextHorizontalAlignment.Left);
        view.enableIfHasStarOutput.Add(stars);
    }

    /// <summary>A price ticket set in a white slot on a button, so its colour reads on any face; a tap on it acts as the button.</summary>
    public static OrviaCostUIView Ticket(SceneObject button, float x, float top, float width, float height, Action onClick)
    {
        var slot = Place("Price Slot", button, x, top - 3f, width + 6f, height + 6f);
        Panel(slot, Color.White, (height + 6f) / 2f);
        var ticket = CostTicket.Create(slot, width, height, "Price");
        ticket.button!.OnClick.AddListener(onClick);
        return ticket;
    }

    /// <summary>The currency's icon at the given size.</summary>
    public static SceneObject Coin(SceneObject parent, string name, float x, float top, float diameter, string currency) =>
        CurrencyIcons.Place(parent, name, x, top, diameter, currency).SceneObject;

    /// <summary>A padlock: a loop over a body.</summary>
    public static void Lock(SceneObject parent, float x, float top)
    {
        Panel(Place("Lock Loop", parent, x, top, 16f, 18f), P.Header, 8f);
        Panel(Place("Lock Hole", parent, x, top + 5f, 8f, 10f), P.Track, 4f);
        Panel(Place("Lock Body", parent, x, top + 12f, 22f, 16f), P.Header, 4f);
    }

    /// <summary>
    /// The card form: the aircraft's picture in a ring of its rarity, sized to a staff card's aircraft slot.
    /// </summary>
    public static AircraftView BuildCard(SceneObject parent, float size)
    {
        var root = UIObject.Create("Aircraft Card", parent);
        root.RequireRectTransform().SizeDelta = new System.Numerics.Vector2(size, size);
        var view = root.AddComponent<AircraftView>();
        var ring = Panel(Stretch("Rarity Ring", root), StaffDetailsTemplate.RarityStyles[0].Bottom, size * 0.18f);
        var rarity = root.AddComponent<RarityView>();
        rarity.graphic = ring;
        rarity.entries = [.. StaffDetailsTemplate.RarityStyles.Select(s => new RarityView.Entry(s.Bottom, s.Top))];
        view.rarityView = rarity;
        // Sized, not stretched: the picture scales its shapes to its own width.
        view.icon = Place("Icon", root, 0f, size * 0.07f, size * 0.86f, size * 0.86f);
        return view;
    }

    /// <summary>A soft halo behind an upgrade that can be bought now.</summary>
    private static SceneObject Glow(SceneObject button)
    {
        var glow = Stretch("Glow", button, -5f, -5f, -5f, -5f);
        Panel(glow, Color.FromBytes(120, 255, 140, 90), 25f);
        glow.SetSiblingIndex(0);
        return glow;
    }
}
