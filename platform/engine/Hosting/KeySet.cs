namespace Engine.Hosting;

/// <summary>A set of <see cref="Key"/>s, kept in one word so a frame's input copies nothing.</summary>
public readonly record struct KeySet(ulong Bits)
{
    public static KeySet None => default;

    public static KeySet Of(params ReadOnlySpan<Key> keys)
    {
        var set = None;
        foreach (var key in keys) set = set.With(key);
        return set;
    }

    public KeySet With(Key key) => new(Bits | Bit(key));

    public bool Contains(Key key) => (Bits & Bit(key)) != 0;

    public bool IsEmpty => Bits == 0;

    /// <summary>The digit key for 0 to 9; none for another number.</summary>
    public static Key? Digit(int number) => number is >= 0 and <= 9 ? Key.Digit0 + number : null;

    private static ulong Bit(Key key) => 1UL << (int)key;
}
