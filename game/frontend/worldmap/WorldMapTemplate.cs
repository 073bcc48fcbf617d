/*
 * Assembles the world map's scene objects in code and wires their components together by assigning
 * fields. Register stores the builders under template paths, and Build makes the screen shell with
 * an empty scroll frame. Build also hands the screen the three plate builders as delegates, so
 * plates are created later, when they are invoked. BuildMap is a separate step that turns a
 * WorldMapModel into the scrolling map, using Route for the dashes and Entry for the pins. The
 * three plates start from PlateBase, which creates the shared card, reveal object and achievement
 * badge, and then add their own labels and buttons.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Orvia.Achievements;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds "screen_world_map": a sea-blue map of islands with a pin and name plate per airport, in a scroll
/// view over the whole screen above the bottom bar that takes the wheel and drags both ways, with the
/// showcase's plane, dotted line and firework pool, the maintenance notice and a title band.
/// </summary>
public static class WorldMapTemplate
{
    public const string BubbleTemplatePath = "UI/world_map_bubble";
    /// <summary>
    /// PlateHeight is the full height of the event plate and of the name container above a pin. The
    /// other two plates are shorter (96 and 70) and shift themselves down to suit, so a change here
    /// also means changing their offsets.
    /// </summary>
    public const float PlateWidth = 236f, PlateHeight = 132f, TitleHeight = 64f;

    public static void Register(TemplateRegistry templates)
    {
        Add(templates, UITemplatePath.Of(UIConstants.screen_world_map), Build);
        Add(templates, UITemplatePath.Of(UIConstants.popup_event_preview), EventPreviewTemplate.Build);
        PassportListTemplate.Register(templates);
        AirportRecordTemplate.Register(templates);
        Firework.Register(templates);
    }

    /// <summary>
    /// Resolves the key while the tree is being built. Labels receive the finished string, not the
    /// key, so text that is already built keeps the language it was built in.
    /// </summary>
    public static string Localize(string key) => LocalizationSystem.localizer.Localize(key);

    private static void Add(TemplateRegistry templates, string path, Func<SceneObject> build)
    {
        // A path that is already taken keeps its first builder, so running Register again does not
        // register these two screens twice.
        if (!templates.Contains(path)) templates.Register(path, build);
    }

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.screen_world_map, out WorldMapScreen screen);
        // The tree stays inactive until the end of the method, so the screen's fields are filled
        // in before the object is activated. New wiring belongs above the final SetActive(true).
        root.SetActive(false);
        var pool = UIObject.Create("Firework Pool", root).AddComponent<ObjectPoolWeakReference>();
        pool.poolPrefab = Firework.ASSET_PATH;
        screen.fireworkPool = pool;
        ScreenBackdrop(root, "Sea", Color.FromBytes(77, 171, 247), Color.FromBytes(165, 216, 255));
        var safe = Stretch("Safe Area", root).With<SafeAreaRect>();
        // Insets the scroll area by the title band's height at the top and the bottom bar's height
        // below, so the map does not run underneath either of them.
        var frame = Stretch("Map Frame", safe, top: TitleHeight, bottom: MainScreenTemplate.BottomBarHeight);
        frame.AddComponent<RectMask>();
        frame.AddComponent<Image>().Color = Color.Clear;
        var scroll = frame.AddComponent<ScrollRect>();
        scroll.MovementType = ScrollMovementType.Clamped;
        // The scroll view has no content at this point, because the map comes from BuildMap, so it
        // starts disabled.
        scroll.Enabled = false;
        screen.scrollRect = scroll;
        screen.worldMapContainer = frame.RequireRectTransform();
        // These are method references, not finished plates: each invocation builds a new object
        // with its own labels and click listeners.
        screen.regionalTemplate = BuildRegionalPlate;
        screen.eventTemplate = BuildEventPlate;
        screen.comingSoonTemplate = BuildComingSoonPlate;

        var line = UIObject.Create("Dotted Line", frame);
        var lineRect = line.RequireRectTransform();
        // With the pivot at the middle of the left edge, the line stays anchored at its starting
        // point: a larger width extends it away from there, and a rotation turns it around that
        // end.
        lineRect.Pivot = new Vector2(0f, 0.5f);
        lineRect.SizeDelta = new Vector2(10f, 12f);
        screen.dottedLineContainer = lineRect;
        screen.dottedLineMask = line.AddComponent<DottedLine>();
        line.SetActive(false);
        // Created after the dotted line, so the plane comes later among the frame's children and
        // is drawn over it.
        screen.planeImage = PlaneArt.Build(frame);

        var band = Place("Title Band", safe, 0f, 0f, 540f, TitleHeight);
        VerticalGradient(band, MainScreenPalette.Header, MainScreenPalette.HeaderEdge);
        Text(Stretch("Title", band), Localize("world_map/title"), GameFonts.Title, 28f, Color.White);
        // Place takes x as an offset between centres and y as a distance down from the top. Here
        // the button spans 150 to 262 in a band that reaches 270, which leaves 8 units at the
        // right, and 8 + 48 + 8 fills the band's height of 64.
        var passports = Place("Passports Button", band, 206f, 8f, 112f, 48f);
        RaisedButton(passports, WorldMapPalette.Passport, Color.FromBytes(120, 140, 230), 16f).OnClick.AddListener(() => GameUI.Spawn(UIConstants.popup_passport_list));
        Text(Stretch("Label", passports, 4f, 4f, 2f, 4f), Localize("world_map/passports"), GameFonts.Title, 17f, Color.White);

        // Starts at 76, which is 12 units below the title band. It is hidden here and handed to
        // the screen, which holds the reference needed to show it.
        var notice = Place("Maintenance", safe, 0f, 76f, 460f, 64f);
        Panel(notice, Color.FromBytes(255, 236, 153, 240), 16f);
        Text(Stretch("Text", notice, 14f, 14f), Localize("world_map/maintenance"), GameFonts.Body, 17f, WorldMapPalette.Ink);
        notice.SetActive(false);
        screen.maintanenceRoot = notice;
        root.SetActive(true);
        return root;
    }

    /// <summary>The map instance: sea, islands, the routes from home, one entry per pin, and the firework container.</summary>
    public static SceneObject BuildMap(WorldMapModel model, SceneObject parent)
    {
        // The map is centred in its parent, and everything below is positioned from the map's
        // centre with y pointing up. Children are added from back to front: waves, land, routes,
        // pins, fireworks.
        var map = PlaneArt.Centred("World Map", parent, Vector2.Zero, new Vector2(model.width, model.height));
        var sea = map.AddComponent<GradientImage>();
        sea.Mode = GradientMode.Vertical;
        // The list is read in reverse: entry 1 becomes the first gradient colour and entry 0 the
        // second. A list that is too short falls back to the default for the missing entry, but
        // the list itself must not be null.
        sea.Color = Hex(model.background.ElementAtOrDefault(1) ?? "#4DABF7");
        sea.SecondColor = Hex(model.background.ElementAtOrDefault(0) ?? "#A5D8FF");
        // Gentle wave marks so a drag over open sea shows the map moving.
        var waves = Stretch("Waves", map);
        // Whole cells are counted, so a remainder at the right or bottom edge stays without marks.
        // A width of 1600 gives 10 columns.
        for (var row = 0; row < (int)(model.height / 120f); row++)
        {
            for (var col = 0; col < (int)(model.width / 160f); col++)
            {
                // Odd rows move 60 units right to break up the grid. With a width of 1600 the last
                // mark of an odd row is centred at 780 and ends at 797, still inside the edge at
                // 800.
                var x = ((col + 0.5f) * 160f) - (model.width / 2f) + ((row % 2) * 60f);
                var y = (model.height / 2f) - ((row + 0.5f) * 120f);
                Panel(PlaneArt.Centred("Wave", waves, new Vector2(x, y), new Vector2(34f, 6f)), Color.FromBytes(255, 255, 255, 70), 3f);
            }
        }
        var land = Stretch("Land", map);
        foreach (var island in model.islands)
        {
            var at = model.Place(island.x, island.y);
            // Island sizes are fractions of the map: w = 0.25 on a map 1600 wide gives 400 units.
            var size = new Vector2(island.w * model.width, island.h * model.height);
            // The shore is 22 units larger in both directions, which leaves a rim of 11 around the
            // island drawn over it. Its corner radius grows by the same 11, so the rim keeps its
            // width around the curves.
            Panel(PlaneArt.Centred("Shore", land, at, size + new Vector2(22f, 22f)), Hex(model.shore), Math.Min(size.X, size.Y) / 2f + 11f);
            Panel(PlaneArt.Centred("Island", land, at, size), Hex(model.land), Math.Min(size.X, size.Y) / 2f);
            Panel(PlaneArt.Centred("Hill", land, at + new Vector2(size.X * 0.12f, size.Y * 0.1f), size * 0.45f), Color.Lerp(Hex(model.land), Color.FromBytes(47, 158, 68), 0.45f), Math.Min(size.X, size.Y) * 0.22f);
        }
        // The model must contain a home pin, because First throws when there is none. With
        // several, the first one is the origin of the routes; the others get an entry but no
        // route.
        var home = model.pins.First(p => p.home);
        var routes = Stretch("Routes", map);
        foreach (var pin in model.pins.Where(p => !p.home)) Route(routes, model.Place(home.x, home.y), model.Place(pin.x, pin.y));
        // Runs after the routes so that the pins cover the ends of the dashed lines.
        foreach (var pin in model.pins) Entry(map, model, pin);
        var fireworks = PlaneArt.Centred("Fireworks", map, Vector2.Zero, new Vector2(420f, 420f));
        // BuildMap returns just the map object, so the tag is what identifies this container
        // inside it.
        GameObjectTag.AddTag(fireworks, WorldMapScreen.FIREWORK_CONTAINER_TAG);
        return map;
    }

    /// <summary>A faint dashed sea route between two places.</summary>
    private static void Route(SceneObject parent, Vector2 from, Vector2 to)
    {
        // Divides the distance into steps of at least 40 units and skips both ends. A length of
        // 215 gives count 5 and four dashes 43 apart. Under 80 units count is 0 or 1, so the loop
        // does not run and there is no division by zero. The dashes stay horizontal whatever the
        // route's direction.
        var offset = to - from;
        var count = (int)(offset.Length() / 40f);
        for (var i = 1; i < count; i++)
            Panel(PlaneArt.Centred("Route Dash", parent, from + (offset * (i / (float)count)), new Vector2(12f, 4f)), Color.FromBytes(255, 255, 255, 110), 2f);
    }

    /// <summary>
    /// Builds one pin with its drawn airport symbol, plus two empty anchors, one for the name plate
    /// and one for the lock. The entry component gets references to these, so the plate and lock
    /// can be added later.
    /// </summary>
    private static void Entry(SceneObject map, WorldMapModel model, WorldMapModel.Pin pin)
    {
        var obj = PlaneArt.Centred("Entry " + pin.airportID, map, model.Place(pin.x, pin.y), new Vector2(72f, 72f));
        var group = obj.AddComponent<CanvasGroup>();
        var entry = obj.AddComponent<WorldMapEntry>();
        entry.mapID = pin.airportID ?? "";
        entry.canvasGroup = group;
        var colour = WorldMapPalette.EventColour(pin.airportID);
        var pinArt = PlaneArt.Centred("Pin", obj, Vector2.Zero, new Vector2(72f, 72f));
        Panel(PlaneArt.Centred("Ring", pinArt, Vector2.Zero, new Vector2(72f, 72f)), Color.White, 36f);
        entry.image = Panel(PlaneArt.Centred("Face", pinArt, Vector2.Zero, new Vector2(60f, 60f)), colour, 30f);
        Panel(PlaneArt.Centred("Tower", pinArt, new Vector2(0f, 4f), new Vector2(10f, 30f)), Color.White, 3f);
        Panel(PlaneArt.Centred("Cab", pinArt, new Vector2(0f, 20f), new Vector2(24f, 12f)), Color.White, 5f);
        Panel(PlaneArt.Centred("Runway", pinArt, new Vector2(0f, -16f), new Vector2(40f, 6f)), Color.FromBytes(255, 255, 255, 220), 3f);
        // The centre lies at 36 (half the pin) + 12 (gap) + 66 (half the plate) = 114, so the
        // container's lower edge sits 12 units above the pin.
        var names = PlaneArt.Centred("Name Container", obj, new Vector2(0f, 36f + 12f + (PlateHeight / 2f)), new Vector2(PlateWidth, PlateHeight));
        entry.nameContainer = names.RequireRectTransform();
        entry.lockAnchor = PlaneArt.Centred("Lock Anchor", obj, new Vector2(26f, -26f), new Vector2(30f, 30f)).RequireRectTransform();
        // The home pin gets no lock builder, so code that uses lockEventTemplate has to allow for
        // its absence.
        if (!pin.home) entry.lockEventTemplate = BuildLock;
    }

    /// <summary>A small padlock: events are not open yet.</summary>
    private static SceneObject BuildLock()
    {
        // Created without a parent and set to stretch, so it fills whatever anchor it is put in.
        // The pieces inside keep their fixed sizes.
        var obj = UIObject.Create("Lock");
        obj.RequireRectTransform().Stretch();
        Panel(PlaneArt.Centred("Shackle", obj, new Vector2(0f, 6f), new Vector2(18f, 20f)), Color.FromBytes(70, 80, 100), 9f);
        Panel(PlaneArt.Centred("Hole", obj, new Vector2(0f, 7f), new Vector2(10f, 12f)), Color.White, 5f);
        // Drawn last so that it covers the lower part of the shackle and its white hole, leaving
        // just the arch visible above the body.
        Panel(PlaneArt.Centred("Body", obj, new Vector2(0f, -5f), new Vector2(28f, 20f)), Color.FromBytes(250, 200, 40), 5f);
        return obj;
    }

    /// <summary>
    /// Creates what the plates have in common and returns the root, its component and the card that
    /// takes the content. The root has no parent yet, so the caller of the builder must attach it.
    /// </summary>
    private static (SceneObject obj, WorldMapEntryNameContainer plate, SceneObject card) PlateBase(string name, float height)
    {
        var obj = PlaneArt.Centred(name, null, Vector2.Zero, new Vector2(PlateWidth, height));
        var rect = obj.RequireRectTransform();
        var plate = obj.AddComponent<WorldMapEntryNameContainer>();
        var card = Card(obj, WorldMapPalette.Plate, 18f);
        var reveal = UIObject.Create("Reveal", obj);
        // The reveal component sits on an inactive child but targets the plate's own rectangle.
        // The plate keeps the child as containerAnimator, so the reveal can be switched on without
        // touching the plate's active state.
        reveal.AddComponent<PlateReveal>().target = rect;
        reveal.SetActive(false);
        plate.containerAnimator = reveal;
        plate.tagContainer = obj;
        // On the plate's corner, over the card: the airport's milestones waiting to be claimed.
        plate.AchievementIndicator = AchievementBadge.Attach(obj, (PlateWidth / 2f) - 8f, -10f);
        return (obj, plate, card);
    }

    /// <summary>
    /// The label starts empty, to be filled in through the plate's fields. The default width of 216
    /// leaves 10 units free on both sides of the card.
    /// </summary>
    private static Label PlateText(SceneObject parent, string name, float top, float height, float size, Color colour, float x = 0f, float width = PlateWidth - 20f) =>
        Text(Place(name, parent, x, top, width, height), "", GameFonts.Title, size, colour);

    /// <summary>The home plate: "you are here" at home, else its name and a button that flies home at once.</summary>
    public static SceneObject BuildRegionalPlate()
    {
        var (obj, plate, card) = PlateBase("Regional Plate", 96f);
        // The plate is 36 units shorter than PlateHeight. Moving it down by half of that, 18, puts
        // its lower edge level with that of a centred container of full height, so it stays close
        // to the pin.
        obj.RequireRectTransform().AnchoredPosition = new Vector2(0f, -18f);
        plate.airportNameLabel = PlateText(card, "Name", 10f, 30f, 20f, WorldMapPalette.Ink);
        // The "Here" group is a second name container with its own name label, laid out on the
        // same spots as the normal label and button. The two sets overlap, so one of them has to
        // be hidden when the plate is shown.
        var here = Stretch("Here", card);
        var herePlate = here.AddComponent<WorldMapEntryNameContainer>();
        herePlate.airportNameLabel = Text(Place("Name", here, 0f, 10f, PlateWidth - 20f, 30f), "", GameFonts.Title, 20f, WorldMapPalette.Ink);
        Text(Place("You Are Here", here, 0f, 46f, PlateWidth - 20f, 30f), Localize("world_map/you_are_here"), GameFonts.Body, 17f, WorldMapPalette.Subtle);
        plate.regionalNameContainer = herePlate;
        var fly = Place("Home Button", card, 0f, 46f, 170f, 40f);
        var button = RaisedButton(fly, WorldMapPalette.Home, WorldMapPalette.HomeShine, 14f);
        Text(Stretch("Label", fly, 4f, 4f, 2f, 4f), Localize("world_map/fly_home"), GameFonts.Title, 18f, Color.White);
        button.OnClick.AddListener(plate.Click);
        // Lists what belongs to the "not at home" state, so the plate can toggle the label and the
        // button as a group.
        plate.nonRegionalSpecificObjects = [plate.airportNameLabel.SceneObject, fly];
        return obj;
    }

    /// <summary>The event plate: icon, name, timer, rank, the join/continue/inspect button and the passport button.</summary>
    public static SceneObject BuildEventPlate()
    {
        var (obj, plate, card) = PlateBase("Event Plate", PlateHeight);
        // The icon is centred at -90 and ends at -72. The name and timer are shifted by 20 and
        // start at -68, which keeps them 4 units clear of it.
        var icon = Circle(card, "Icon", -(PlateWidth / 2f) + 28f, 10f, 36f, Color.White);
        plate.iconImage = Circle(icon.SceneObject, "Face", 0f, 3f, 30f, Color.White);
        plate.airportNameLabel = PlateText(card, "Name", 8f, 28f, 19f, WorldMapPalette.Ink, 20f, PlateWidth - 60f);
        var timer = Place("Timer", card, 20f, 36f, PlateWidth - 60f, 22f);
        plate.timerLabel = Text(Stretch("Text", timer), "", GameFonts.Body, 16f, MainScreenPalette.CantAfford);
        timer.SetActive(false);
        // The plate gets the whole timer object as well as its label, so the row can be hidden or
        // shown without changing the text.
        plate.timerObj = timer;
        plate.divider = Panel(Place("Divider", card, 0f, 60f, PlateWidth - 40f, 2f), MainScreenPalette.Track).SceneObject;
        plate.rankLabel = Text(Place("Rank", card, 0f, 62f, PlateWidth - 20f, 18f), "", GameFonts.Body, 14f, WorldMapPalette.Subtle);
        // The rows are stacked by hand: name 8 to 36, timer 36 to 58, divider 60 to 62, rank 62 to
        // 80, buttons 84 to 124. That leaves 8 units below, so a taller row means moving those
        // under it.
        var join = Place("Join Button", card, -22f, 84f, 160f, 40f);
        var button = RaisedButton(join, WorldMapPalette.Join, WorldMapPalette.JoinShine, 14f);
        // Has to follow RaisedButton, since the face is looked up on the button that call has just
        // built.
        plate.backgroundButtonImage = RaisedButtonFace(join);
        plate.buttonLabel = Text(Stretch("Label", join, 4f, 4f, 2f, 4f), "", GameFonts.Title, 18f, Color.White);
        button.OnClick.AddListener(plate.Click);
        // Guidance points at the plate's button: its tags go on the object that carries the Button.
        plate.tagContainer = join;
        plate.joinButton = join.RequireRectTransform();
        // Spans 60 to 104 across the card, next to the join button, which ends at 58.
        var passport = Place("Passport Button", card, 82f, 84f, 44f, 40f);
        var passportButton = RaisedButton(passport, WorldMapPalette.Passport, Color.FromBytes(120, 140, 230), 12f);
        Panel(Place("Page", passport, 0f, 9f, 22f, 22f), Color.FromBytes(255, 255, 255, 220), 4f);
        passportButton.OnClick.AddListener(plate.ClickPassport);
        plate.passportButton = passport;
        return obj;
    }

    /// <summary>The coming-soon plate: greyed, "soon" over the time until the start.</summary>
    public static SceneObject BuildComingSoonPlate()
    {
        var (obj, plate, card) = PlateBase("Coming Soon Plate", 70f);
        obj.RequireRectTransform().AnchoredPosition = new Vector2(0f, -30f);
        Text(Place("Soon", card, 0f, 6f, PlateWidth - 20f, 26f), Localize("world_map/coming_soon"), GameFonts.Title, 18f, WorldMapPalette.Subtle);
        // Here airportNameLabel carries the time until the start instead of a name, so whatever
        // fills this plate must write the time into that field.
        plate.airportNameLabel = PlateText(card, "Starts In", 34f, 26f, 17f, WorldMapPalette.Ink);
        return obj;
    }

    /// <summary>The off-screen bubble: a round badge with the event's icon, the time left below, a tap scrolls to the plate.</summary>
    public static WorldMapBubble BuildBubble()
    {
        // Has no parent and ends up inactive, so the caller must attach it and switch it on. The
        // component is returned instead of the object, ready for its icon and timer to be filled
        // in.
        var obj = PlaneArt.Centred("Bubble", null, Vector2.Zero, new Vector2(96f, 110f));
        var bubble = obj.AddComponent<WorldMapBubble>();
        Panel(PlaneArt.Centred("Shadow", obj, new Vector2(0f, 6f), new Vector2(86f, 86f)), Color.FromBytes(20, 40, 80, 80), 43f);
        var face = PlaneArt.Centred("Face", obj, new Vector2(0f, 12f), new Vector2(84f, 84f));
        var ring = Panel(face, Color.White, 42f);
        // The round face is the tap target, so the button sits on it and not on the larger bubble
        // object.
        ring.RaycastTarget = true;
        var button = face.AddComponent<Button>();
        button.TargetGraphic = ring;
        bubble.eventIconImage = Panel(PlaneArt.Centred("Icon", face, Vector2.Zero, new Vector2(64f, 64f)), Color.White, 32f);
        // A tower over the coloured face until the event's own icon arrives.
        var drawn = Stretch(EventIconLoader.DRAWN_STAND_IN, face);
        Panel(PlaneArt.Centred("Tower", drawn, new Vector2(0f, 2f), new Vector2(8f, 26f)), Color.White, 3f);
        Panel(PlaneArt.Centred("Cab", drawn, new Vector2(0f, 16f), new Vector2(20f, 10f)), Color.White, 4f);
        var timer = PlaneArt.Centred("Timer", obj, new Vector2(0f, -40f), new Vector2(96f, 26f));
        Panel(timer, MainScreenPalette.CantAfford, 13f);
        bubble.timerLabel = Text(Stretch("Text", timer, 4f, 4f), "", GameFonts.Title, 15f, Color.White);
        button.OnClick.AddListener(bubble.Click);
        obj.SetActive(false);
        return bubble;
    }
}
