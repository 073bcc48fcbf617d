using Engine.Mathematics;

namespace Vantor.UI;

/// <summary>Copies of colours with some channels replaced, e.g. the same colour at another alpha.</summary>
public static class ColorExtensions
{
    public static Color Where(this Color color, float? r = null, float? g = null, float? b = null, float? a = null) =>
        new(r ?? color.R, g ?? color.G, b ?? color.B, a ?? color.A);

    public static Color WhereR(this Color color, float r) => color with { R = r };

    public static Color WhereG(this Color color, float g) => color with { G = g };

    public static Color WhereB(this Color color, float b) => color with { B = b };

    public static Color WhereA(this Color color, float a) => color with { A = a };
}
