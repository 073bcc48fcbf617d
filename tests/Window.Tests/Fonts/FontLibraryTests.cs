/*
 * Checks how a font name becomes a chain of faces: the family's bold file first with its regular
 * file behind it, and the default face for a name that is not found. xUnit builds a new instance
 * for each test, so each has its own temporary folder and log sink, set up in the constructor and
 * released in Dispose. Tests that need real glyphs skip without DejaVu; the bold lookup tests make
 * do with empty files, since FindBold gets its answer without reading a font.
 */
using Engine.Desktop.Fonts;
using Engine.Diagnostics;
using Engine.Text;

namespace Window.Tests.Fonts;

public sealed class FontLibraryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "orvia-fonts-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();
    private readonly IDisposable logScope;

    public FontLibraryTests()
    {
        Directory.CreateDirectory(folder);
        logScope = Log.BeginScope(log);
    }

    public void Dispose()
    {
        logScope.Dispose();
        // The tests leave their font files behind, and a folder that is not empty can only be
        // deleted recursively.
        Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void Bold_names_start_with_the_family_bold_face_and_fall_back_to_its_regular_face()
    {
        InstalledFonts.SkipWithoutDejaVu();
        // With no last resort and no fallback names the chain holds the family's faces alone, so
        // the lists below can be compared exactly.
        using var library = new FontLibrary(InstalledFonts.DejaVuSans, lastResort: null, fallbackFaceNames: []);

        var bold = library.Get(FontStyles.Bold(null)).Faces.Select(f => f.Source).ToList();
        var regular = library.Get(null).Faces.Select(f => f.Source).ToList();

        Assert.Equal([InstalledFonts.DejaVuSansBold, InstalledFonts.DejaVuSans], bold);
        Assert.Equal([InstalledFonts.DejaVuSans], regular);
        // The wider result shows that measuring really uses the bold face, beyond listing it
        // first.
        Assert.True(library.Measure("Départ", FontStyles.Bold(null), 20f).X > library.Measure("Départ", null, 20f).X);
    }

    /// <summary>
    /// A "-Regular" or "-Book" ending gives way to "-Bold", and a name without an ending gains it.
    /// The bold file is an .otf beside a .ttf, so the extensions need not match.
    /// </summary>
    [Theory]
    [InlineData("Orvia-Regular", "Orvia-Bold")]
    [InlineData("Orvia", "Orvia-Bold")]
    [InlineData("OrviaSans-Book", "OrviaSans-Bold")]
    public void The_bold_face_is_found_beside_the_regular_file(string regular, string bold)
    {
        var regularPath = Path.Combine(folder, regular + ".ttf");
        File.WriteAllBytes(regularPath, []);
        File.WriteAllBytes(Path.Combine(folder, bold + ".otf"), []);

        Assert.Equal(Path.Combine(folder, bold + ".otf"), FontLocator.FindBold(regularPath));
    }

    [Fact]
    public void A_family_without_a_bold_face_has_none()
    {
        var regularPath = Path.Combine(folder, "OrviaUnbolded-Regular.ttf");
        File.WriteAllBytes(regularPath, []);

        Assert.Null(FontLocator.FindBold(regularPath));
    }

    [SkippableFact]
    public void A_damaged_font_file_is_logged_and_skipped_for_the_next_face()
    {
        InstalledFonts.SkipWithoutDejaVu();
        var damaged = Path.Combine(folder, "Damaged.ttf");
        File.WriteAllBytes(damaged, [0, 1, 0, 0, 0, 9, 1, 2, 3]);
        using var broken = new TrueTypeFace(damaged);
        using var dejaVu = new TrueTypeFace(InstalledFonts.DejaVuSans);
        var chain = new FontChain([broken, dejaVu]);

        // All four characters of "Gate" go to face 1, the second in the chain, because the damaged
        // face 0 covers none of them.
        Assert.Equal([new TextSegment(1, 0, 4)], chain.Split("Gate"));
        Assert.True(TextPainter.Measure(chain, "Gate", 20f) > 20f);
        Assert.True(log.Contains("[TrueTypeFace] Could not read font", LogLevel.Error));
    }

    [SkippableFact]
    public void An_unknown_font_name_warns_once_and_uses_the_default_face()
    {
        InstalledFonts.SkipWithoutDejaVu();
        using var library = new FontLibrary(InstalledFonts.DejaVuSans, lastResort: null, fallbackFaceNames: []);

        var chain = library.Get("NoSuchFace");
        // The bold style of the same missing name is a second lookup, and it must not add a second
        // warning.
        library.Get("NoSuchFace:bold");

        Assert.Equal(InstalledFonts.DejaVuSans, chain.Primary!.Source);
        Assert.Single(log.Lines, l => l.Message.Contains("Font \"NoSuchFace\" not found"));
    }
}
