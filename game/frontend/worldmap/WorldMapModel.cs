using Engine.Assets;
using Engine.Diagnostics;
using Newtonsoft.Json;

namespace Orvia.Frontend;

/// <summary>
/// The world map's layout as the "event general" bundle ships it: the map's size in map units, the sea's
/// two colours, the islands as ellipses and one pin per airport. Places are fractions of the map, from
/// its top-left corner.
/// </summary>
public sealed class WorldMapModel
{
    public sealed class Island
    {
        public float x, y, w, h;
    }

    public sealed class Pin
    {
        public string? airportID;
        public float x, y;
        public bool home;
    }

    public float[] size = [1400f, 1800f];
    public string[] background = ["#A5D8FF", "#4DABF7"];
    public string land = "#8CE99A";
    public string shore = "#FFEC99";
    public List<Island> islands = [];
    public List<Pin> pins = [];

    public float width => size is { Length: 2 } && size[0] > 0 ? size[0] : 1400f;
    public float height => size is { Length: 2 } && size[1] > 0 ? size[1] : 1800f;

    /// <summary>A pin's place relative to the map's centre, y up.</summary>
    public System.Numerics.Vector2 Place(float x, float y) => new((x - 0.5f) * width, (0.5f - y) * height);

    /// <summary>The map of the asset; a bare map with only the home pin when the asset is missing or unreadable (logged).</summary>
    public static WorldMapModel Read(DataAsset? asset)
    {
        WorldMapModel? model = null;
        try
        {
            if (asset is not null) model = JsonConvert.DeserializeObject<WorldMapModel>(asset.Text);
        }
        catch (JsonException e)
        {
            Log.Error($"[WorldMapScreen] The world map could not be read: {e.Message}");
        }
        model ??= new WorldMapModel();
        model.islands = model.islands?.Where(i => i is not null).ToList() ?? [];
        model.pins = model.pins?.Where(p => p is not null && !string.IsNullOrEmpty(p.airportID)).ToList() ?? [];
        if (!model.pins.Any(p => p.home)) model.pins.Insert(0, new Pin { airportID = OrviaEventTagCategory.REGIONAL_AIRPORT_ID, x = 0.5f, y = 0.5f, home = true });
        return model;
    }
}
