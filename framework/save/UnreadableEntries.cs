namespace Vantor;

/// <summary>
/// What the readers of a save fell back from while the save system handed one document to its
/// sources: an entry, member or row that could not be read and was replaced by its default. A
/// copy with such resets is not a whole copy; the save system keeps it aside and keeps its resets
/// off the cloud copy. Reports outside a collection (a reader used for other input) go nowhere.
/// </summary>
public static class UnreadableEntries
{
    private static readonly AsyncLocal<List<string>?> collected = new();

    /// <summary>Collects the reports of the current flow into <paramref name="into"/> until disposed.</summary>
    public static IDisposable Collect(List<string> into)
    {
        var previous = collected.Value;
        collected.Value = into;
        return new Scope(previous);
    }

    /// <summary>Tells the collecting load that <paramref name="what"/> was unreadable and read as its default.</summary>
    public static void Report(string what) => collected.Value?.Add(what);

    private sealed class Scope(List<string>? previous) : IDisposable
    {
        public void Dispose() => collected.Value = previous;
    }
}
