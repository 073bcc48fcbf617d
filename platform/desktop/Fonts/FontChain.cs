using System.Globalization;
using System.Text;

namespace Engine.Desktop.Fonts;

/// <summary>A stretch of a string drawn from one face; Face is an index into the chain, or <see cref="FontChain.Missing"/>.</summary>
internal readonly record struct TextSegment(int Face, int Start, int Length);

/// <summary>
/// A primary face and its fallbacks in order: each character is drawn from the first face that
/// has it. Which face covers a code point is remembered, so later faces are only asked once.
/// </summary>
internal sealed class FontChain
{
    public const int Missing = -1;

    private readonly Dictionary<int, int> faceOf = [];

    public FontChain(IReadOnlyList<FontFace> faces)
    {
        Faces = faces;
    }

    public IReadOnlyList<FontFace> Faces { get; }

    /// <summary>The face whose baseline a line of this chain sits on; null when no face exists at all.</summary>
    public FontFace? Primary => Faces.Count > 0 ? Faces[0] : null;

    /// <summary>
    /// The size a face is drawn at in a line of this size: fallback faces are scaled so their em
    /// matches the primary's, so an ideograph stands as tall beside Latin text as the primary's capitals.
    /// </summary>
    public float SizeFor(int face, float fontSize)
    {
        if (face <= 0 || Primary?.EmRatio is not { } primaryEm || Faces[face].EmRatio is not { } faceEm || faceEm <= 0f)
            return fontSize;
        return fontSize * primaryEm / faceEm;
    }

    public int FaceIndexOf(int codePoint)
    {
        if (faceOf.TryGetValue(codePoint, out var known)) return known;
        var index = Missing;
        for (var i = 0; i < Faces.Count; i++)
        {
            if (!Faces[i].Covers(codePoint)) continue;
            index = i;
            break;
        }
        return faceOf[codePoint] = index;
    }

    /// <summary>
    /// Splits text into runs of one face. Invisible formatting characters, and combining marks the
    /// current face has, stay with the character before them so a mark is drawn in its base's face.
    /// </summary>
    public List<TextSegment> Split(string text)
    {
        var segments = new List<TextSegment>();
        Split(text, segments);
        return segments;
    }

    /// <summary>Splits text into the given list (cleared first), so a frame's drawing reuses one buffer.</summary>
    public void Split(ReadOnlySpan<char> text, List<TextSegment> segments)
    {
        segments.Clear();
        var face = Missing;
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            var rune = NextRune(text, i, out var length);
            var next = i > 0 && (IsInvisible(rune) || StaysWithPrevious(rune, face)) ? face : FaceIndexOf(rune.Value);
            if (i > 0 && next != face)
            {
                segments.Add(new TextSegment(face, start, i - start));
                start = i;
            }
            face = next;
            i += length;
        }
        if (text.Length > 0) segments.Add(new TextSegment(face, start, text.Length - start));
    }

    /// <summary>The code point at index; a lone surrogate reads as U+FFFD.</summary>
    public static Rune NextRune(ReadOnlySpan<char> text, int index, out int length)
    {
        if (Rune.DecodeFromUtf16(text[index..], out var rune, out length) != System.Buffers.OperationStatus.Done)
            rune = Rune.ReplacementChar;
        if (length == 0) length = 1;
        return rune;
    }

    /// <summary>Control and format characters: no width, nothing drawn, never a missing glyph.</summary>
    public static bool IsInvisible(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format;

    private bool StaysWithPrevious(Rune rune, int face) =>
        face != Missing
        && Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark
        && Faces[face].Covers(rune.Value);
}
