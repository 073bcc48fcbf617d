/*
 * Holds the gallery's fixed colours, parsed from HTML notation when the class is initialised. Hex
 * also serves other gallery code that needs a colour outside the palette. A malformed string in
 * one of the fields would throw during initialisation and make the whole class unusable.
 */
using Engine.Mathematics;

namespace Window.Tests.Gallery;

/// <summary>The widget gallery's colours: a dark theme with one accent per widget, so each is easy to find by pixel.</summary>
internal static class GalleryPalette
{
    public static readonly Color Background = Hex("#14161F");
    public static readonly Color Panel = Hex("#1F2331");
    public static readonly Color Well = Hex("#0E1016");
    public static readonly Color Title = Hex("#9AA4B8");
    public static readonly Color Text = Hex("#E8ECF4");
    public static readonly Color Muted = Hex("#6B7385");
    public static readonly Color Primary = Hex("#3B82F6");
    public static readonly Color Violet = Hex("#8B5CF6");
    public static readonly Color Green = Hex("#4ADE80");
    public static readonly Color Amber = Hex("#F59E0B");
    public static readonly Color Rose = Hex("#F43F5E");
    public static readonly Color Teal = Hex("#14B8A6");
    public static readonly Color Control = Hex("#343B50");
    public static readonly Color RowEven = Hex("#2B3A55");
    public static readonly Color RowOdd = Hex("#22304A");
    public static readonly Color Gold = Hex("#E9B949");

    /// <summary>
    /// Throws on text that does not parse, so a typing mistake shows up as an error and not as a
    /// wrong colour. "#3B82F6" is red 59, green 130, blue 246.
    /// </summary>
    public static Color Hex(string html) =>
        ColorUtility.TryParseHtmlString(html, out var color) ? color : throw new ArgumentException($"Not a colour: {html}");
}
