/*
 * Holds the fixed colours the screen builders paint panels, text and gradients with, each built
 * once from red, green and blue bytes of 0 to 255, with a fourth alpha byte for the see-through
 * ones. Several are shared by unrelated parts, so a change to one shows wherever it is used.
 */
using Engine.Mathematics;

namespace Orvia.Frontend;

/// <summary>The main screen's colours: a bright daytime airport, navy panels, warm action buttons.</summary>
public static class MainScreenPalette
{
    public static readonly Color SkyTop = Color.FromBytes(92, 176, 240);
    public static readonly Color SkyBottom = Color.FromBytes(190, 228, 255);
    /// <summary>
    /// Also the face of the menu and buy multiplier buttons, whose base is darkened 35% towards
    /// black: (24, 46, 92) gives about (16, 30, 60).
    /// </summary>
    public static readonly Color Header = Color.FromBytes(24, 46, 92);
    public static readonly Color HeaderEdge = Color.FromBytes(14, 28, 60);
    public static readonly Color Plate = Color.FromBytes(255, 255, 255);
    public static readonly Color PlateText = Color.FromBytes(28, 52, 100);
    public static readonly Color Card = Color.FromBytes(255, 255, 255, 245);
    /// <summary>
    /// Alpha 70 of 255, about 27%, lets what lies behind show through the shadow.
    /// </summary>
    public static readonly Color CardShadow = Color.FromBytes(20, 40, 80, 70);
    public static readonly Color CardText = Color.FromBytes(34, 50, 84);
    public static readonly Color CardSubtle = Color.FromBytes(110, 124, 150);
    public static readonly Color Track = Color.FromBytes(214, 224, 238);
    public static readonly Color CycleFill = Color.FromBytes(76, 196, 96);
    public static readonly Color LevelFill = Color.FromBytes(255, 178, 40);

    /// <summary>The avatar frame at hue 0: each airport turns it to its own hue.</summary>
    public static readonly Color AvatarFrame = Color.FromBytes(255, 40, 40);
    public static readonly Color Buy = Color.FromBytes(255, 150, 30);
    public static readonly Color BuyShine = Color.FromBytes(255, 206, 110);
    public static readonly Color Disabled = Color.FromBytes(170, 178, 192);
    public static readonly Color Run = Color.FromBytes(40, 150, 230);
    public static readonly Color RunShine = Color.FromBytes(130, 204, 255);
    public static readonly Color Cash = Color.FromBytes(60, 170, 80);
    public static readonly Color Customers = Color.FromBytes(70, 130, 220);
    public static readonly Color CantAfford = Color.FromBytes(220, 60, 50);
    public static readonly Color Milestone = Color.FromBytes(160, 90, 230);
    public static readonly Color Belt = Color.FromBytes(52, 58, 72);
    public static readonly Color BeltStripe = Color.FromBytes(72, 80, 98);
    public static readonly Color PipOff = Color.FromBytes(60, 84, 130);
    /// <summary>
    /// Also paints the infinite boost mark's disc and the holes of its two rings; the two must
    /// match, or the holes would show as dots.
    /// </summary>
    public static readonly Color PipOn = Color.FromBytes(255, 200, 40);
    public static readonly Color GoalUnlock = Color.FromBytes(0xFF, 0xB9, 0x0D);
    public static readonly Color GoalUpgrade = Color.FromBytes(0x0C, 0xBE, 0x00);
    public static readonly Color GoalFill = Color.FromBytes(0xF0, 0xB2, 0x21);
    public static readonly Color Shade = Color.FromBytes(0, 0, 0, 150);
    public static readonly Color Popup = Color.FromBytes(250, 252, 255);
    /// <summary>
    /// HeaderedPopupCard paints this twice, a square foot over the header's lowest 28 units, so an
    /// alpha here would show the overlap as a band.
    /// </summary>
    public static readonly Color PopupHeader = Color.FromBytes(40, 110, 200);
    /// <summary>
    /// Also the boost button's face, so its darkened base follows this too.
    /// </summary>
    public static readonly Color Claim = Color.FromBytes(40, 180, 70);
    public static readonly Color Newspaper = Color.FromBytes(246, 240, 222);
    public static readonly Color Ink = Color.FromBytes(40, 36, 30);
}
