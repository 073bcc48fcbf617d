namespace Engine.Assets;

/// <summary>
/// An RGBA8 image held in memory, top row first. Backends upload it on first draw and keep
/// their copy in <see cref="BackendHandle"/>; bumping <see cref="Version"/> asks for a re-upload.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] pixels, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel data must be width × height × 4 bytes.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Backend-owned upload of this texture; null until first drawn.</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;
}
