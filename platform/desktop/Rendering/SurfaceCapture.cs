using Engine.Assets;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Reads a render texture back into an engine <see cref="Texture"/>, top row first and opaque.</summary>
internal static class SurfaceCapture
{
    public static unsafe Texture Read(RenderTexture2D surface)
    {
        var image = Raylib.LoadImageFromTexture(surface.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var width = image.Width;
            var height = image.Height;
            var stride = width * 4;
            var pixels = new byte[stride * height];
            var source = new ReadOnlySpan<byte>(image.Data, pixels.Length);
            // Render textures are stored bottom row first.
            for (var y = 0; y < height; y++)
                source.Slice((height - 1 - y) * stride, stride).CopyTo(pixels.AsSpan(y * stride, stride));
            // The window shows the surface opaque, so the capture is too.
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            return new Texture(width, height, pixels, "screenshot");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
