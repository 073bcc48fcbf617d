/*
 * Covers the life of a texture's pixel array: held, released, and made again from a source at the
 * next read. The source is either the file the texture was loaded from or a delegate given through
 * WithPixelSource or Texture.Deferred. The tests count source calls and compare array identity to
 * show when pixels are rebuilt and when the held array is reused. They also cover the cases where
 * a release must be refused: no source, pixels changed in place, or a source that has failed.
 */
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Diagnostics;

namespace Engine.Tests.Assets;

/// <summary>A texture that can make its pixels again lets the renderer drop its memory copy after upload.</summary>
public sealed class TexturePixelReleaseTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("texture-release").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The same seed gives the same bytes, so a source can rebuild the image exactly without
    /// keeping the first array. Four bytes per pixel make a 7×5 image 140 bytes long.
    /// </summary>
    private static byte[] Noise(int width, int height, int seed)
    {
        var pixels = new byte[width * height * 4];
        new Random(seed).NextBytes(pixels);
        return pixels;
    }

    private string WritePng(string name, byte[] pixels, int width, int height)
    {
        var file = Path.Combine(folder, name + ".png");
        File.WriteAllBytes(file, PngEncoder.Encode(new Texture(width, height, pixels)));
        return file;
    }

    public static TheoryData<string> Sources => ["file", "painter"];

    [Theory]
    [MemberData(nameof(Sources))]
    public void Released_pixels_read_back_the_same(string source)
    {
        var expected = Noise(7, 5, 3);
        var texture = source == "file"
            ? TextureLoader.FromFile(WritePng("noise", expected, 7, 5))!
            : new Texture(7, 5, (byte[])expected.Clone()).WithPixelSource(() => Noise(7, 5, 3));

        Assert.True(texture.ReleasePixels());
        Assert.Equal(0, texture.HeldPixelBytes);
        Assert.Equal(expected, texture.Pixels);
        Assert.Equal(expected.Length, texture.HeldPixelBytes);
        // Made again once, then held until released again.
        Assert.Same(texture.Pixels, texture.Pixels);
        Assert.True(texture.ReleasePixels());
    }

    [Fact]
    public void A_deferred_texture_makes_its_pixels_at_their_first_read_and_again_after_a_release()
    {
        var calls = 0;
        var texture = Texture.Deferred(7, 5, () => { calls++; return Noise(7, 5, 3); });

        // Before the first read nothing has been made, so there are no bytes to release and
        // CanReleasePixels is false even though a source exists.
        Assert.Equal((0, 0L, false), (calls, texture.HeldPixelBytes, texture.CanReleasePixels));
        Assert.Equal(Noise(7, 5, 3), texture.Pixels);
        Assert.Same(texture.Pixels, texture.Pixels);
        Assert.Equal(1, calls);

        Assert.True(texture.ReleasePixels());
        Assert.Equal(Noise(7, 5, 3), texture.Pixels);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_texture_without_a_source_keeps_its_pixels()
    {
        var pixels = Noise(2, 2, 1);
        var texture = new Texture(2, 2, pixels);

        Assert.False(texture.CanReleasePixels);
        Assert.False(texture.ReleasePixels());
        Assert.Same(pixels, texture.Pixels);
    }

    /// <summary>
    /// The source still returns 1 as the first byte, so releasing after the edit would lose the
    /// 200. MarkChanged tells the texture of the write, after which ReleasePixels returns false.
    /// </summary>
    [Fact]
    public void Pixels_changed_in_place_are_kept_rather_than_made_again_from_the_old_source()
    {
        var texture = new Texture(1, 1, [1, 2, 3, 4]).WithPixelSource(() => [1, 2, 3, 4]);
        texture.Pixels[0] = 200;
        texture.MarkChanged();

        Assert.False(texture.ReleasePixels());
        Assert.Equal(new byte[] { 200, 2, 3, 4 }, texture.Pixels);
    }

    /// <summary>
    /// A caller that will replace every pixel needs only an array of the right size, 3 × 2 × 4 = 24
    /// bytes. PixelsToOverwrite supplies it without running the source, and the array becomes the
    /// texture's own.
    /// </summary>
    [Fact]
    public void A_buffer_to_overwrite_does_not_make_the_old_pixels_again()
    {
        var calls = 0;
        var texture = new Texture(3, 2, new byte[24]).WithPixelSource(() => { calls++; return new byte[24]; });
        texture.ReleasePixels();

        var buffer = texture.PixelsToOverwrite();

        Assert.Equal(24, buffer.Length);
        Assert.Same(buffer, texture.Pixels);
        Assert.Equal(0, calls);
    }

    public static TheoryData<string> LostSources => ["file deleted", "file no longer an image", "source of another size", "source that fails", "deferred source that fails"];

    [Theory]
    [MemberData(nameof(LostSources))]
    public void A_source_that_cannot_give_the_pixels_gives_a_clear_image_logged_once(string lost)
    {
        var file = WritePng("lost", Noise(4, 4, 9), 4, 4);
        var texture = lost switch
        {
            "source of another size" => new Texture(4, 4, Noise(4, 4, 9), "lost").WithPixelSource(() => new byte[8]),
            "source that fails" => new Texture(4, 4, Noise(4, 4, 9), "lost").WithPixelSource(() => throw new IOException("disk gone")),
            "deferred source that fails" => Texture.Deferred(4, 4, () => throw new IOException("disk gone"), "lost"),
            _ => TextureLoader.FromFile(file)!,
        };
        // The file must go bad after loading and before the release, so that the failure comes at
        // the re-read and not in FromFile.
        if (lost == "file deleted") File.Delete(file);
        if (lost == "file no longer an image") File.WriteAllText(file, "not a png");
        texture.ReleasePixels();
        // Capture starts after setup, so the single error counted below comes from the reads that
        // follow.
        using var log = new LogCapture();

        var pixels = texture.Pixels;
        // A second release and read must neither run into the failure again nor add another log
        // entry.
        texture.ReleasePixels();
        _ = texture.Pixels;

        Assert.Equal(new byte[4 * 4 * 4], pixels);
        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("[Texture]") && m.Contains("\"lost\""));
        // The clear stand-in is all there is now: it is not dropped for a source that failed.
        Assert.False(texture.CanReleasePixels);
    }
}
