using Engine.Diagnostics;

namespace Engine.Assets;

/// <summary>
/// An RGBA8 image held in memory, top row first. Backends upload it on first draw and keep
/// their copy in <see cref="BackendHandle"/>; bumping <see cref="Version"/> asks for a re-upload.
/// A texture that knows where its pixels come from (<see cref="WithPixelSource"/>) lets the backend
/// drop the memory copy once uploaded: reading <see cref="Pixels"/> afterwards makes them again.
/// A <see cref="Deferred"/> texture makes them only when first read, so a picture never drawn is never made.
/// </summary>
public sealed class Texture
{
    private byte[]? pixels;
    private Func<byte[]?>? pixelSource;
    private bool reportedLostSource;

    public Texture(int width, int height, byte[] pixels, string name = "") : this(width, height, name)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel data must be width × height × 4 bytes.", nameof(pixels));
        this.pixels = pixels;
    }

    private Texture(int width, int height, Func<byte[]?> source, string name) : this(width, height, name) => pixelSource = source;

    private Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
    }

    /// <summary>
    /// A texture whose pixels <paramref name="source"/> makes on their first read (a backend's upload) and
    /// again after a release; until then it holds none. The source must always give the same pixels.
    /// </summary>
    public static Texture Deferred(int width, int height, Func<byte[]?> source, string name = "") => new(width, height, source, name);

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels; made again from the texture's source if they were released.</summary>
    public byte[] Pixels => pixels ?? Reload();

    public int Version { get; private set; }

    /// <summary>Backend-owned upload of this texture; null until first drawn.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The bytes of the memory copy held now (0 while released), without making it again.</summary>
    public long HeldPixelBytes => pixels?.LongLength ?? 0;

    /// <summary>Whether the memory copy can be released: the pixels are still what the source gives.</summary>
    public bool CanReleasePixels => pixelSource is not null && pixels is not null;

    /// <summary>
    /// Names where the pixels can be had again (the file they were read from, the painter that made them).
    /// The source must give exactly the pixels the texture holds now; changing them drops it.
    /// </summary>
    public Texture WithPixelSource(Func<byte[]?> source)
    {
        pixelSource = source;
        return this;
    }

    /// <summary>Drops the memory copy when the source can make it again; false (and kept) otherwise.</summary>
    public bool ReleasePixels()
    {
        if (!CanReleasePixels) return false;
        pixels = null;
        return true;
    }

    /// <summary>
    /// A buffer of the texture's size for a caller that writes every pixel and then calls
    /// <see cref="MarkChanged"/>: the held copy, or a new one when it was released (not made again).
    /// </summary>
    public byte[] PixelsToOverwrite() => pixels ??= new byte[Width * Height * 4];

    /// <summary>The pixels were changed in place: only this copy holds them now, so it is kept.</summary>
    public void MarkChanged()
    {
        pixelSource = null;
        Version++;
    }

    private byte[] Reload()
    {
        byte[]? made = null;
        try
        {
            made = pixelSource?.Invoke();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (!reportedLostSource) Log.Error($"[Texture] Could not make the pixels of \"{Name}\" again: {exception.Message}");
            reportedLostSource = true;
        }
        if (made is null || made.Length != Width * Height * 4)
        {
            // The uploaded copy still draws; a reader gets a clear image of the right size rather than a failure.
            if (!reportedLostSource && made is not null) Log.Error($"[Texture] The pixels of \"{Name}\" came back at another size; using a clear image");
            else if (!reportedLostSource) Log.Error($"[Texture] The pixels of \"{Name}\" could not be made again; using a clear image");
            reportedLostSource = true;
            made = new byte[Width * Height * 4];
            pixelSource = null;
        }
        // Two readers of a texture shared between hosts may make it at once: both get the first one kept.
        return Interlocked.CompareExchange(ref pixels, made, null) ?? made;
    }
}
