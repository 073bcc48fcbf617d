/*
 * Picks the tint stored for a selection state, then scales it by the shared multiplier and caps
 * each channel at 1.
 */
using Engine.Mathematics;

namespace Engine.UI.Widgets;

/// <summary>Tints a widget multiplies onto its target graphic's own colour, one per state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f)
{
    /// <summary>
    /// Leaves the multiplier at 1, whereas default(ColorBlock) has multiplier 0 and yields zero in
    /// every channel.
    /// </summary>
    public static ColorBlock Default { get; } = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state)
    {
        var tint = state switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Selected => Selected,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        var m = ColorMultiplier;
        // Alpha is scaled too: the default disabled tint at multiplier 2 becomes opaque white,
        // 1.56 capped to 1 and 0.5 raised to 1.
        return new Color(MathF.Min(1f, tint.R * m), MathF.Min(1f, tint.G * m), MathF.Min(1f, tint.B * m), MathF.Min(1f, tint.A * m));
    }
}
