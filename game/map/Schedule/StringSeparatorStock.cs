namespace Orvia.Map.Schedule;

/// <summary>The separators of schedule texts: only the blank separates fields, only the comma list items.</summary>
public static class StringSeparatorStock
{
    public static readonly char[] Space = { ' ' };
    public static readonly char[] Comma = { ',' };
}
