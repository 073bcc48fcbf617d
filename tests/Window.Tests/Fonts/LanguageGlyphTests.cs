using Engine.Desktop.Fonts;
using Newtonsoft.Json.Linq;

namespace Window.Tests.Fonts;

/// <summary>
/// Every character a shipped language's texts use is drawn by the faces its texts are set in: the Latin
/// fallback face that the font system picks for the language, and the game's regular and bold faces. A
/// character none of them has would be drawn as nothing.
/// </summary>
public sealed class LanguageGlyphTests
{
    private static readonly string languages = Path.Combine(RepositoryPaths.Root, "content/StaticData/Languages");

    /// <summary>Every shipped language file (a locale's name, as "fr-FR.txt") with each face its texts are set in.</summary>
    public static TheoryData<string, string> LanguagesAndFaces()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(languages, "??-??.txt").Order(StringComparer.Ordinal))
        foreach (var face in new[] { "Latin", "Body", "Title" })
            data.Add(Path.GetFileNameWithoutExtension(file), face);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(LanguagesAndFaces))]
    public void Every_character_of_the_language_is_in_the_face(string locale, string fontAsset)
    {
        InstalledFonts.SkipWithoutDejaVu();
        var faceName = (string?)JObject.Parse(File.ReadAllText(Path.Combine(RepositoryPaths.Root, "content/Fonts", fontAsset + ".json")))["face"];
        Assert.False(string.IsNullOrEmpty(faceName), fontAsset + ".json names no face");
        var path = FontLocator.FindFace(faceName!);
        Assert.True(path is not null, $"the face \"{faceName}\" of {fontAsset}.json is not installed");
        var face = TrueTypeFile.Load(path!);

        var texts = File.ReadAllLines(Path.Combine(languages, locale + ".txt"))
            .Where(line => !line.StartsWith('#') && line.Contains('='))
            .Select(line => line[(line.IndexOf('=') + 1)..]);
        var missing = texts.SelectMany(text => text.EnumerateRunes())
            .Select(rune => rune.Value).Where(c => c >= 0x20 && !face.Covers(c)).Distinct()
            .Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'");
        Assert.Empty(missing);
    }
}
