/*
 * Checks how a FontChain shares a text out among several faces and how TextPainter measures the
 * result. FakeFace stands in for real fonts: its characters are listed by the test, so which face
 * should take each one is known exactly. The order of faces in a chain is their priority, and the
 * first is the primary face that the others are scaled to. One last test repeats the splitting
 * with installed fonts and is skipped when they are missing.
 */
using System.Numerics;
using Engine.Desktop.Fonts;
using RaylibColor = Raylib_cs.Color;

namespace Window.Tests.Fonts;

public sealed class FontChainTests
{
    /// <summary>A face that has the characters it is given, each one unit of size wide.</summary>
    private sealed class FakeFace(string name, string characters, float? em = null) : FontFace
    {
        public override float? EmRatio => em;

        /// <summary>
        /// Collected as runes, so a surrogate pair in the list counts as one code point.
        /// </summary>
        private readonly HashSet<int> covered = [.. characters.EnumerateRunes().Select(r => r.Value)];

        /// <summary>
        /// Goes up on each call of Covers, including those made through Advance, so a test that
        /// counts lookups should not measure text as well.
        /// </summary>
        public int CoverageQueries { get; private set; }

        public override string Source => name;

        public override bool Covers(int codePoint)
        {
            CoverageQueries++;
            return covered.Contains(codePoint);
        }

        public override float Advance(int codePoint, float fontSize) => Covers(codePoint) ? fontSize : 0f;

        public override float Ascent(float fontSize) => 0.8f * fontSize;

        public override bool DrawGlyph(int codePoint, Vector2 pen, float fontSize, RaylibColor color) => true;
    }

    /// <summary>
    /// The overlaps matter: the space is in all three lists, so it goes to the Latin face even
    /// after Chinese text, while the combining accent U+0301 is in Latin and Greek but not in Cjk.
    /// </summary>
    private const string Latin = "abcdefghijklmnopqrstuvwxyz ?\u0301";
    private const string Greek = "αβγδεζηθ \u0301";
    private const string Cjk = "中文日本語 ";

    private static FontChain Chain() => new([new FakeFace("latin", Latin), new FakeFace("greek", Greek), new FakeFace("cjk", Cjk)]);

    /// <summary>Segments as "face:text" pieces; face -1 is "missing".</summary>
    [Theory]
    [InlineData("abc", "0:abc")]
    [InlineData("ab αβ", "0:ab |1:αβ")]
    [InlineData("中文 and αβγ", "2:中文|0: and |1:αβγ")]
    [InlineData("a\u2603b", "0:a|-1:\u2603|0:b")]
    // A surrogate pair is one character; a lone surrogate is a missing one, not a crash.
    [InlineData("a\U0001F600", "0:a|-1:\U0001F600")]
    [InlineData("a\uD800b", "0:a|-1:\uD800|0:b")]
    // A combining mark stays with its base when that face has it, even though an earlier face does too.
    [InlineData("α\u0301", "1:α\u0301")]
    [InlineData("中\u0301", "2:中|0:\u0301")]
    // Invisible format characters never split a run.
    [InlineData("中\u200D文", "2:中\u200D文")]
    [InlineData("", "")]
    public void Text_splits_into_runs_of_the_first_face_that_has_each_character(string text, string expected)
    {
        var chain = Chain();

        // Start and Length count UTF-16 units, as Substring does, so the emoji written as a
        // surrogate pair is a segment of length 2.
        var pieces = chain.Split(text).Select(s => $"{s.Face}:{text.Substring(s.Start, s.Length)}");

        Assert.Equal(expected, string.Join("|", pieces));
    }

    /// <summary>
    /// The character is seen four times over two Split calls, yet each face is asked once: Latin,
    /// which lacks it, and then Cjk. The answer must therefore be kept in the chain between calls.
    /// </summary>
    [Fact]
    public void The_face_of_a_character_is_looked_up_once()
    {
        var latin = new FakeFace("latin", Latin);
        var cjk = new FakeFace("cjk", Cjk);
        var chain = new FontChain([latin, cjk]);

        chain.Split("中中中");
        chain.Split("中");

        Assert.Equal(1, latin.CoverageQueries);
        Assert.Equal(1, cjk.CoverageQueries);
    }

    [Fact]
    public void Measuring_adds_each_face_advance_and_a_box_for_characters_no_face_has()
    {
        var chain = Chain();

        Assert.Equal(4f * 10f, TextPainter.Measure(chain, "ab中α", 10f));
        Assert.Equal(10f + TextPainter.MissingAdvance * 10f, TextPainter.Measure(chain, "a\u2603", 10f));
        // The zero-width space and the line break add no width and get no missing-character box,
        // leaving just the 10 of the "a".
        Assert.Equal(10f, TextPainter.Measure(chain, "a\u200B\n", 10f));
    }

    [Fact]
    public void Fallback_faces_are_sized_so_their_em_matches_the_primary_face()
    {
        var chain = new FontChain([new FakeFace("latin", Latin, em: 0.9f), new FakeFace("cjk", Cjk, em: 0.75f), new FakeFace("bitmap", "αβ")]);

        Assert.Equal(20f, TextPainter.Measure(chain, "ab", 10f));
        // The fallback is enlarged by 0.9 / 0.75 = 1.2, so a size of 10 gives an advance of 12; it
        // is compared to four decimals because the float division may not be exact.
        Assert.Equal(12f, TextPainter.Measure(chain, "中", 10f), 4);
        // A face that does not say how big its em is keeps the size asked.
        Assert.Equal(10f, TextPainter.Measure(chain, "α", 10f));
    }

    [SkippableFact]
    public void Installed_fallbacks_take_what_the_primary_face_lacks()
    {
        InstalledFonts.SkipWithoutDejaVu();
        // Either font will do, as the test needs only a second face that has the two Chinese
        // characters.
        var cjkPath = FontLocator.FindFace("DroidSansFallbackFull") ?? FontLocator.FindFace("NotoSansSC-Regular");
        Skip.If(cjkPath is null, "no CJK font installed");
        using var dejaVu = new TrueTypeFace(InstalledFonts.DejaVuSans);
        using var cjk = new TrueTypeFace(cjkPath!);
        var chain = new FontChain([dejaVu, cjk]);

        var segments = chain.Split("Gate 机场 Ωmega");

        // "Gate " fills positions 0 to 4 and the Chinese pair 5 and 6. The second space returns to
        // the primary face, which also has the Greek letter, so " Ωmega" stays one run of 6.
        Assert.Equal([new TextSegment(0, 0, 5), new TextSegment(1, 5, 2), new TextSegment(0, 7, 6)], segments);
    }
}
