using Engine.Diagnostics;
using Newtonsoft.Json;

namespace Orvia;

/// <summary>
/// How an airport's map is painted, as its map bundle's "MapLook" gives it: the ground it stands on and its
/// colours. The home airport's grass field is the default; "island" paints an island in the sea with a pad
/// under every facility.
/// </summary>
public sealed class MapLook
{
    public const string AssetName = "MapLook";
    public const string AirportStyle = "airport";
    public const string IslandStyle = "island";

    public string style = AirportStyle;
    public string ground = "#8CCB5E";
    public string groundLight = "#A2D872";
    public string sand = "#F3DDA2";
    public string sea = "#2BB3C8";
    public string seaDeep = "#1479A8";
    public string shallows = "#7FDCD6";
    public string pad = "#D9D2C0";

    [JsonIgnore]
    public bool isIsland => string.Equals(style, IslandStyle, StringComparison.Ordinal);

    /// <summary>The look a bundle's text gives; none or a damaged one is logged and gives the home airport's.</summary>
    public static MapLook Parse(string? json, string source)
    {
        if (string.IsNullOrWhiteSpace(json)) return new MapLook();
        try
        {
            return JsonConvert.DeserializeObject<MapLook>(json, Vantor.JsonSerializer.settings) ?? new MapLook();
        }
        catch (JsonException e)
        {
            Log.Error($"[MapLook] {source} is not a valid map look ({e.Message}); the map is painted as the home airport");
            return new MapLook();
        }
    }
}
