using System.Numerics;

namespace Engine.Text;

/// <summary>How a label wants its text laid out in its box.</summary>
public sealed record TextLayoutSettings
{
    public Vector2 BoxSize { get; init; }

    /// <summary>Font name; null for the backend's default font.</summary>
    public string? Font { get; init; }

    public float FontSize { get; init; } = 16f;

    public TextHorizontalAlignment HorizontalAlignment { get; init; } = TextHorizontalAlignment.Left;

    public TextVerticalAlignment VerticalAlignment { get; init; } = TextVerticalAlignment.Top;

    public bool WordWrap { get; init; } = true;

    public TextOverflowMode Overflow { get; init; } = TextOverflowMode.Overflow;

    /// <summary>Picks the largest font size between MinFontSize and MaxFontSize at which the text fits the box.</summary>
    public bool AutoSize { get; init; }

    public float MinFontSize { get; init; } = 10f;

    public float MaxFontSize { get; init; } = 72f;

    /// <summary>Characters of the plain text that are shown; negative shows all.</summary>
    public int MaxVisibleCharacters { get; init; } = -1;

    /// <summary>Multiplier of the distance between the tops of consecutive lines.</summary>
    public float LineSpacing { get; init; } = 1f;
}
