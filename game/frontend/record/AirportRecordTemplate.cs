using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds "popup_airport_record": a passport page framed in the passport's colour with the airport's name,
/// two index tabs, the achievements tab (the stamp count and a list of stamp rows with scroll hints) and
/// the statistics tab of an event airport.
/// </summary>
public static class AirportRecordTemplate
{
    public const float CardTop = 56f, CardWidth = 480f, CardHeight = 860f, HeaderHeight = 80f;
    public const float TabTop = 86f, TabHeight = 56f, PanelTop = 138f;

    public static void Register(TemplateRegistry templates)
    {
        var path = UITemplatePath.Of(UIConstants.popup_airport_record);
        if (!templates.Contains(path)) templates.Register(path, Build);
    }

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.popup_airport_record, out AirportRecordPopup popup);
        root.SetActive(false);
        TapOutsideCloses(root, popup._Despawn);
        var (card, face, header) = HeaderedPopupCard(root, CardTop, CardWidth, CardHeight, HeaderHeight);
        // The passport's cover shows round the page as a frame in its colour.
        var frame = Stretch("Passport Frame", card, -7f, -7f, -7f, -7f);
        frame.SetAsFirstSibling();
        popup._passportFrame =
        [
            Panel(frame, WorldMapPalette.Passport, 34f),
            header.GetComponent<Image>()!,
            .. header.Children.Where(c => c.Name == "Header Foot").Select(c => c.GetComponent<Image>()!),
        ];
        face.GetComponent<Image>()!.Color = AirportRecordArt.Paper;
        popup._shake = face.AddComponent<ObjectShake>();
        // A short thump: the jitter turns the page a degree or two for a few frames.
        popup._shake.shake_intensity = 0.08f;
        popup._shake.shake_decay = 0.008f;
        popup.title = Text(Stretch("Title", header, 70f, 70f), "", GameFonts.Title, 28f, Color.White);
        popup.title.AutoSize = true;
        popup.title.MinFontSize = 16f;
        popup.title.MaxFontSize = 28f;
        var close = Place("Close", face, 206f, 16f, 48f, 48f);
        RaisedButton(close, MainScreenPalette.CantAfford, Color.FromBytes(255, 140, 130), 24f).OnClick.AddListener(popup._Despawn);
        Text(Stretch("X", close), "X", GameFonts.Title, 24f, Color.White);

        var tabs = Place("Tabs", face, 0f, TabTop, CardWidth - 40f, TabHeight);
        popup._horizontalLayoutGroup = tabs;
        popup._achievementsTabButton = Tab(tabs, "Achievements Tab", -108f, "airport_record/tab_achievements");
        popup._statisticsTabButton = Tab(tabs, "Statistics Tab", 108f, "airport_record/tab_statistics");

        popup._achievementsPanel = AchievementsPanelTemplate.Build(face, PanelTop, CardWidth, CardHeight - PanelTop - 14f);
        popup._statisticsPanel = StatisticsTab(face);
        root.SetActive(true);
        return root;
    }

    /// <summary>An index tab: raised in the page's colour when chosen, a darker card behind the page when not.</summary>
    private static ToggleTabItem Tab(SceneObject tabs, string name, float x, string key)
    {
        var obj = Place(name, tabs, x, 0f, 204f, TabHeight);
        var item = obj.AddComponent<ToggleTabItem>();
        var hit = Panel(Stretch("Hit", obj), Color.Clear, 0f);
        hit.RaycastTarget = true;
        item.Button = obj.AddComponent<Button>();
        item.Button.TargetGraphic = hit;
        var off = Place("Off", obj, 0f, 8f, 196f, TabHeight - 8f);
        Panel(off, AirportRecordArt.TabOff, 16f);
        Panel(Place("Off Foot", off, 0f, TabHeight - 24f, 196f, 16f), AirportRecordArt.TabOff, 0f);
        Text(Stretch("Label", off, 8f, 8f, 0f, 8f), WorldMapTemplate.Localize(key), GameFonts.Title, 19f, AirportRecordArt.TabOffText);
        var on = Place("On", obj, 0f, 0f, 204f, TabHeight);
        Panel(on, AirportRecordArt.Page, 18f);
        Panel(Place("On Foot", on, 0f, TabHeight - 20f, 204f, 20f), AirportRecordArt.Page, 0f);
        Text(Stretch("Label", on, 8f, 8f, 0f, 6f), WorldMapTemplate.Localize(key), GameFonts.Title, 21f, AirportRecordArt.Ink);
        item.selectedObject = on;
        item.notSelectedObject = off;
        return item;
    }

    /// <summary>The event's statistics: icon and name, planes owned, the record's rows and the reward aircraft row.</summary>
    private static StatisticsPanel StatisticsTab(SceneObject face)
    {
        var tab = Place("Statistics", face, 0f, PanelTop + 12f, 440f, 600f);
        Panel(Stretch("Page", tab, -10f, -10f, -12f, -96f), AirportRecordArt.Page, 18f);
        var panel = tab.AddComponent<StatisticsPanel>();
        var icon = Circle(tab, "Icon Ring", -170f, 0f, 64f, Color.FromBytes(255, 230, 150));
        panel._eventIcon = Circle(icon.SceneObject, "Icon", 0f, 5f, 54f, Color.White);
        panel._eventName = Text(Place("Event Name", tab, 40f, 6f, 340f, 50f), "", GameFonts.Title, 24f, WorldMapPalette.Ink, TextHorizontalAlignment.Left);
        panel._eventPlaneOwned = Text(Place("Planes Owned Title", tab, 0f, 78f, 420f, 28f), "", GameFonts.Title, 18f, WorldMapPalette.Ink);
        panel._eventPlanesOwnedGrid = Place("Planes Grid", tab, 0f, 110f, 420f, 90f).With<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(40f, 40f);
            g.Spacing = new Vector2(8f, 8f);
            g.ChildAlignment = ChildAlignment.UpperCenter;
        });
        panel._eventPlanesTemplate = PlaneIcon;
        panel._eventAircraftOwned = Text(Place("Planes Ratio", tab, 0f, 200f, 420f, 24f), "", GameFonts.Body, 17f, WorldMapPalette.Subtle);
        var rows = new (string key, Action<Label> set)[]
        {
            ("airport_record/times_played", l => panel._timesPlayed = l),
            ("airport_record/last_rank", l => panel._lastRankLabel = l),
            ("airport_record/best_rank", l => panel._maxRankLabel = l),
            ("airport_record/last_points", l => panel._lastLeaderboardPointsLabel = l),
            ("airport_record/best_points", l => panel._maxLeaderboardPointsLabel = l),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var row = Place("Row " + (i + 1), tab, 0f, 236f + (i * 46f), 420f, 40f);
            Panel(row, i % 2 == 0 ? Color.FromBytes(236, 242, 252) : Color.FromBytes(246, 249, 255), 12f);
            Text(Place("Name", row, -60f, 0f, 280f, 40f), WorldMapTemplate.Localize(rows[i].key), GameFonts.Body, 17f, WorldMapPalette.Ink, TextHorizontalAlignment.Left);
            rows[i].set(Text(Place("Value", row, 150f, 0f, 100f, 40f), "", GameFonts.Title, 19f, WorldMapPalette.Ink, TextHorizontalAlignment.Right));
        }
        Text(Place("Reward Title", tab, 0f, 474f, 420f, 26f), WorldMapTemplate.Localize("airport_record/reward_aircraft"), GameFonts.Title, 18f, WorldMapPalette.Ink);
        panel._rewardPlaneScrollRect = Place("Reward Row", tab, 0f, 504f, 420f, 56f).With<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 8;
            g.ChildAlignment = ChildAlignment.MiddleCenter;
            g.ChildForceExpandWidth = false;
            g.ChildControlWidth = false;
        });
        panel._rewardAircraftOwned = Text(Place("Reward Ratio", tab, 0f, 564f, 420f, 24f), "", GameFonts.Body, 17f, WorldMapPalette.Subtle);
        panel._rewardPlaneOwnedTemplate = () => RewardPlane(WorldMapPalette.Join);
        panel._rewardPlaneNextTemplate = () => RewardPlane(MainScreenPalette.PipOn);
        panel._rewardPlaneLockedTemplate = () => RewardPlane(MainScreenPalette.Track);
        return panel;
    }

    /// <summary>A slate plane seen from above on a disc, which the panel colours owned or not; it reads on light and dark discs.</summary>
    private static SceneObject PlaneIcon()
    {
        var obj = UIObject.Create("Plane Icon");
        obj.RequireRectTransform().SizeDelta = new Vector2(40f, 40f);
        Panel(PlaneArt.Centred("Disc", obj, Vector2.Zero, new Vector2(40f, 40f)), Color.White, 20f);
        var plane = Color.FromBytes(40, 56, 86, 210);
        Panel(PlaneArt.Centred("Body", obj, Vector2.Zero, new Vector2(28f, 7f)), plane, 3.5f);
        Panel(PlaneArt.Centred("Wings", obj, new Vector2(-2f, 0f), new Vector2(7f, 24f)), plane, 3f);
        // The tailplane at the rear: without it the icon reads as a plus sign.
        Panel(PlaneArt.Centred("Tailplane", obj, new Vector2(-12f, 0f), new Vector2(4f, 12f)), plane, 2f);
        return obj;
    }

    /// <summary>
    /// One reward plane: a ring in the colour of its kind (owned, next, locked) around the square its plane is
    /// drawn on, with the image its bundle icon loads into on top, transparent until a picture arrives.
    /// </summary>
    private static SceneObject RewardPlane(Color ring)
    {
        var obj = UIObject.Create("Reward Plane");
        obj.RequireRectTransform().SizeDelta = new Vector2(56f, 56f);
        Panel(PlaneArt.Centred("Ring", obj, Vector2.Zero, new Vector2(56f, 56f)), ring, 14f);
        var item = obj.AddComponent<RewardPlaneItem>();
        item._drawnPlane = PlaneArt.Centred("Plane", obj, Vector2.Zero, new Vector2(48f, 48f));
        var picture = Panel(PlaneArt.Centred("Picture", obj, Vector2.Zero, new Vector2(48f, 48f)), new Color(1f, 1f, 1f, 0f), 10f);
        item._planeImage = picture.SceneObject.AddComponent<AssetBundledImage>();
        item._planeImage.image = picture;
        return obj;
    }
}
