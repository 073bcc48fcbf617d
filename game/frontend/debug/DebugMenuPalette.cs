using Engine.Mathematics;

namespace Orvia.Frontend;

/// <summary>The developer menu's colours: a dark, nearly opaque slate that reads over any screen, with a gold accent.</summary>
public static class DebugMenuPalette
{
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.09f, 0.95f);
    public static readonly Color Header = Color.FromBytes(22, 28, 44);
    public static readonly Color Field = Color.FromBytes(34, 42, 62);
    public static readonly Color EvenRow = Color.FromBytes(30, 36, 52);
    public static readonly Color OddRow = Color.FromBytes(42, 50, 70);
    public static readonly Color Button = Color.FromBytes(58, 92, 168);
    public static readonly Color Selector = Color.FromBytes(18, 22, 36);
    public static readonly Color Text = Color.FromBytes(232, 236, 246);
    public static readonly Color Subtle = Color.FromBytes(140, 150, 174);
    public static readonly Color Accent = Color.FromBytes(255, 198, 84);
}
