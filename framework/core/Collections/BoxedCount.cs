namespace Vantor;

/// <summary>
/// A whole number kept boxed for a message's parameters: boxed again only when it changes, so a value
/// sent again and again (a place on a board) makes nothing.
/// </summary>
public sealed class BoxedCount
{
    private object? boxed;

    public object Of(int value)
    {
        if (boxed is int kept && kept == value) return boxed;
        return boxed = value;
    }
}
