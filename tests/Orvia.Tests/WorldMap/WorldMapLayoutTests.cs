/*
 * Checks the world map's calculations by calling static methods of the screen, bubble, plate and
 * preview classes with fixed inputs, so no test here builds a screen. Most tests are tables in
 * which each row is an independent case, often placed on or near the value where the answer
 * changes. The last two tests go through WorldMapModel.Read instead, first with the repository's
 * own map JSON and then with broken text. The tests share only the bubble track's half sizes.
 */
using System.Numerics;
using Orvia.Frontend;
using Orvia.Tests.Support;

namespace Orvia.Tests.WorldMap;

/// <summary>The world map's geometry and texts: the plane's picture per heading, the bubble's track and the timer keys.</summary>
public sealed class WorldMapLayoutTests
{
    /// <summary>
    /// Sectors are 45 degrees wide and centred on their heading, and the lower edge belongs to the
    /// sector it opens: 22.4 is still East, 22.5 is NorthEast. Left-facing headings reuse the
    /// right-facing pictures mirrored, so 112.5 is NorthEast flipped. Mirroring starts at 90 and
    /// has ended by 270. The -90 row must match 270, so negative degrees have to wrap.
    /// </summary>
    [Theory]
    [InlineData(0f, PlaneArt.Heading.East, false)]
    [InlineData(22.4f, PlaneArt.Heading.East, false)]
    [InlineData(22.5f, PlaneArt.Heading.NorthEast, false)]
    [InlineData(67.5f, PlaneArt.Heading.North, false)]
    [InlineData(90f, PlaneArt.Heading.North, true)]
    [InlineData(112.5f, PlaneArt.Heading.NorthEast, true)]
    [InlineData(180f, PlaneArt.Heading.East, true)]
    [InlineData(202.5f, PlaneArt.Heading.SouthEast, true)]
    [InlineData(247.5f, PlaneArt.Heading.South, true)]
    [InlineData(270f, PlaneArt.Heading.South, false)]
    [InlineData(292.5f, PlaneArt.Heading.SouthEast, false)]
    [InlineData(337.5f, PlaneArt.Heading.East, false)]
    [InlineData(-90f, PlaneArt.Heading.South, false)]
    public void The_plane_picture_follows_the_heading_sector(float degrees, PlaneArt.Heading heading, bool mirrored) =>
        Assert.Equal((heading, mirrored), WorldMapScreen.PlaneSpriteFor(degrees));

    /// <summary>
    /// A plain arctangent gives -90 for (0, -1); expecting 270 pins the result to the positive
    /// turn.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    public void A_heading_is_measured_counter_clockwise_from_east_in_whole_turns(float x, float y, float degrees) =>
        Assert.Equal(degrees, WorldMapScreen.HeadingDegrees(new Vector2(x, y)), 3);

    /// <summary>
    /// Measured from the view's centre, so the right track is at x = 170 and the top track at y =
    /// 380.
    /// </summary>
    private const float HalfWidth = 170f, HalfHeight = 380f;

    /// <summary>
    /// Each row is map offset, plate position in the map, and expected place. The plate's view
    /// position is the sum of the first two; the expected place is the track point minus the map
    /// offset. In the last row (-200, 50) + (200, 900) = (0, 950), which meets the top track at (0,
    /// 380) and gives (200, 330).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2> Bubbles => new()
    {
        // The plate at the view's centre: parked far away.
        { Vector2.Zero, Vector2.Zero, WorldMapBubble.Parked },
        // Exactly on the top track counts as outside: on the top track, straight up.
        { Vector2.Zero, new Vector2(0f, HalfHeight), new Vector2(0f, HalfHeight) },
        // Far to the right, slightly above: the right track at the ray's height.
        { Vector2.Zero, new Vector2(1000f, 100f), new Vector2(HalfWidth, 17f) },
        // Above the top track but far more to the right: the right track, not the top one.
        { Vector2.Zero, new Vector2(3000f, 400f), new Vector2(HalfWidth, 22.666f) },
        // A scrolled map: the bubble's place is in the map's own space.
        { new Vector2(-200f, 50f), new Vector2(200f, 900f), new Vector2(200f, HalfHeight - 50f) },
    };

    [Theory]
    [MemberData(nameof(Bubbles))]
    public void The_bubble_rides_the_track_in_the_plates_direction(Vector2 map, Vector2 plate, Vector2 expected)
    {
        var at = WorldMapBubble.Place(map, plate, HalfWidth, HalfHeight);
        // One decimal place absorbs the shortened 22.666, as the exact height is 400 * 170 / 3000
        // = 22.667.
        Assert.Equal(expected.X, at.X, 1);
        Assert.Equal(expected.Y, at.Y, 1);
    }

    [Theory]
    [InlineData(59, "timer_ms")]
    [InlineData(61, "timer_hm")]
    [InlineData(25 * 60, "timer_dh")]
    public void The_bubble_timer_key_follows_the_time_left(int minutes, string key) =>
        Assert.Equal(key, WorldMapBubble.TimerKey(TimeSpan.FromMinutes(minutes)));

    /// <summary>
    /// Time left picks the ending and participation only adds the "world_map/" prefix.
    /// </summary>
    [Theory]
    [InlineData(25, true, "world_map/event_timer_dh")]
    [InlineData(23, true, "world_map/event_timer_hm")]
    [InlineData(25, false, "event_timer_dh")]
    [InlineData(23, false, "event_timer_hm")]
    public void The_plate_timer_key_follows_participation_and_days_left(int hours, bool participating, string key) =>
        Assert.Equal(key, WorldMapEntryNameContainer.TimerKey(TimeSpan.FromHours(hours), participating));

    [Theory]
    [InlineData(25, "timer_dh")]
    [InlineData(23, "timer_hm")]
    public void The_coming_soon_label_counts_days_from_one_whole_day(int hours, string key) =>
        Assert.Equal(key, WorldMapScreen.ComingSoonKey(TimeSpan.FromHours(hours)));

    /// <summary>
    /// Each lower limit is inclusive: exactly 3600 seconds already shows hours, and exactly 1
    /// second still has a key.
    /// </summary>
    [Theory]
    [InlineData(90000.0, "timer_dh")]
    [InlineData(3600.0, "timer_hm")]
    [InlineData(60.0, "timer_ms")]
    [InlineData(1.0, "timer_s")]
    [InlineData(0.99, null)]
    [InlineData(-5.0, null)]
    public void The_preview_timer_key_is_none_below_one_second(double seconds, string? key) =>
        Assert.Equal(key, EventPreviewPopup.TimerKey(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_shipped_map_holds_the_home_airport_and_the_event_airport()
    {
        // Reads the repository's real file, so renaming it or changing either airport id there
        // fails this test.
        var text = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Bundles", "event general", "WorldMap.json"));
        var model = WorldMapModel.Read(new Engine.Assets.DataAsset("World Map", System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.Contains(model.pins, p => p.airportID == "1_regional" && p.home);
        Assert.Contains(model.pins, p => p.airportID == "lte_island" && !p.home);
        Assert.NotEmpty(model.islands);
    }

    /// <summary>
    /// The first row fails to parse; the second is valid JSON with a null list and a null entry.
    /// Read must survive both without throwing.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"pins\": null, \"islands\": [null]}")]
    public void An_unreadable_map_still_holds_the_home_pin(string text)
    {
        var model = WorldMapModel.Read(new Engine.Assets.DataAsset("World Map", System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.Contains(model.pins, p => p.airportID == "1_regional" && p.home);
        // A list holding one null is not empty, so the null island has to be dropped.
        Assert.Empty(model.islands);
    }
}
