/*
 * Fixed colours for the boot scene, which BootScreen reads through its Palette alias while it
 * builds the canvas. Values are red, green, blue and, where a fourth is given, alpha, from 0 to
 * 255. Several are shared between shapes, so changing one can recolour parts that look unrelated.
 */
using Engine.Mathematics;

namespace Orvia.Frontend;

/// <summary>The boot screens' colours: a dawn sky over the airfield, a gold progress bar.</summary>
public static class BootPalette
{
    public static readonly Color SkyTop = Color.FromBytes(38, 84, 160);
    public static readonly Color SkyBottom = Color.FromBytes(255, 196, 140);
    public static readonly Color SunCore = Color.FromBytes(255, 240, 200, 230);
    /// <summary>
    /// Alpha 70 is about 27% opaque, so the sky shows through the halo around the nearly solid
    /// SunCore disc.
    /// </summary>
    public static readonly Color SunGlow = Color.FromBytes(255, 226, 170, 70);
    /// <summary>
    /// Each cloud is three overlapping shapes in this colour, so overlaps look denser: 47% opaque
    /// alone, about 72% where two meet.
    /// </summary>
    public static readonly Color Cloud = Color.FromBytes(255, 255, 255, 120);
    public static readonly Color GroundNear = Color.FromBytes(46, 58, 78);
    public static readonly Color GroundFar = Color.FromBytes(76, 92, 116);
    public static readonly Color RunwayMark = Color.FromBytes(240, 240, 230, 200);
    public static readonly Color Title = Color.White;
    public static readonly Color TitleShadow = Color.FromBytes(16, 36, 80, 110);
    public static readonly Color Subtitle = Color.FromBytes(232, 240, 255);
    public static readonly Color Panel = Color.FromBytes(18, 30, 58, 170);
    public static readonly Color BarTrack = Color.FromBytes(255, 255, 255, 60);
    public static readonly Color BarFill = Color.FromBytes(255, 206, 64);
    public static readonly Color BarShine = Color.FromBytes(255, 244, 190, 150);
    public static readonly Color Fuselage = Color.FromBytes(248, 250, 255);
    public static readonly Color Wing = Color.FromBytes(196, 208, 226);
    /// <summary>
    /// Shared by the airliner's tail fin and stripe and by the beacon on the tower.
    /// </summary>
    public static readonly Color Livery = Color.FromBytes(255, 140, 64);
    public static readonly Color Window = Color.FromBytes(44, 74, 128);
    public static readonly Color Tower = Color.FromBytes(210, 218, 232);
    public static readonly Color TowerCab = Color.FromBytes(40, 110, 140);
    public static readonly Color TowerGlass = Color.FromBytes(150, 220, 240);
    public static readonly Color Terminal = Color.FromBytes(186, 198, 218);
    /// <summary>
    /// Almost opaque because the failure panel lies over the progress panel and has to hide it.
    /// </summary>
    public static readonly Color FailurePanel = Color.FromBytes(120, 28, 40, 250);
    public static readonly Color FailureText = Color.FromBytes(255, 228, 228);
    public static readonly Color Button = Color.FromBytes(255, 255, 255, 235);
    public static readonly Color ButtonText = Color.FromBytes(30, 60, 120);
    public static readonly Color Footer = Color.FromBytes(255, 255, 255, 170);
}
