/*
 * Builds the home airport's map straight from its templates and position file, without the game's
 * own start, and checks two screenshots by counting pixels of expected colours. Items go on one
 * layer and their arrow icons on another, and a table gives chosen items a fixed icon look. A
 * frame callback notes where the icons stand at the top shot, then scrolls the map to its foot for
 * the second. Static messenger and service state is reset before and after the test.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Map;

/// <summary>
/// The home airport's map in the real window: the painted airport with every item at its rank-0
/// position and the arrow icons in each of their looks, at the top of the map and scrolled to its foot.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MapPictureWindowTests : IDisposable
{
    /// <summary>
    /// The scroll to the foot is set in this frame too, which leaves 40 frames for it to show
    /// before the bottom shot at frame 80.
    /// </summary>
    private const int TopFrame = 40;
    private const int BottomFrame = 80;

    /// <summary>
    /// xUnit creates a new instance for a test, so this runs before it and drops observers and
    /// services that earlier tests left in the static state.
    /// </summary>
    public MapPictureWindowTests()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    /// <summary>
    /// Repeats the reset so that nothing registered here reaches the next test.
    /// </summary>
    public void Dispose()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    /// <summary>
    /// Icon is null for an item that has no entry in the looks table.
    /// </summary>
    private sealed record Shown(string ID, SceneObject Item, MapArrowIcon? Icon);

    [SkippableFact]
    public void The_map_shows_the_airport_with_its_items_and_icons_and_scrolls_to_the_car_park()
    {
        using var window = WindowSession.Open("map-picture");
        window.UseRepositoryContent();
        var runtime = window.StartEngine();

        var canvas = ScreenLayout.ScreenCanvas("Map Canvas");
        var map = MapPictureTemplate.Build(canvas);
        var positions = MapPositionSets.Parse(
            File.ReadAllText(Path.Combine(RepositoryPaths.Root, "content", "Bundles", "airports", "1_regional_map", "MapPositions.json")), "1_regional");
        var rules = new MapPositionRules(0, _ => false);
        // Icon looks by item id; an item without an entry gets no icon. In the facility pairs the
        // first flag is the affordable one: security and lounge show the lock with it on and off,
        // baggage and gates the upgrade. The two lock looks also start the blink, so those items
        // must have a lot to blink.
        var looks = new Dictionary<string, Action<MapArrowIcon, BlinkAnimation?>>
        {
            ["security@1_regional"] = (i, b) => { i.ShowLock(); i.UpdateFacilityBackgroundColor(true, true); b!.StartAnimation(); },
            ["lounge@1_regional"] = (i, b) => { i.ShowLock(); i.UpdateFacilityBackgroundColor(false, true); b!.StartAnimation(); },
            ["baggage@1_regional"] = (i, _) => { i.ShowUpdate(); i.UpdateFacilityBackgroundColor(true, false); },
            ["gates@1_regional"] = (i, _) => { i.ShowUpdate(); i.UpdateFacilityBackgroundColor(false, false); },
            ["fountain@1_regional"] = (i, _) => { i.ShowWrench(); i.UpdateBackgroundColor(true); },
            ["flowerbeds@1_regional"] = (i, _) => i.ShowWrench(),
            ["runway_lights@1_regional"] = (i, _) => i.ShowReadyIcon(),
            ["billboard@1_regional"] = (i, _) => i.ShowFuelIcon(),
            ["parking@1_regional"] = (i, _) => { i.ShowCountDown(); i.UpdateResetTimer("3:59:12"); },
        };

        var shown = new List<Shown>();
        var ids = positions.FacilitiesPositions.Concat(positions.CosmeticsPositions).SelectMany(s => s.ItemPositions).Select(p => p.ID).ToList();
        // Added in ascending SortIndex, so the order of siblings on the layer follows the position
        // file. An id without a position would throw in the sort.
        foreach (var (id, position) in ids.Select(id => (id, positions.GetPositionForItem(id, null, rules)!)).OrderBy(p => p.Item2.SortIndex))
        {
            // The template name comes from the part before the @ and rank 0: security@1_regional
            // becomes map_security_0.
            var item = MapItemTemplates.Build("map_" + id[..id.IndexOf('@')] + "_0")!;
            item.SetParent(map.FacilitiesLayer, keepWorldPosition: false);
            var rect = item.RequireRectTransform();
            MapPicture.Place(rect, position);
            MapArrowIcon? icon = null;
            if (looks.TryGetValue(id, out var look))
            {
                var iconObject = MapArrowIconTemplate.Build();
                iconObject.SetParent(map.IconLayer, keepWorldPosition: false);
                var iconRect = iconObject.RequireRectTransform();
                iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0.5f, 0.5f);
                // Half the item's height plus 2 above its anchored position: an item 100 high gets
                // its icon 52 higher.
                iconRect.AnchoredPosition = rect.AnchoredPosition + new Vector2(0f, (rect.SizeDelta.Y / 2f) + 2f);
                icon = iconObject.GetComponent<MapArrowIcon>();
                BlinkAnimation? blink = null;
                // The blink is added where the item has a lot with a gradient image; otherwise it
                // stays null and the look must not use it.
                var lot = item.FindChild(MapItemTemplates.FacilityLotName)?.GetComponent<GradientImage>();
                if (lot is not null)
                {
                    blink = item.AddComponent<BlinkAnimation>();
                    blink.BlinkImage = lot;
                }

                look(icon!, blink);
            }

            shown.Add(new Shown(id, item, icon));
        }

        var iconRects = new Dictionary<string, Rect>();
        // A fixed step of 1/60 second keeps the animations at the same point in each run's shots.
        var runner = new FixedDeltaRunner(runtime, 1d / 60d, frame =>
        {
            if (frame != TopFrame) return;
            // Where the icons stood in the top screenshot, before the map scrolls away.
            foreach (var item in shown.Where(s => s.Icon is not null)) iconRects[item.ID] = item.Icon!.backgroundImage!.RectTransform!.WorldRect;
            // 0 is the foot of the map. The rects above are read first, since scrolling moves the
            // icons away from where the top shot shows them.
            map.Scroll.VerticalNormalizedPosition = 0f;
        });
        var shots = window.CaptureFrames(new Dictionary<int, string>
        {
            [TopFrame] = "map-1-top.png",
            [BottomFrame] = "map-2-bottom.png",
        }, runner, BottomFrame);

        Assert.Equal(15, shown.Count);
        var top = shots[TopFrame];
        // The runway crosses near the top and the apron's concrete lies below it.
        Assert.True(top.Count(new Rect(0, 960 - 230, 540, 60), c => c.R8 < 90 && c.G8 < 95 && c.B8 < 105) > 8000, "no runway");
        // The rectangle spans 300 to 420 pixels below the top of the 960 high screen. Over 5000 of
        // its 55,200 pixels must be light concrete, so items standing on the apron do not fail it.
        Assert.True(top.Count(new Rect(40, 960 - 420, 460, 120), c => c.R8 is > 160 and < 200 && c.B8 > 180) > 5000, "no apron");
        // The affordable lock is orange-yellow and the affordable upgrade green.
        AssertIconColour(top, iconRects["security@1_regional"], c => c.R8 > 230 && c.G8 > 130 && c.B8 < 90, "unlock");
        AssertIconColour(top, iconRects["baggage@1_regional"], c => c.G8 > 180 && c.B8 < 140 && c.R8 < 210, "upgrade");
        // The region checked below holds 420 × 300 = 126,000 pixels, of which a little under a
        // quarter must be dark asphalt.
        var bottom = shots[BottomFrame];
        // Scrolled to the foot: the car park's asphalt fills the middle of the screen.
        Assert.True(bottom.Count(new Rect(60, 200, 420, 300), c => c.R8 < 90 && c.G8 < 95) > 30000, "the car park did not scroll into view");
    }

    /// <summary>
    /// Counts matching pixels inside the icon's background as it stood at the top shot. More than
    /// 200 must match, which leaves room for the symbol drawn over it; the failure message gives
    /// the colour found at the centre.
    /// </summary>
    private static void AssertIconColour(ScreenPixels screen, Rect background, Func<Color, bool> match, string what)
    {
        Assert.True(screen.Count(background, match) > 200, $"the {what} icon is not in its colours at {background}: {screen.At(background.Center)}");
    }
}
