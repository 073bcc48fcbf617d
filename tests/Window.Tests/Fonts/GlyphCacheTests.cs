/*
 * Exercises GlyphCache with a fake atlas that only remembers its code points, so all but the last
 * test need no font. Request queues a code point, Ensure bakes what is pending through the load
 * callback and returns the current atlas, and a replaced atlas goes to the unload callback. The
 * two lists record those callbacks, so a test counts bakes by counting entries.
 */
using Engine.Desktop.Fonts;

namespace Window.Tests.Fonts;

public sealed class GlyphCacheTests
{
    private sealed record FakeAtlas(int[] CodePoints);

    private readonly List<int[]> loads = [];
    private readonly List<FakeAtlas> unloaded = [];

    private GlyphCache<FakeAtlas> Cache(IEnumerable<int>? seed = null, bool failing = false) => new(
        codePoints =>
        {
            // Recorded before the outcome is decided, so a failed bake, which returns null, counts
            // as a load too.
            loads.Add(codePoints);
            return failing ? null : new FakeAtlas(codePoints);
        },
        unloaded.Add,
        seed);

    [Fact]
    public void Code_points_requested_before_a_draw_are_baked_together_in_one_load()
    {
        var cache = Cache(seed: ['a', 'b']);
        foreach (var c in "Grüße") cache.Request(c);
        foreach (var c in "Привет") cache.Request(c);

        var atlas = cache.Ensure();

        // The seed adds 2 code points, the German word 5 and the Russian word 6: one load of 13,
        // in ascending order.
        var expected = "abGrüßeПривет".Distinct().Select(c => (int)c).Order().ToArray();
        Assert.Equal([expected], loads);
        Assert.Same(atlas, cache.Atlas);
        Assert.False(cache.HasPending);
    }

    [Fact]
    public void Baked_code_points_never_cause_another_load()
    {
        var cache = Cache();
        foreach (var c in "hello") cache.Request(c);
        var first = cache.Ensure();

        // Each letter of "hole" is already in "hello", so nothing becomes pending.
        foreach (var c in "hole") cache.Request(c);

        Assert.False(cache.HasPending);
        Assert.Same(first, cache.Ensure());
        Assert.Single(loads);
    }

    [Fact]
    public void A_new_code_point_rebuilds_with_everything_baked_so_far_and_releases_the_old_atlas()
    {
        var cache = Cache();
        foreach (var c in "ab") cache.Request(c);
        var first = cache.Ensure();

        cache.Request('z');
        cache.Request('a');
        var second = cache.Ensure();

        // The new atlas replaces the old one whole, so it must hold a and b again as well as z.
        Assert.Equal(['a', 'b', 'z'], second!.CodePoints);
        Assert.Equal([first!], unloaded);
        Assert.Equal(2, loads.Count);
    }

    [Fact]
    public void A_face_that_fails_to_bake_is_not_retried_on_every_draw()
    {
        var cache = Cache(failing: true);
        cache.Request('x');

        Assert.Null(cache.Ensure());
        // Even a character not asked for before leaves nothing pending once the face has failed.
        cache.Request('y');
        Assert.Null(cache.Ensure());

        Assert.Single(loads);
        Assert.False(cache.HasPending);
    }

    [Fact]
    public void Nothing_requested_loads_nothing()
    {
        var cache = Cache();

        Assert.Null(cache.Ensure());
        Assert.Empty(loads);
    }

    [SkippableFact]
    public void Measuring_text_queues_new_characters_in_the_bucket_of_its_size_only()
    {
        InstalledFonts.SkipWithoutDejaVu();
        using var face = new TrueTypeFace(InstalledFonts.DejaVuSans);
        var chain = new FontChain([face]);

        TextPainter.Measure(chain, "Καλημέρα", 30f);

        Assert.True(face.CacheFor(FontSizeBuckets.For(30f)).HasPending);
        Assert.False(face.CacheFor(FontSizeBuckets.For(12f)).HasPending);
    }
}
