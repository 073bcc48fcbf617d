using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine.Assets;
using Engine.Assets.Png;

namespace Engine.Tests.Assets;

public class PngTests
{
    [Fact]
    public void An_encoded_texture_decodes_to_the_same_pixels()
    {
        var random = new Random(1);
        var pixels = new byte[37 * 23 * 4];
        random.NextBytes(pixels);
        var original = new Texture(37, 23, pixels);

        Assert.True(PngDecoder.TryDecode(PngEncoder.Encode(original), out var decoded, out var error), error);

        Assert.Equal(37, decoded.Width);
        Assert.Equal(23, decoded.Height);
        Assert.Equal(pixels, decoded.Pixels);
    }

    [Fact]
    public void A_palette_image_with_transparency_expands_to_rgba()
    {
        // 3×2, 2 bits per index: row 0 = 0 1 2, row 1 = 2 1 0; entry 1 is half transparent.
        byte[] palette = [255, 0, 0, 0, 255, 0, 0, 0, 255];
        byte[] rows = [0, 0b00_01_10_00, 0, 0b10_01_00_00];
        var png = Build(3, 2, bitDepth: 2, colorType: 3, rows, ("PLTE", palette), ("tRNS", [255, 128]));

        Assert.True(PngDecoder.TryDecode(png, out var texture, out var error), error);

        Assert.Equal(new byte[]
        {
            255, 0, 0, 255,   0, 255, 0, 128,   0, 0, 255, 255,
            0, 0, 255, 255,   0, 255, 0, 128,   255, 0, 0, 255,
        }, texture.Pixels);
    }

    [Theory]
    [InlineData(0, 1, new byte[] { 0, 200 }, new byte[] { 200, 200, 200, 255 })]
    [InlineData(4, 2, new byte[] { 0, 90, 30 }, new byte[] { 90, 90, 90, 30 })]
    [InlineData(2, 3, new byte[] { 0, 1, 2, 3 }, new byte[] { 1, 2, 3, 255 })]
    [InlineData(6, 4, new byte[] { 0, 1, 2, 3, 4 }, new byte[] { 1, 2, 3, 4 })]
    public void Each_colour_type_reads_one_pixel(int colorType, int _, byte[] row, byte[] expected)
    {
        var png = Build(1, 1, bitDepth: 8, (byte)colorType, row);
        Assert.True(PngDecoder.TryDecode(png, out var texture, out var error), error);
        Assert.Equal(expected, texture.Pixels);
    }

    [Fact]
    public void Row_filters_are_undone()
    {
        // Grey 2×3 with rows filtered Sub, Up and Paeth; every pixel should read 10, 20 / 30, 40 / 50, 60.
        byte[] rows =
        [
            1, 10, 10,
            2, 20, 20,
            4, 20, 10,
        ];
        var png = Build(2, 3, bitDepth: 8, colorType: 0, rows);
        Assert.True(PngDecoder.TryDecode(png, out var texture, out var error), error);
        Assert.Equal(new byte[] { 10, 20, 30, 40, 50, 60 }, texture.Pixels.Where((_, i) => i % 4 == 0));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = PngEncoder.Encode(new Texture(4, 4, new byte[64]));
        var flippedCrc = (byte[])good.Clone();
        flippedCrc[20] ^= 0xFF; // inside the IHDR body
        return new()
        {
            { "empty", [] },
            { "not a png", Encoding.ASCII.GetBytes("GIF89a, certainly") },
            { "truncated", good[..(good.Length / 2)] },
            { "bad checksum", flippedCrc },
            { "interlaced", Build(1, 1, 8, 0, [0, 0], interlaced: true) },
            { "short image data", Build(4, 4, 8, 0, [0, 1, 2]) },
            { "palette without PLTE", Build(1, 1, 8, 3, [0, 0]) },
            { "palette index past the end", Build(1, 1, 8, 3, [0, 5], ("PLTE", [1, 2, 3])) },
            { "unknown filter", Build(1, 1, 8, 0, [9, 0]) },
            { "bad bit depth", Build(1, 1, 4, 2, [0, 0]) },
            { "huge header", Build(100000, 100000, 8, 6, [0]) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_rejected_with_a_reason(string label, byte[] data)
    {
        Assert.False(PngDecoder.TryDecode(data, out var texture, out var error), label);
        Assert.Null(texture);
        Assert.NotEmpty(error);
    }

    /// <summary>A hand-made PNG: IHDR, the extra chunks, one IDAT of the given filtered rows, IEND.</summary>
    private static byte[] Build(int width, int height, byte bitDepth, byte colorType, byte[] filteredRows,
        params (string Type, byte[] Data)[] extra) =>
        Build(width, height, bitDepth, colorType, filteredRows, interlaced: false, extra);

    private static byte[] Build(int width, int height, byte bitDepth, byte colorType, byte[] filteredRows, bool interlaced,
        params (string Type, byte[] Data)[] extra)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colorType;
        header[12] = interlaced ? (byte)1 : (byte)0;
        WriteChunk(output, "IHDR", header);
        foreach (var (type, data) in extra) WriteChunk(output, type, data);
        using (var compressed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(filteredRows);
            WriteChunk(output, "IDAT", compressed.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var typeBytes = Encoding.ASCII.GetBytes(type);
        var buffer = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        output.Write(buffer);
        output.Write(typeBytes);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(buffer, Crc32.Compute(typeBytes, data));
        output.Write(buffer);
    }
}
