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
        var references = new[] { "1_regional_facilities.json", "1_regional_cosmetics.json" }
            .SelectMany(file => JsonDocument.Parse(RepositoryContent.ReadText("StaticData/Airports/" + file)).RootElement.EnumerateArray())
            .SelectMany(item => item.GetProperty("ranks").EnumerateArray())
            .SelectMany(row => row.GetProperty("templateReference") is { ValueKind: JsonValueKind.Array } list
                ? list.EnumerateArray().Select(r => r.GetString()!)
                : [row.GetProperty("templateReference").GetString()!])
            .ToList();

        Assert.NotEmpty(references);
        Assert.All(references, reference => Assert.NotNull(MapItemTemplates.Build(reference)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("map_")]
    [InlineData("map_checkin_x")]
    [InlineData("map_hangar_0")]
    [InlineData("checkin_0")]
    public void AnUnknownTemplateIdHasNoArt(string reference) => Assert.Null(MapItemTemplates.Build(reference));
}
