/*
 * Checks that template ids lead to art. One test collects the ids from the home airport's static
 * data and builds each of them, another builds every facility at every rank and examines its
 * picture, and the last makes sure that malformed or unknown ids give null. The picture test
 * depends on order, because reading a texture's pixels is what paints them.
 */
using System.Text.Json;
using Orvia.Tests.Support;

namespace Orvia.Tests.Map;

public sealed class MapItemTemplatesTests : IDisposable
{
    private readonly EngineScope engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void EveryRankRowOfTheHomeAirportHasItsArt()
    {
        // A rank row holds either one template id or an array of them, so both forms are flattened
        // into one list.
        var references = new[] { "1_regional_facilities.json", "1_regional_cosmetics.json" }
            .SelectMany(file => JsonDocument.Parse(RepositoryContent.ReadText("StaticData/Airports/" + file)).RootElement.EnumerateArray())
            .SelectMany(item => item.GetProperty("ranks").EnumerateArray())
            .SelectMany(row => row.GetProperty("templateReference") is { ValueKind: JsonValueKind.Array } list
                ? list.EnumerateArray().Select(r => r.GetString()!)
                : [row.GetProperty("templateReference").GetString()!])
            .ToList();

        // Assert.All passes on an empty list, so this keeps the test from succeeding without
        // checking anything.
        Assert.NotEmpty(references);
        Assert.All(references, reference => Assert.NotNull(MapItemTemplates.Build(reference)));
    }

    public static TheoryData<string, int> FacilityRanks()
    {
        var data = new TheoryData<string, int>();
        // Ranks count from 0, so the last one is one less than FacilityPictures.Ranks.
        foreach (var facility in FacilityPictures.Names)
            for (var rank = 0; rank < FacilityPictures.Ranks; rank++) data.Add(facility, rank);
        return data;
    }

    [Theory]
    [MemberData(nameof(FacilityRanks))]
    public void AFacilityShowsItsOwnPictureOfItsRankPaintedOnlyWhenFirstRead(string facility, int rank)
    {
        var art = MapItemTemplates.Build($"map_{facility}_{rank}")!;
        var picture = art.FindChild(MapItemTemplates.FacilityPictureName)?.GetComponent<Engine.UI.Image>()?.Sprite;

        Assert.NotNull(picture);
        Assert.Equal(FacilityPictures.TextureName(facility, rank), picture!.Texture.Name);
        // Built headless, nothing is painted; the renderer's first read paints the whole picture.
        Assert.Equal(0, picture.Texture.HeldPixelBytes);
        // The capture has to begin before the pixels are read, since errors from painting are
        // logged during that read.
        using var log = new Engine.Diagnostics.LogCapture();
        var pixels = picture.Texture.Pixels;
        // The picture is shared by every map: let its pixels go again, as the renderer does after upload.
        picture.Texture.ReleasePixels();
        Assert.Empty(log.Messages(Engine.Diagnostics.LogLevel.Error));
        var opaque = 0;
        // A pixel takes four bytes with alpha last, so the loop starts at 3 and steps by 4. More
        // than half of the pixels must have an alpha above 200: of 16384 bytes, or 4096 pixels, at
        // least 2049.
        for (var i = 3; i < pixels.Length; i += 4) if (pixels[i] > 200) opaque++;
        Assert.True(opaque > pixels.Length / 4 / 2, $"{facility} at rank {rank} covers only {opaque} of {pixels.Length / 4} pixels");
    }

    [Theory]
    [InlineData("")]
    [InlineData("map_")]
    [InlineData("map_checkin_x")]
    [InlineData("map_hangar_0")]
    [InlineData("checkin_0")]
    public void AnUnknownTemplateIdHasNoArt(string reference) => Assert.Null(MapItemTemplates.Build(reference));
}
