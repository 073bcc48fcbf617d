namespace Engine.Text;

public enum TextOverflowMode
{
    /// <summary>Every line is laid out, also those that leave the box.</summary>
    Overflow,
    /// <summary>Lines that would end below the box are dropped; the first line always stays.</summary>
    Truncate,
}
