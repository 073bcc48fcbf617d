using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Tests.Support;

namespace Orvia.Tests.Map;

/// <summary>
/// Each airport's map is built from its own map bundle: the home airport's grass field with its positions,
/// the event island's island in the sea with its own, as the island's download gives them.
/// </summary>
public sealed class MapLookTests
{
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("{\"style\":\"airport\"}", false, false)]
    [InlineData("{\"style\":\"island\",\"sea\":\"#123456\"}", true, false)]
    [InlineData("{\"style\":", false, true)]
    public void A_map_look_reads_its_style_and_a_damaged_one_paints_the_home_map(string? json, bool island, bool logged)
    {
        using var log = new LogCapture();

        var look = MapLook.Parse(json, "probe");

        Assert.Equal(island, look.isIsland);
        Assert.Equal(logged, log.Contains("[MapLook] probe", LogLevel.Error));
    }

    /// <summary>The picture's colour at a map position (map units from the centre, y up).</summary>
    private static (byte r, byte g, byte b) PixelAt(SceneObject map, float mapX, float mapY)
    {
        var texture = map.GetComponent<Image>()!.Sprite!.Texture;
        var (x, y) = AirportMapPainter.ToPixel(mapX, mapY);
        var i = (((int)y * texture.Width) + (int)x) * 4;
        return (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2]);
    }

    private static SceneObject MapOf(GameStart game, RegisteredMapAssetSource source, string bundle)
    {
        SceneObject? map = null;
        source.LoadTemplate(bundle, TerminalMapTemplate.TemplateID, m => map = m);
        Assert.True(game.RunUntil(() => map is not null), $"the map of {bundle} was not built");
        return map!;
    }

    [Fact]
    public void The_island_download_gives_the_island_its_own_map_and_the_home_airport_keeps_its_own()
    {
        using var game = new GameStart(withDownloads: true);
        Assert.True(game.RunUntilLoaded());
        var source = new RegisteredMapAssetSource();

        var home = MapOf(game, source, "airports/1_regional_map");
        var homeMap = home.GetComponent<TerminalMap>()!;
        var homeCheckin = homeMap.GetPositionForItem("checkin@1_regional", null);
        Assert.NotNull(homeCheckin);
        // The home map knows no island places: an island item there (a download without its own map) stands
        // where its home namesake does.
        Assert.Equal(homeCheckin, homeMap.GetPositionForItem("checkin@lte_island", null));
        var homePlaces = new[] { "checkin", "security", "baggage" }.Select(f => homeMap.GetPositionForItem(f + "@1_regional", null)).ToList();
        var (hr, hg, hb) = PixelAt(home, -520f, -1400f);

        var island = MapOf(game, source, "airports/lte_island_map");
        var islandMap = island.GetComponent<TerminalMap>()!;
        // The island's map has places of its own.
        foreach (var (facility, homePlace) in new[] { "checkin", "security", "baggage" }.Zip(homePlaces))
        {
            var own = islandMap.GetPositionForItem(facility + "@lte_island", null);
            Assert.NotNull(own);
            Assert.NotEqual(homePlace, own);
        }

        // A corner of the map: grass at home, open sea around the island.
        var (ir, ig, ib) = PixelAt(island, -520f, -1400f);
        Assert.True(hg > hr && hg > hb, $"the home map's corner is not grass ({hr},{hg},{hb})");
        Assert.True(ib > ir && ib > 100, $"the island's corner is not sea ({ir},{ig},{ib})");
        // Where the island's check-in stands, its pad, not the sea.
        var (pr, pg, pb) = PixelAt(island, -300f, 300f);
        Assert.True(pr > 150 && pr >= pg && pg >= pb, $"no pad under the island's check-in ({pr},{pg},{pb})");

        // Asked again, the same map comes back rather than a new one.
        Assert.Same(island, MapOf(game, source, "airports/lte_island_map"));
    }

    [Fact]
    public void The_map_of_an_airport_left_is_let_go_and_built_again_as_it_was_on_return()
    {
        using var game = new GameStart(withDownloads: true);
        Assert.True(game.RunUntilLoaded());
        var source = new RegisteredMapAssetSource();
        var home = MapOf(game, source, "airports/1_regional_map");
        var homePicture = (byte[])home.GetComponent<Image>()!.Sprite!.Texture.Pixels.Clone();
        var homeCheckin = home.GetComponent<TerminalMap>()!.GetPositionForItem("checkin@1_regional", null)!;

        var island = MapOf(game, source, "airports/lte_island_map");
        game.Host.RunFrame();
        Assert.False(home.IsAlive, "the home map is kept while the island is shown");

        // Back home: a new map with the same picture and places; the island's map is let go in turn.
        var back = MapOf(game, source, "airports/1_regional_map");
        game.Host.RunFrame();
        Assert.True(back.IsAlive);
        Assert.NotSame(home, back);
        var checkin = back.GetComponent<TerminalMap>()!.GetPositionForItem("checkin@1_regional", null)!;
        Assert.Equal((homeCheckin.x, homeCheckin.y, homeCheckin.SortIndex), (checkin.x, checkin.y, checkin.SortIndex));
        Assert.Equal(homePicture, back.GetComponent<Image>()!.Sprite!.Texture.Pixels);
        Assert.False(island.IsAlive, "the island's map is kept at home");
    }

    [Fact]
    public void The_home_picture_is_let_go_at_an_island_and_painted_again_the_same_for_the_way_back()
    {
        var before = MapPictureTemplate.Picture;
        var painted = (byte[])before.Texture.Pixels.Clone();

        MapPictureTemplate.PictureOf(MapLook.Parse("{\"style\":\"island\"}", "probe"), new MapPositionSets());
        MapPictureTemplate.PaintAhead();
        var after = MapPictureTemplate.Picture;

        Assert.NotSame(before, after);
        Assert.Equal(painted, after.Texture.Pixels);
    }

    [Fact]
    public void A_download_without_map_positions_gets_the_home_map_with_a_warning()
    {
        using var log = new LogCapture();
        using var game = new GameStart(withDownloads: true);
        Assert.True(game.RunUntilLoaded());
        SceneObject? map = null;

        // The island's preview bundle is on the device but holds no map.
        new RegisteredMapAssetSource().LoadTemplate("airports/lte_island_preview", TerminalMapTemplate.TemplateID, m => map = m);
        Assert.True(game.RunUntil(() => map is not null), "no map was answered");

        Assert.NotNull(map!.GetComponent<TerminalMap>()!.GetPositionForItem("checkin@1_regional", null));
        Assert.True(log.Contains("[TerminalMapTemplate] The bundle \"airports/lte_island_preview\" has no map positions", LogLevel.Warning));
    }
}
