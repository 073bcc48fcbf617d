using System.Globalization;
using Engine.Assets;

namespace Orvia;

/// <summary>
/// The map pictures of the facilities, one per facility and rank ("checkin" at ranks 0–3, …): each drawn as
/// what it is by its painter and larger or richer with every rank. A picture is painted when the renderer
/// first uploads it (a headless run never does) and kept for the process, so the map draws one texture per
/// facility and allocates nothing per frame.
/// </summary>
public static class FacilityPictures
{
    public const int Ranks = 4;

    /// <summary>How much larger each rank stands than the one before.</summary>
    public const float GrowthPerRank = 0.08f;

    private delegate void Painter(FacilityPen pen, int rank);

    private static readonly Dictionary<string, (float width, float height, Painter paint)> facilities = new()
    {
        ["checkin"] = (104, 62, TerminalFacilityPainters.CheckIn),
        ["security"] = (84, 56, TerminalFacilityPainters.Security),
        ["baggage"] = (96, 58, TerminalFacilityPainters.Baggage),
        ["cafe"] = (78, 56, ShopFacilityPainters.Cafe),
        ["dutyfree"] = (84, 58, ShopFacilityPainters.DutyFree),
        ["lounge"] = (84, 58, ShopFacilityPainters.Lounge),
        ["gates"] = (150, 52, ShopFacilityPainters.Gates),
        ["parking"] = (96, 60, AirsideFacilityPainters.Parking),
        ["fuel"] = (78, 70, AirsideFacilityPainters.Fuel),
        ["tower"] = (64, 84, AirsideFacilityPainters.Tower),
    };

    private static readonly Dictionary<string, Sprite> made = [];

    /// <summary>The facilities that have pictures, by the name their templates carry ("map_checkin_2").</summary>
    public static IEnumerable<string> Names => facilities.Keys;

    public static bool Has(string name) => facilities.ContainsKey(name);

    /// <summary>The picture's size in UI units at a rank (ranks past the last are drawn as the last).</summary>
    public static (float width, float height) SizeOf(string name, int rank)
    {
        var (width, height, _) = facilities[name];
        var grow = 1f + (GrowthPerRank * Math.Clamp(rank, 0, Ranks - 1));
        return (width * grow, height * grow);
    }

    /// <summary>The texture name of a facility's picture at a rank: "facility checkin 2".</summary>
    public static string TextureName(string name, int rank) => string.Create(CultureInfo.InvariantCulture, $"facility {name} {Math.Clamp(rank, 0, Ranks - 1)}");

    /// <summary>The picture of a facility at a rank, made once; not painted until first drawn.</summary>
    public static Sprite Picture(string name, int rank)
    {
        rank = Math.Clamp(rank, 0, Ranks - 1);
        var key = TextureName(name, rank);
        lock (made)
        {
            if (made.TryGetValue(key, out var sprite)) return sprite;
            var (width, height) = SizeOf(name, rank);
            var pen = new FacilityPen(width, height);
            sprite = new Sprite(Texture.Deferred(pen.PixelWidth, pen.PixelHeight, PaintLater(name, rank), key));
            made[key] = sprite;
            return sprite;
        }
    }

    /// <summary>Paints a facility's picture now: its pixels, top row first.</summary>
    public static byte[] Paint(string name, int rank)
    {
        rank = Math.Clamp(rank, 0, Ranks - 1);
        var (width, height) = SizeOf(name, rank);
        var pen = new FacilityPen(width, height);
        facilities[name].paint(pen, rank);
        return pen.Pixels;
    }

    // Apart from Picture, so that its capture is made only for the texture's source.
    private static Func<byte[]?> PaintLater(string name, int rank) => () => Paint(name, rank);
}
