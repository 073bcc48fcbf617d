using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Map;

/// <summary>
/// Every facility of the home airport (the event island's are among them) at each of its ranks in the real
/// window: a gallery of two facilities a page, each rank in its own cell, then the home map with the
/// facilities at their top rank. Each rank must show its own painted picture, detailed as a drawing is
/// (not a flat tile), and richer than the rank before.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class FacilityPictureWindowTests : IDisposable
{
    private const int FramesPerPage = 6;
    private const int PerPage = 2;

    // A rounded tile in two shades with a few lights has edges along its outline only (under 3 % of its
    // pixels); the sparsest drawing has twice as many.
    private const float FlatTileDetailShare = 0.045f;

    public FacilityPictureWindowTests()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    public void Dispose()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    private sealed record Cell(string Facility, int Rank, SceneObject Art, int Page);

    [SkippableFact]
    public void Each_facility_is_drawn_as_what_it_is_at_each_rank_and_grows_richer_with_it()
    {
        using var window = WindowSession.Open("facility-pictures");
        window.UseRepositoryContent();
        var runtime = window.StartEngine();
        var canvas = ScreenLayout.ScreenCanvas("Gallery Canvas");

        var facilities = FacilityPictures.Names.ToList();
        var pages = new List<SceneObject>();
        var cells = new List<Cell>();
        for (var p = 0; p * PerPage < facilities.Count; p++)
        {
            var page = UIObject.Create("Page " + p, canvas);
            page.RequireRectTransform().Stretch();
            page.AddComponent<Image>().Color = Color.FromBytes(0xDC, 0xE4, 0xEC);
            page.SetActive(p == 0);
            pages.Add(page);
            foreach (var (facility, band) in facilities.Skip(p * PerPage).Take(PerPage).Select((f, i) => (f, i)))
            {
                for (var rank = 0; rank < FacilityPictures.Ranks; rank++)
                {
                    var art = MapItemTemplates.Build($"map_{facility}_{rank}") ?? throw new Xunit.Sdk.XunitException($"no art for {facility} at rank {rank}");
                    art.SetParent(page, keepWorldPosition: false);
                    var rect = art.RequireRectTransform();
                    rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
                    // Ranks left to right and down in a 2 × 2 block, each facility in its half of the screen, enlarged for a close look.
                    rect.AnchoredPosition = new Vector2(((rank % 2) - 0.5f) * 270f, 240f - (band * 480f) + (((rank / 2) == 0 ? 1 : -1) * 115f));
                    var (topWidth, topHeight) = FacilityPictures.SizeOf(facility, FacilityPictures.Ranks - 1);
                    var zoom = MathF.Min(2f, MathF.Min(250f / topWidth, 210f / topHeight));
                    art.Transform.LocalScale = new Vector3(zoom, zoom, 1f);
                    cells.Add(new Cell(facility, rank, art, p));
                }
            }
        }

        // Then the home map with every facility at its top rank, at the top and scrolled to the car park.
        var mapPage = UIObject.Create("Map Page", canvas);
        mapPage.RequireRectTransform().Stretch();
        mapPage.SetActive(false);
        var map = MapPictureTemplate.Build(mapPage);
        var positions = MapPositionSets.Parse(
            File.ReadAllText(Path.Combine(RepositoryPaths.Root, "content", "Bundles", "airports", "1_regional_map", "MapPositions.json")), "1_regional");
        var rules = new MapPositionRules(0, _ => false);
        foreach (var (id, position) in positions.FacilitiesPositions.SelectMany(s => s.ItemPositions)
            .Select(p => (p.ID, positions.GetPositionForItem(p.ID, null, rules)!)).OrderBy(p => p.Item2.SortIndex))
        {
            var item = MapItemTemplates.Build("map_" + id[..id.IndexOf('@')] + "_3")!;
            item.SetParent(map.FacilitiesLayer, keepWorldPosition: false);
            MapPicture.Place(item.RequireRectTransform(), position);
        }

        var mapTop = (pages.Count + 1) * FramesPerPage;
        var mapBottom = mapTop + FramesPerPage;
        var artRects = new Dictionary<Cell, Rect>();
        var runner = new FixedDeltaRunner(runtime, 1d / 60d, frame =>
        {
            if (frame % FramesPerPage != 0) return;
            var shown = (frame / FramesPerPage) - 1;
            if (shown < pages.Count)
            {
                // Where each art stood on the page just captured, before the next page replaces it.
                foreach (var cell in cells.Where(c => c.Page == shown)) artRects[cell] = cell.Art.RequireRectTransform().WorldRect;
            }

            for (var p = 0; p < pages.Count; p++) pages[p].SetActive(p == shown + 1);
            mapPage.SetActive(shown + 1 >= pages.Count);
            if (frame == mapTop) map.Scroll.VerticalNormalizedPosition = 0f;
        }, boots: false);
        var names = pages.Select((_, p) => (frame: (p + 1) * FramesPerPage, name: $"facility-gallery-{p + 1}-{string.Join("-", facilities.Skip(p * PerPage).Take(PerPage))}.png"))
            .Append((frame: mapTop, name: "facility-gallery-map-top-rank.png"))
            .Append((frame: mapBottom, name: "facility-gallery-map-car-park.png"))
            .ToDictionary(s => s.frame, s => s.name);
        var shots = window.CaptureFrames(names, runner, mapBottom);

        // What the player sees: a drawing full of detail, more of it with every rank.
        foreach (var facility in facilities)
        {
            var detail = new int[FacilityPictures.Ranks];
            foreach (var cell in cells.Where(c => c.Facility == facility))
            {
                var area = artRects[cell];
                detail[cell.Rank] = Detail(shots[(cell.Page + 1) * FramesPerPage], area);
                Assert.True(detail[cell.Rank] > area.Width * area.Height * FlatTileDetailShare,
                    $"{facility} at rank {cell.Rank} is drawn as a flat tile: {detail[cell.Rank]} detail pixels in {area}");
            }

            for (var rank = 1; rank < FacilityPictures.Ranks; rank++)
                Assert.True(detail[rank] > detail[rank - 1], $"{facility} at rank {rank} is no richer than rank {rank - 1}: {string.Join(", ", detail)}");
        }

        // Which painter ran: each rank's art shows its own picture.
        foreach (var cell in cells)
        {
            var picture = cell.Art.FindChild(MapItemTemplates.FacilityPictureName)?.GetComponent<Image>()?.Sprite;
            Assert.True(picture is not null, $"{cell.Facility} at rank {cell.Rank} has no picture, only a plain tile");
            Assert.Equal(FacilityPictures.TextureName(cell.Facility, cell.Rank), picture!.Texture.Name);
        }
    }

    /// <summary>Pixels that differ sharply from their right or upper neighbour: edges of the things drawn.</summary>
    private static int Detail(ScreenPixels screen, Rect area)
    {
        var count = 0;
        for (var y = (int)area.Y + 1; y < (int)area.YMax - 1; y++)
        {
            for (var x = (int)area.X + 1; x < (int)area.XMax - 1; x++)
            {
                var here = screen.At(x, y);
                if (Differs(here, screen.At(x + 1, y)) || Differs(here, screen.At(x, y + 1))) count++;
            }
        }

        return count;
    }

    private static bool Differs(Color a, Color b) => Math.Abs(a.R8 - b.R8) + Math.Abs(a.G8 - b.G8) + Math.Abs(a.B8 - b.B8) > 100;
}
