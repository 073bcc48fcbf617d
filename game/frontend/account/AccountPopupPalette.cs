using Engine.Mathematics;

namespace Orvia.Frontend;

/// <summary>The colours the account popups share, so the login and save-conflict popups look like one family.</summary>
public static class AccountPopupPalette
{
    public static readonly Color Navy = new(0.106f, 0.165f, 0.29f, 1f);
    public static readonly Color Blue = new(0.24f, 0.545f, 0.851f, 1f);
    public static readonly Color Green = new(0.184f, 0.702f, 0.42f, 1f);
    public static readonly Color Slate = new(0.42f, 0.478f, 0.6f, 1f);
    public static readonly Color Ink = new(0.133f, 0.192f, 0.31f, 1f);
    public static readonly Color Paper = new(1f, 1f, 1f, 1f);
}
