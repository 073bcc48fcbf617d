using TestSupport;
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Tests.Device;

namespace Engine.Tests.Assets;

/// <summary>A bundle root in a temp folder: write bundles, images and JSON into it.</summary>
internal sealed class BundleFolder : IDisposable
{
    private readonly TempFolder folder = new();

    public string Root => folder.Path;

    public void Write(string relative, string text)
    {
        var file = folder.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>A PNG whose every pixel has the red value of its column, so a sprite's rectangle can be checked.</summary>
    public void Image(string relative, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                pixels[i] = (byte)x;
                pixels[i + 3] = 255;
            }
        var file = folder.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, PngEncoder.Encode(new Texture(width, height, pixels)));
    }

    public void Dispose() => folder.Dispose();
}
