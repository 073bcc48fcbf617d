namespace Vantor;

/// <summary>A named power of ten for shortening large numbers ("K" at 3).</summary>
public sealed class NumberNameEntry
{
    public int log10;
    public string? name;
}
