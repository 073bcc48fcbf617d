using Engine.Assets.Png;
using Engine.Diagnostics;

namespace Engine.Assets;

/// <summary>
/// Textures from PNG bytes (downloads, bundle files); an unreadable image is logged and gives null.
/// Bundles and downloads may come from outside, so their images are held to the lower pixel cap.
/// </summary>
public static class TextureLoader
{
    public static Texture? FromBytes(ReadOnlySpan<byte> bytes, string name = "")
    {
        if (PngDecoder.TryDecode(bytes, PngDecoder.MaxDownloadedPixels, out var texture, out var error, name)) return texture;
        Log.Error($"[TextureLoader] Could not read image \"{name}\": {error}");
        return null;
    }

    /// <summary>Null without logging when the file does not exist.</summary>
    public static Texture? FromFile(string file)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return null;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[TextureLoader] Could not read {file}: {exception.Message}");
            return null;
        }
        return FromBytes(bytes, Path.GetFileNameWithoutExtension(file))?.WithPixelSource(() => PixelsOf(file, PngDecoder.MaxDownloadedPixels));
    }

    /// <summary>
    /// The pixels of a PNG file read again, for a texture whose memory copy was released after upload;
    /// null when the file is gone or no longer a readable image.
    /// </summary>
    internal static byte[]? PixelsOf(string file, long maxPixels) =>
        File.Exists(file) && PngDecoder.TryDecode(File.ReadAllBytes(file), maxPixels, out var texture, out _) ? texture.Pixels : null;
}
