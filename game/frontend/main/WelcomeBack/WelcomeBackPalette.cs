/*
 * Holds the shared colours that the popup templates paint their cards, bands, bars and buttons
 * with, each parsed once from an HTML colour string.
 */
using Engine.Mathematics;

namespace Orvia.Frontend;

/// <summary>The colours of the welcome-back and vault popups: a night-blue card with gold for cash.</summary>
public static class WelcomeBackPalette
{
    public static readonly Color CardTop = Hex("#2D3A8C"), CardBottom = Hex("#1B2257");
    public static readonly Color BandTop = Hex("#FFB938"), BandBottom = Hex("#FF7A2F");
    public static readonly Color Row = Hex("#FFFFFF18"), Ink = Hex("#F4F6FF"), Muted = Hex("#B4BCE8");
    public static readonly Color Track = Hex("#0F1436"), Fill = Hex("#5BE38C"), Full = Hex("#FF5A5F");
    public static readonly Color Cash = Hex("#FFC93C"), Customers = Hex("#4FC3F7"), Upgrade = Hex("#B388FF"), Diamond = Hex("#33E0FF");
    public static readonly Color AdButton = Hex("#2FB36B"), DiamondButton = Hex("#3478F6"), Collect = Hex("#FF9300");

    /// <summary>
    /// Text that does not parse gives opaque white instead of an exception, so a mistyped colour
    /// shows on screen and the class still initialises.
    /// </summary>
    public static Color Hex(string html) => ColorUtility.TryParseHtmlString(html, out var colour) ? colour : Color.White;
}
