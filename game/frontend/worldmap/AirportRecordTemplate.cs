/*
 * Lays out the airport record popup in code and hands its labels, containers and icon factories to
 * AirportRecordPopup and StatisticsPanel, which fill them in later. Register stores Build as the
 * template, and Build creates the card, the home note and the statistics tab in that order. Note
 * and tab overlap on the same face, because the popup activates one or the other when it starts.
 * PlaneIcon and RewardPlane are passed as factories, so no plane is made during Build.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds "popup_airport_record": a card framed in the passport's colour with the airport's name, and its
/// statistics tab: icon and name, the event's planes as a grid of plane icons, the record's rows and the
/// reward aircraft row.
/// </summary>
public static class AirportRecordTemplate
{
    public static void Register(TemplateRegistry templates)
    {
        var path = UITemplatePath.Of(UIConstants.popup_airport_record);
        // A template already registered under this path is kept, so calling Register again is
        // harmless.
        if (!templates.Contains(path)) templates.Register(path, Build);
    }

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.popup_airport_record, out AirportRecordPopup popup);
        // The tree stays inactive until every field is assigned and is switched on at the end, so
        // the panel added below does not start with its references still empty.
        root.SetActive(false);
        TapOutsideCloses(root, popup._Despawn);
        var (_, face, header) = HeaderedPopupCard(root, 110f, 480f, 700f, 80f);
        // The popup recolours every image in this list on start: the header itself and its direct
        // children named "Header Foot". The name must match what HeaderedPopupCard creates, or
        // that piece keeps its built-in colour.
        popup.frame = [header.GetComponent<Image>()!, .. header.Children.Where(c => c.Name == "Header Foot").Select(c => c.GetComponent<Image>()!)];
        // Left empty here; the popup writes the localized airport name when it starts.
        popup.title = Text(Stretch("Title", header), "", GameFonts.Title, 28f, Color.White);
        var close = Place("Close", face, 206f, 16f, 48f, 48f);
        RaisedButton(close, MainScreenPalette.CantAfford, Color.FromBytes(255, 140, 130), 24f).OnClick.AddListener(popup._Despawn);
        Text(Stretch("X", close), "X", GameFonts.Title, 24f, Color.White);

        // The home airport has no statistics of its own: a home stamp over the note that says where they come from.
        var note = Place("Home Note", face, 0f, 180f, 420f, 320f);
        var stamp = Circle(note, "Stamp Ring", 0f, 0f, 170f, Color.FromBytes(66, 96, 210));
        Circle(stamp.SceneObject, "Stamp", 0f, 10f, 150f, Color.FromBytes(236, 242, 252));
        Text(Place("Stamp Label", stamp.SceneObject, 0f, 60f, 150f, 50f), WorldMapTemplate.Localize("airport_record/home_stamp"), GameFonts.Title, 30f, Color.FromBytes(66, 96, 210));
        Text(Place("Text", note, 0f, 210f, 420f, 80f), WorldMapTemplate.Localize("airport_record/home"), GameFonts.Body, 19f, WorldMapPalette.Subtle).WordWrap = true;
        popup.homeNote = note;

        var tab = Place("Statistics", face, 0f, 90f, 440f, 600f);
        var panel = tab.AddComponent<StatisticsPanel>();
        popup.statisticsPanel = panel;
        var icon = Circle(tab, "Icon Ring", -170f, 0f, 64f, Color.FromBytes(255, 230, 150));
        panel._eventIcon = Circle(icon.SceneObject, "Icon", 0f, 5f, 54f, Color.White);
        panel._eventName = Text(Place("Event Name", tab, 40f, 6f, 340f, 50f), "", GameFonts.Title, 24f, WorldMapPalette.Ink, TextHorizontalAlignment.Left);
        panel._eventPlaneOwned = Text(Place("Planes Owned Title", tab, 0f, 78f, 420f, 28f), "", GameFonts.Title, 18f, WorldMapPalette.Ink);
        // With 40-unit cells and 8-unit gaps, eight icons take 8 * 40 + 7 * 8 = 376 of the 420
        // width, while nine would need 424. Two rows take 88 of the 90 height, so about 16 icons
        // fit before the grid reaches the ratio line at 200.
        panel._eventPlanesOwnedGrid = Place("Planes Grid", tab, 0f, 110f, 420f, 90f).With<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(40f, 40f);
            g.Spacing = new Vector2(8f, 8f);
            g.ChildAlignment = ChildAlignment.UpperCenter;
        });
        // The method itself is passed, not a built icon, so the panel can make as many as it
        // needs.
        panel._eventPlanesTemplate = PlaneIcon;
        panel._eventAircraftOwned = Text(Place("Planes Ratio", tab, 0f, 200f, 420f, 24f), "", GameFonts.Body, 17f, WorldMapPalette.Subtle);
        // Pairs each row's caption key with the panel field that receives its value label. Order
        // here is order on screen, and a new statistic needs both halves.
        var rows = new (string key, Action<Label> set)[]
        {
            ("airport_record/times_played", l => panel._timesPlayed = l),
            ("airport_record/last_rank", l => panel._lastRankLabel = l),
            ("airport_record/best_rank", l => panel._maxRankLabel = l),
            ("airport_record/last_points", l => panel._lastLeaderboardPointsLabel = l),
            ("airport_record/best_points", l => panel._maxLeaderboardPointsLabel = l),
        };
        // Rows are 40 high at a step of 46: the first starts at 236 and the fifth at 236 + 4 * 46
        // = 420, ending at 460. A sixth would end at 506 and run over the reward title at 474.
        for (var i = 0; i < rows.Length; i++)
        {
            var row = Place("Row " + (i + 1), tab, 0f, 236f + (i * 46f), 420f, 40f);
            // Alternating shades separate neighbouring rows; even indexes get the darker one.
            Panel(row, i % 2 == 0 ? Color.FromBytes(236, 242, 252) : Color.FromBytes(246, 249, 255), 12f);
            Text(Place("Name", row, -60f, 0f, 280f, 40f), WorldMapTemplate.Localize(rows[i].key), GameFonts.Body, 17f, WorldMapPalette.Ink, TextHorizontalAlignment.Left);
            rows[i].set(Text(Place("Value", row, 150f, 0f, 100f, 40f), "", GameFonts.Title, 19f, WorldMapPalette.Ink, TextHorizontalAlignment.Right));
        }
        Text(Place("Reward Title", tab, 0f, 474f, 420f, 26f), WorldMapTemplate.Localize("airport_record/reward_aircraft"), GameFonts.Title, 18f, WorldMapPalette.Ink);
        // The row neither stretches nor sizes its children across, so the planes keep their own
        // width of 56. Six with 8-unit gaps take 376 of the 420 width; seven would need 440.
        panel._rewardPlaneScrollRect = Place("Reward Row", tab, 0f, 504f, 420f, 56f).With<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 8;
            g.ChildAlignment = ChildAlignment.MiddleCenter;
            g.ChildForceExpandWidth = false;
            g.ChildControlWidth = false;
        });
        panel._rewardAircraftOwned = Text(Place("Reward Ratio", tab, 0f, 564f, 420f, 24f), "", GameFonts.Body, 17f, WorldMapPalette.Subtle);
        // The owned, next and locked looks differ only in colour. Each lambda builds a new object
        // per call, since one object cannot stand in several places of the row.
        panel._rewardPlaneOwnedTemplate = () => RewardPlane(WorldMapPalette.Join, Color.White);
        panel._rewardPlaneNextTemplate = () => RewardPlane(MainScreenPalette.PipOn, Color.White);
        panel._rewardPlaneLockedTemplate = () => RewardPlane(MainScreenPalette.Track, Color.FromBytes(160, 168, 180));
        root.SetActive(true);
        return root;
    }

    /// <summary>A plane seen from above on a white disc; its colour is set by the panel.</summary>
    private static SceneObject PlaneIcon()
    {
        var obj = UIObject.Create("Plane Icon");
        obj.RequireRectTransform().SizeDelta = new Vector2(40f, 40f);
        // Two crossed bars make the plane, 34 by 8 for the body and 8 by 30 for the wings, both
        // within the grid's 40 by 40 cell. Both start white so the panel can tint them.
        Panel(PlaneArt.Centred("Body", obj, Vector2.Zero, new Vector2(34f, 8f)), Color.White, 4f);
        Panel(PlaneArt.Centred("Wings", obj, new Vector2(-2f, 0f), new Vector2(8f, 30f)), Color.White, 3f);
        return obj;
    }

    /// <summary>
    /// Builds one reward plane with its colours fixed by the caller. The disc's corner radius of 28
    /// is half its 56 size, which makes the square panel round, and the body and wings are added
    /// after it so that they draw on top.
    /// </summary>
    private static SceneObject RewardPlane(Color face, Color plane)
    {
        var obj = UIObject.Create("Reward Plane");
        obj.RequireRectTransform().SizeDelta = new Vector2(56f, 56f);
        Panel(PlaneArt.Centred("Disc", obj, Vector2.Zero, new Vector2(56f, 56f)), face, 28f);
        Panel(PlaneArt.Centred("Body", obj, Vector2.Zero, new Vector2(38f, 9f)), plane, 4f);
        Panel(PlaneArt.Centred("Wings", obj, new Vector2(-2f, 0f), new Vector2(9f, 32f)), plane, 3f);
        return obj;
    }
}
