/*
 * Tests the PNG decoder against files made in memory, some by PngEncoder and some assembled chunk
 * by chunk. Build makes a complete file from rows that already carry their filter bytes, while
 * Concat joins chunks in the order given, so a test can break the format's rules at will.
 * WriteChunk adds a correct checksum to each chunk, so a rejected file fails for the rule under
 * test. Other tests bound the memory used for misleading headers and compare interlaced images
 * with their plain form.
 */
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
        // The fixed seed makes a failure repeatable.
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
        // Each row starts with filter byte 0. Indices are packed from the high bits down, so
        // 00_01_10_00 reads 0, 1, 2 and two bits of padding.
        byte[] rows = [0, 0b00_01_10_00, 0, 0b10_01_00_00];
        // tRNS covers only the first two entries; the third must default to an alpha of 255.
        var png = Build(3, 2, bitDepth: 2, colorType: 3, rows, ("PLTE", palette), ("tRNS", [255, 128]));

        Assert.True(PngDecoder.TryDecode(png, out var texture, out var error), error);

        Assert.Equal(new byte[]
        {
            255, 0, 0, 255,   0, 255, 0, 128,   0, 0, 255, 255,
            0, 0, 255, 255,   0, 255, 0, 128,   255, 0, 0, 255,
        }, texture.Pixels);
    }

    /// <summary>
    /// Each row is a filter byte and one pixel. Grey is copied to red, green and blue, so 90 with
    /// alpha 30 becomes 90, 90, 90, 30.
    /// </summary>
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
        // Sub: 10, then 10 + 10 = 20. Up: 20 + 10 = 30 and 20 + 20 = 40. Paeth: the first pixel
        // takes the one above, 20 + 30 = 50; for the second, left 50, above 40 and upper left 30
        // estimate 60, nearest to left, so 10 + 50 = 60.
        var png = Build(2, 3, bitDepth: 8, colorType: 0, rows);
        Assert.True(PngDecoder.TryDecode(png, out var texture, out var error), error);
        // Grey is repeated in red, green and blue, so the red byte of each pixel is enough.
        Assert.Equal(new byte[] { 10, 20, 30, 40, 50, 60 }, texture.Pixels.Where((_, i) => i % 4 == 0));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // A valid file, the base for the truncated and bad checksum cases.
        var good = PngEncoder.Encode(new Texture(4, 4, new byte[64]));
        var flippedCrc = (byte[])good.Clone();
        flippedCrc[20] ^= 0xFF; // inside the IHDR body
        // Offset 8 + 8 + 12 = 28 is the signature, the chunk's length and type, then 12 bytes of
        // header, which lands on the interlace byte. The short image needs 4 rows of 5 bytes but
        // has 3 bytes in all, and the palette case uses index 5 with a single colour.
        return new()
        {
            { "empty", [] },
            { "not a png", Encoding.ASCII.GetBytes("GIF89a, certainly") },
            { "truncated", good[..(good.Length / 2)] },
            { "bad checksum", flippedCrc },
            { "unknown interlace method", Patch(Build(1, 1, 8, 0, [0, 0]), 8 + 8 + 12, 2) },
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
        // A failed decode must leave no texture behind and must give a reason.
        Assert.Null(texture);
        Assert.NotEmpty(error);
    }

    /// <summary>Each file breaks one rule of the format; the reason names what is wrong.</summary>
    public static TheoryData<string, byte[], string> FilesBreakingTheFormat()
    {
        // A 2×1 grey image at 8 bits needs exactly three inflated bytes: the filter byte and two
        // pixels. The cases below vary this one file.
        var header = Chunk("IHDR", Header(2, 1, 8, 0));
        var data = Chunk("IDAT", Zlib([0, 1, 2]));
        var end = Chunk("IEND", []);
        var zlib = Zlib([0, 1, 2]);
        // The zlib stream ends in a four byte checksum, which one case cuts off and another alters
        // by one bit. That change is made before the chunk is written, so the chunk's own checksum
        // still matches. Cutting the end chunk to 5 bytes leaves its length and one letter of its
        // type; dropping 3 bytes from the file cuts into the last chunk's checksum.
        return new()
        {
            { "second IHDR", Concat(header, header, data, end), "second IHDR" },
            { "PLTE after IDAT", Concat(Chunk("IHDR", Header(2, 1, 8, 2)), Chunk("IDAT", Zlib([0, 1, 2, 3, 4, 5, 6])), Chunk("PLTE", [1, 2, 3]), end), "PLTE chunk comes after the image data" },
            { "split IDAT", Concat(header, Chunk("IDAT", zlib[..4]), Chunk("tEXt", [65, 0, 66]), Chunk("IDAT", zlib[4..]), end), "not consecutive" },
            { "no checksum", Concat(header, Chunk("IDAT", zlib[..^4]), end), "checksum" },
            { "wrong checksum", Concat(header, Chunk("IDAT", Patch(zlib, zlib.Length - 1, (byte)(zlib[^1] ^ 1))), end), "checksum" },
            { "no IEND", Concat(header, data), "without an IEND" },
            { "cut inside a chunk", Concat(header, data, end[..5]), "ends inside a chunk" },
            { "chunk longer than the file", Concat(header, data)[..^3], "longer than the file" },
            { "no IDAT", Concat(header, end), "no image data" },
            { "not zlib", Concat(header, Chunk("IDAT", [0x12, 0x34, 0, 0, 0, 0, 0]), end), "not a zlib stream" },
            { "too much data", Concat(header, Chunk("IDAT", Zlib([0, 1, 2, 3])), end), "longer than its size" },
            { "greyscale with a palette", Concat(header, Chunk("PLTE", [1, 2, 3]), data, end), "greyscale image has a PLTE" },
        };
    }

    [Theory]
    [MemberData(nameof(FilesBreakingTheFormat))]
    public void A_file_breaking_the_format_is_refused_with_what_is_wrong(string label, byte[] data, string reason)
    {
        Assert.False(PngDecoder.TryDecode(data, out _, out var error), label);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_header_declaring_a_large_image_over_a_few_bytes_of_data_allocates_nothing_for_it()
    {
        // The header promises 8192 × 8192 × 4 bytes, about 268 MB. Deflate expands at most about
        // 1032 to 1, so these few bytes could never fill it and the decoder can refuse before
        // allocating.
        var png = Concat(Chunk("IHDR", Header(8192, 8192, 8, 6)), Chunk("IDAT", Zlib([0])), Chunk("IEND", []));
        // The counter covers this thread only, so tests running in parallel do not disturb it. It
        // is read after the file is built, to leave that cost out.
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.False(PngDecoder.TryDecode(png, out _, out var error));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
        Assert.Contains("far too small", error);
    }

    [Fact]
    public void A_compressed_bomb_grows_memory_only_with_what_inflates_and_is_refused_when_short()
    {
        // 2 MB of zeros and 70 kB of noise: enough data to be plausible for a 4096×4096 RGBA image
        // (64 MB), but it inflates to far less.
        var noise = new byte[70_000];
        new Random(7).NextBytes(noise);
        // The noise hardly compresses, and 70,000 bytes × 1032 is about 72 MB, so the file passes
        // the plausibility check for 67 MB of rows. It really inflates to 2,070,000 bytes.
        var png = Concat(Chunk("IHDR", Header(4096, 4096, 8, 6)), Chunk("IDAT", Zlib([.. new byte[2_000_000], .. noise])), Chunk("IEND", []));
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.False(PngDecoder.TryDecode(png, out _, out var error));

        // 16 MB leaves room for a buffer that grows with the 2 MB inflated, but not for one of the
        // declared size.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16_000_000);
        Assert.Contains("shorter than its size", error);
    }

    [Fact]
    public void A_large_valid_image_inflates_into_one_buffer_of_its_declared_size()
    {
        // 1024×1024 RGBA with sparse detail: compressed about 10 to 1, as large flat art is.
        const int side = 1024;
        var random = new Random(11);
        var pixels = new byte[side * side * 4];
        // About one byte in sixteen gets a random value; the rest stay zero, which gives the
        // moderate compression the test needs.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = random.Next(16) == 0 ? (byte)random.Next(256) : (byte)0;
        var png = PngEncoder.Encode(new Texture(side, side, pixels));
        // Each row has a filter byte before its pixels: 1024 × 4097 = 4,195,328 bytes.
        long raw = side * (side * 4L + 1);
        // Guards the test's premise: the memory bound below means little unless the file is much
        // smaller than its rows.
        Assert.InRange(raw / png.Length, 5, 40);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(PngDecoder.TryDecode(png, out var decoded, out var error), error);
        // Read before the comparisons, so their own allocations are not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(pixels, decoded.Pixels);
        // The inflated rows once, the RGBA pixels once, and the compressed data gathered from its chunks.
        Assert.True(allocated < raw + pixels.Length + 3L * png.Length + 1_000_000, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Downloaded_images_are_held_to_the_lower_pixel_cap()
    {
        using var log = new Engine.Diagnostics.LogCapture();
        // The smallest square above the cap: the root is rounded down and one is added.
        var side = (int)Math.Sqrt(PngDecoder.MaxDownloadedPixels) + 1;
        // Holds the data of a single row, a filter byte and one grey byte per column, so the test
        // needs no full-size image.
        var png = Concat(Chunk("IHDR", Header(side, side, 8, 0)), Chunk("IDAT", Zlib(new byte[side + 1])), Chunk("IEND", []));

        Assert.Null(TextureLoader.FromBytes(png, "download"));
        Assert.True(log.Contains("too large", Engine.Diagnostics.LogLevel.Error));
        // Called directly, the decoder still fails because rows are missing, but not over the
        // size. The lower cap therefore belongs to the TextureLoader path.
        Assert.False(PngDecoder.TryDecode(png, out _, out var error));
        Assert.DoesNotContain("too large", error);
    }

    /// <summary>
    /// Width, height, bit depth and colour type. The sizes are mostly not multiples of 8, so passes
    /// end unevenly; 1×1 has pixels in the first pass only, and depths below 8 make pixels share
    /// bytes.
    /// </summary>
    public static TheoryData<int, int, byte, byte> InterlacedImages => new()
    {
        { 13, 11, 8, 6 },
        { 9, 7, 2, 0 },
        { 1, 1, 8, 2 },
        { 3, 17, 16, 4 },
        { 8, 8, 4, 3 },
        { 5, 2, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(InterlacedImages))]
    public void An_interlaced_image_decodes_to_the_same_pixels_as_its_plain_form(int width, int height, byte bitDepth, byte colorType)
    {
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Rows are rounded up to whole bytes: 9 pixels of 2 bits are 18 bits, so 3 bytes.
        var stride = (width * channels * bitDepth + 7) / 8;
        var random = new Random(width * 31 + height);
        var image = new byte[height * stride];
        random.NextBytes(image);
        // The mask keeps the low two bits of each 4 bit index, because the palette has only four
        // colours and a higher index would be refused.
        if (colorType == 3) for (var i = 0; i < image.Length; i++) image[i] &= 0x33; // indices 0..3 at 4 bits
        (string, byte[])[] extra = colorType == 3 ? [("PLTE", [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120])] : [];

        var plain = Build(width, height, bitDepth, colorType, FilterRows(image, height, stride), extra);
        // Both files hold the same packed pixels, so the plain decode serves as the expected
        // result.
        var interlaced = Build(width, height, bitDepth, colorType, Adam7(image, width, height, channels * bitDepth), interlaced: true, extra);

        Assert.True(PngDecoder.TryDecode(plain, out var expected, out var error), error);
        Assert.True(PngDecoder.TryDecode(interlaced, out var decoded, out error), error);
        Assert.Equal(expected.Pixels, decoded.Pixels);
    }

    /// <summary>Rows with filter 0, each prefixed by its filter byte.</summary>
    private static byte[] FilterRows(byte[] image, int height, int stride)
    {
        var rows = new List<byte>();
        for (var y = 0; y < height; y++)
        {
            rows.Add(0);
            rows.AddRange(image.AsSpan(y * stride, stride).ToArray());
        }
        return [.. rows];
    }

    /// <summary>
    /// The seven Adam7 sub-images of a packed image, one after another. Every second row of a pass
    /// is stored with the Up filter so that unfiltering restarts at each pass.
    /// </summary>
    private static byte[] Adam7(byte[] image, int width, int height, int bitsPerPixel)
    {
        // Each pass is its first column, first row, column step and row step within the repeating
        // 8×8 block.
        int[][] passes = [[0, 0, 8, 8], [4, 0, 8, 8], [0, 4, 4, 8], [2, 0, 4, 4], [0, 2, 2, 4], [1, 0, 2, 2], [0, 1, 1, 2]];
        var stride = (width * bitsPerPixel + 7) / 8;
        var output = new List<byte>();
        foreach (var p in passes)
        {
            var columns = new List<int>();
            for (var x = p[0]; x < width; x += p[2]) columns.Add(x);
            var rows = new List<int>();
            for (var y = p[1]; y < height; y += p[3]) rows.Add(y);
            // A pass without pixels contributes nothing, not even filter bytes. In a 1×1 image
            // this skips all but the first.
            if (columns.Count == 0 || rows.Count == 0) continue;
            var passStride = (columns.Count * bitsPerPixel + 7) / 8;
            // Starts as zeros for each pass, because a row is never filtered against one from
            // another pass.
            byte[] previous = new byte[passStride];
            for (var r = 0; r < rows.Count; r++)
            {
                var line = new byte[passStride];
                for (var c = 0; c < columns.Count; c++)
                    for (var bit = 0; bit < bitsPerPixel; bit++)
                    {
                        // Copies bit by bit so that one loop serves depths from 1 to 64 bits per
                        // pixel. Bits count from the high end: bit 10 is in byte 1, shifted right
                        // by 7 − 2 = 5.
                        var source = columns[c] * bitsPerPixel + bit;
                        var set = (image[rows[r] * stride + source / 8] >> (7 - source % 8)) & 1;
                        var target = c * bitsPerPixel + bit;
                        line[target / 8] |= (byte)(set << (7 - target % 8));
                    }
                var up = r % 2 == 1;
                output.Add(up ? (byte)2 : (byte)0);
                // Up stores the difference from the row above modulo 256: 5 below 10 is stored as
                // 251.
                for (var i = 0; i < passStride; i++) output.Add(up ? (byte)(line[i] - previous[i]) : line[i]);
                // Keeps the unfiltered row, since Up is undone against restored bytes, not stored
                // ones.
                previous = line;
            }
        }
        return [.. output];
    }

    private static byte[] Header(int width, int height, byte bitDepth, byte colorType)
    {
        // The 13 bytes of IHDR. The last three stay zero, which includes the interlace byte, so
        // these images are not interlaced.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colorType;
        return header;
    }

    private static byte[] Zlib(byte[] data)
    {
        using var compressed = new MemoryStream();
        // The inner using must close the compressor before the bytes are read, since closing
        // writes the last block and the checksum. leaveOpen keeps the memory stream usable
        // afterwards.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) zlib.Write(data);
        return compressed.ToArray();
    }

    private static byte[] Chunk(string type, byte[] data)
    {
        using var output = new MemoryStream();
        WriteChunk(output, type, data);
        return output.ToArray();
    }

    /// <summary>
    /// Adds the signature but checks nothing about the chunks, so they may be missing, repeated,
    /// cut or out of order.
    /// </summary>
    private static byte[] Concat(params byte[][] chunks) =>
        [.. PngDecoder_Signature, .. chunks.SelectMany(c => c)];

    private static readonly byte[] PngDecoder_Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The bytes with one changed; a changed chunk byte also gets its checksum fixed where the chunk is IHDR.</summary>
    private static byte[] Patch(byte[] data, int index, byte value)
    {
        // Works on a copy, so the caller's array can be used again in other cases.
        var copy = (byte[])data.Clone();
        copy[index] = value;
        // IHDR's data lies at 16 to 28 and its checksum at 29 to 32, computed over the type at 12
        // and the data. The bare zlib stream patched above is too short to meet this condition, so
        // only its one byte changes.
        if (copy.Length > 33 && index >= 16 && index < 29)
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Crc32.Compute(copy.AsSpan(12, 4), copy.AsSpan(16, 13)));
        return copy;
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
        // Extra chunks go between IHDR and the image data, where PLTE and tRNS belong, in the
        // order given.
        foreach (var (type, data) in extra) WriteChunk(output, type, data);
        using (var compressed = new MemoryStream())
        {
            // As in Zlib, the compressor is closed before its output is read, or the stream would
            // lack its end.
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
        // The length counts the data only, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        output.Write(buffer);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. The length is already written, so
        // its buffer can be reused.
        BinaryPrimitives.WriteUInt32BigEndian(buffer, Crc32.Compute(typeBytes, data));
        output.Write(buffer);
    }
}
