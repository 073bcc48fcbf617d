namespace Engine.Desktop.Fonts;

/// <summary>
/// The growth policy of one face's atlas at one size: code points are requested as text is
/// measured, and the atlas is rebuilt once, with everything requested since the last build, when
/// it is next drawn from. Code points already baked never cause a rebuild.
/// </summary>
/// <typeparam name="TAtlas">The baked atlas; loading it is the expensive step this batches.</typeparam>
internal sealed class GlyphCache<TAtlas> : IDisposable where TAtlas : class
{
    private readonly Func<int[], TAtlas?> load;
    private readonly Action<TAtlas> unload;
    private readonly HashSet<int> baked = [];
    private readonly HashSet<int> pending = [];
    private bool failed;

    /// <param name="load">Bakes an atlas holding exactly these code points (sorted); null when it fails.</param>
    public GlyphCache(Func<int[], TAtlas?> load, Action<TAtlas> unload, IEnumerable<int>? seed = null)
    {
        this.load = load;
        this.unload = unload;
        if (seed is not null) pending.UnionWith(seed);
    }

    public TAtlas? Atlas { get; private set; }

    public bool HasPending => pending.Count > 0 && !failed;

    public int BakedCount => baked.Count;

    public void Request(int codePoint)
    {
        if (!baked.Contains(codePoint)) pending.Add(codePoint);
    }

    /// <summary>The atlas holding every code point requested so far, rebuilt first if new ones arrived.</summary>
    public TAtlas? Ensure()
    {
        if (!HasPending) return Atlas;
        var next = load([.. baked.Union(pending).Order()]);
        if (next is null)
        {
            // A face that cannot be baked would fail the same way every frame; keep what we have.
            failed = true;
            return Atlas;
        }
        if (Atlas is not null) unload(Atlas);
        Atlas = next;
        baked.UnionWith(pending);
        pending.Clear();
        return Atlas;
    }

    public void Dispose()
    {
        if (Atlas is not null) unload(Atlas);
        Atlas = null;
    }
}
