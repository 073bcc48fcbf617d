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

    [Fact]
    public void The_island_download_gives_the_island_its_own_map_and_the_home_airport_keeps_its_own()
    {
        using var game = new GameStart(withDownloads: true);
        Assert.True(game.RunUntilLoaded());
        var source = new RegisteredMapAssetSource();
        SceneObject? home = null, island = null;

        source.LoadTemplate("airports/1_regional_map", TerminalMapTemplate.TemplateID, map => home = map);
        source.LoadTemplate("airports/lte_island_map", TerminalMapTemplate.TemplateID, map => island = map);
        Assert.True(game.RunUntil(() => home is not null && island is not null), "the maps were not built");

        var homeMap = home!.GetComponent<TerminalMap>()!;
        var islandMap = island!.GetComponent<TerminalMap>()!;
        var homeCheckin = homeMap.GetPositionForItem("checkin@1_regional", null);
        Assert.NotNull(homeCheckin);
        // The home map knows no island places: an island item there (a download without its own map) stands
        // where its home namesake does; the island's map has places of its own.
        Assert.Equal(homeCheckin, homeMap.GetPositionForItem("checkin@lte_island", null));
        foreach (var facility in new[] { "checkin", "security", "baggage" })
        {
            var own = islandMap.GetPositionForItem(facility + "@lte_island", null);
            Assert.NotNull(own);
            Assert.NotEqual(homeMap.GetPositionForItem(facility + "@1_regional", null), own);
        }

        // A corner of the map: grass at home, open sea around the island.
        var (hr, hg, hb) = PixelAt(home, -520f, -1400f);
        var (ir, ig, ib) = PixelAt(island, -520f, -1400f);
        Assert.True(hg > hr && hg > hb, $"the home map's corner is not grass ({hr},{hg},{hb})");
        Assert.True(ib > ir && ib > 100, $"the island's corner is not sea ({ir},{ig},{ib})");
        // Where the island's check-in stands, its pad, not the sea.
        var (pr, pg, pb) = PixelAt(island, -300f, 300f);
        Assert.True(pr > 150 && pr >= pg && pg >= pb, $"no pad under the island's check-in ({pr},{pg},{pb})");

        // Asked again, the same map comes back rather than a new one.
        SceneObject? again = null;
        source.LoadTemplate("airports/lte_island_map", TerminalMapTemplate.TemplateID, map => again = map);
        Assert.True(game.RunUntil(() => again is not null));
        Assert.Same(island, again);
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
