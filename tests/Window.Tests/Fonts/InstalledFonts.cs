namespace Window.Tests.Fonts;

/// <summary>System fonts some tests read; those tests skip where the files are not installed.</summary>
internal static class InstalledFonts
{
    public const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";
    public static readonly string DejaVuSans = Path.Combine(DejaVuFolder, "DejaVuSans.ttf");
    public static readonly string DejaVuSansBold = Path.Combine(DejaVuFolder, "DejaVuSans-Bold.ttf");

    public static void SkipWithoutDejaVu() =>
        Skip.IfNot(Directory.Exists(DejaVuFolder) && File.Exists(DejaVuSans), $"{DejaVuFolder} is not installed");
}
