using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.Text;

namespace Engine.Assets.Png;

/// <summary>
/// Reads PNG images, interlaced or not, into RGBA <see cref="Texture"/>s: greyscale, RGB, palette,
/// grey + alpha and RGBA, with transparency chunks; 8-bit (and 1/2/4/16-bit where the format allows).
/// A damaged, unsupported or oversized file gives false and a reason, never an exception. Ordinary
/// image data inflates into one buffer of the declared size; data packed far tighter than pictures
/// are grows its buffer only with what actually inflates, so a header alone cannot claim memory.
/// </summary>
public static class PngDecoder
{
    /// <summary>Largest accepted width or height, so a forged header cannot ask for gigabytes.</summary>
    public const int MaxDimension = 16384;

    /// <summary>Largest accepted pixel count (an 8192×8192 image).</summary>
    public const long MaxPixels = 8192L * 8192L;

    /// <summary>Largest pixel count for images that come from downloads (a 4096×4096 image).</summary>
    public const long MaxDownloadedPixels = 4096L * 4096L;

    // Deflate expands at most about 1032 to 1, so image data smaller than that share of its
    // declared size cannot be complete and is refused before anything is allocated for it.
    private const long MaxDeflateRatio = 1032;

    // Image data compressed less than this (almost every real picture) is inflated into one buffer of
    // the declared size; only tighter data grows its buffer with what actually inflates.
    private const long ExactBufferRatio = 64;

    // The seven Adam7 passes: first column and row, then column and row steps.
    private static readonly (int X, int Y, int Dx, int Dy)[] adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    internal static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryDecode(ReadOnlySpan<byte> data, [NotNullWhen(true)] out Texture? texture, out string error, string name = "") =>
        TryDecode(data, MaxPixels, out texture, out error, name);

    /// <summary>As <see cref="TryDecode(ReadOnlySpan{byte}, out Texture?, out string, string)"/>, refusing images of more than <paramref name="maxPixels"/> pixels.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, long maxPixels, [NotNullWhen(true)] out Texture? texture, out string error, string name = "")
    {
        texture = null;
        try
        {
            texture = Decode(data, Math.Min(maxPixels, MaxPixels), name);
            error = "";
            return true;
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException)
        {
            error = exception.Message;
            return false;
        }
        catch (OutOfMemoryException)
        {
            error = "there is not enough memory to decode the image";
            return false;
        }
    }

    private static Texture Decode(ReadOnlySpan<byte> data, long maxPixels, string name)
    {
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file (bad signature)");

        Header? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var position = Signature.Length;
        var inImageData = false;
        var afterImageData = false;

        while (true)
        {
            if (position == data.Length) throw new InvalidDataException("the file ends without an IEND chunk");
            if (position + 12 > data.Length) throw new InvalidDataException("the file ends inside a chunk");
            var length = BinaryPrimitives.ReadInt32BigEndian(data[position..]);
            if (length < 0 || length > data.Length - position - 12) throw new InvalidDataException("a chunk is longer than the file");
            var type = data.Slice(position + 4, 4);
            var body = data.Slice(position + 8, length);
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(position + 8 + length)..]);
            foreach (var letter in type)
            {
                if (!char.IsAsciiLetter((char)letter)) throw new InvalidDataException("a chunk type is not four letters");
            }
            var typeName = Encoding.ASCII.GetString(type);
            if (Crc32.Compute(type, body) != storedCrc) throw new InvalidDataException($"chunk {typeName} fails its checksum");
            position += 12 + length;

            if (header is null && typeName != "IHDR") throw new InvalidDataException("the first chunk is not IHDR");
            if (inImageData && typeName != "IDAT")
            {
                inImageData = false;
                afterImageData = true;
            }
            switch (typeName)
            {
                case "IHDR":
                    if (header is not null) throw new InvalidDataException("the file has a second IHDR chunk");
                    header = ReadHeader(body, maxPixels);
                    break;
                case "PLTE":
                    if (palette is not null) throw new InvalidDataException("the file has a second PLTE chunk");
                    if (inImageData || afterImageData) throw new InvalidDataException("the PLTE chunk comes after the image data");
                    if (header!.Value.ColorType is 0 or 4) throw new InvalidDataException("a greyscale image has a PLTE chunk");
                    if (length % 3 != 0 || length == 0 || length > 256 * 3) throw new InvalidDataException("bad palette size");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    if (afterImageData) throw new InvalidDataException("the IDAT chunks are not consecutive: another chunk lies between them");
                    inImageData = true;
                    compressed.Write(body);
                    break;
                case "IEND":
                    return Finish(header!.Value, compressed, palette, transparency, name);
                default:
                    // An unknown critical chunk (upper-case first letter) changes how pixels read.
                    if (char.IsUpper(typeName[0])) throw new InvalidDataException($"unsupported critical chunk {typeName}");
                    break;
            }
        }
    }

    private static Texture Finish(Header h, MemoryStream compressed, byte[]? palette, byte[]? transparency, string name)
    {
        if (h.ColorType == 3 && palette is null) throw new InvalidDataException("a palette image has no palette");
        if (compressed.Length == 0) throw new InvalidDataException("the file has no image data (IDAT)");
        var passes = Passes(h);
        var expected = passes.Sum(p => p.Size);
        if (compressed.Length * MaxDeflateRatio < expected)
            throw new InvalidDataException($"the image data of {compressed.Length} bytes is far too small for a {h.Width}×{h.Height} image");

        var raw = Inflate(compressed.GetBuffer(), (int)compressed.Length, expected);
        var pixels = new byte[(long)h.Width * h.Height * 4];
        long offset = 0;
        foreach (var pass in passes)
        {
            if (pass.Size == 0) continue;
            Unfilter(raw.AsSpan((int)offset, (int)pass.Size), pass.Width, pass.Height, h);
            ToRgba(raw.AsSpan((int)offset, (int)pass.Size), pass, h, palette, transparency, pixels);
            offset += pass.Size;
        }
        return new Texture(h.Width, h.Height, pixels, name);
    }

    private static Header ReadHeader(ReadOnlySpan<byte> body, long maxPixels)
    {
        if (body.Length != 13) throw new InvalidDataException("bad IHDR size");
        var width = BinaryPrimitives.ReadInt32BigEndian(body);
        var height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
        int bitDepth = body[8], colorType = body[9];
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
            throw new InvalidDataException($"unsupported image size {width}×{height}");
        if ((long)width * height > maxPixels) throw new InvalidDataException($"image of {width}×{height} pixels is too large");
        if (body[10] != 0 || body[11] != 0) throw new InvalidDataException("unknown compression or filter method");
        if (body[12] > 1) throw new InvalidDataException($"unknown interlace method {body[12]}");
        var channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"unknown colour type {colorType}"),
        };
        var depthAllowed = colorType switch
        {
            0 => bitDepth is 1 or 2 or 4 or 8 or 16,
            3 => bitDepth is 1 or 2 or 4 or 8,
            _ => bitDepth is 8 or 16,
        };
        if (!depthAllowed) throw new InvalidDataException($"bit depth {bitDepth} is not valid for colour type {colorType}");
        return new Header(width, height, bitDepth, colorType, channels, Interlaced: body[12] == 1);
    }

    /// <summary>The sub-images stored one after another: one for a plain image, seven for Adam7.</summary>
    private static Pass[] Passes(Header h)
    {
        if (!h.Interlaced) return [new Pass(h.Width, h.Height, 0, 0, 1, 1, h)];
        var passes = new Pass[adam7.Length];
        for (var i = 0; i < adam7.Length; i++)
        {
            var (x, y, dx, dy) = adam7[i];
            var width = h.Width > x ? (h.Width - x + dx - 1) / dx : 0;
            var height = h.Height > y ? (h.Height - y + dy - 1) / dy : 0;
            passes[i] = new Pass(width, height, x, y, dx, dy, h);
        }
        return passes;
    }

    /// <summary>
    /// Inflates a zlib stream (the first <paramref name="length"/> bytes of <paramref name="data"/>) into
    /// exactly <paramref name="expected"/> bytes, sized from the declared image where the data present
    /// makes that size plausible. A stream that gives more or less, has another header or lacks its
    /// Adler-32 checksum is refused.
    /// </summary>
    private static byte[] Inflate(byte[] data, int length, long expected)
    {
        var stream = data.AsSpan(0, length);
        if (stream.Length < 6) throw new InvalidDataException("the image data is too short to be a compressed stream");
        int cmf = stream[0], flg = stream[1];
        if ((cmf & 0x0F) != 8 || cmf >> 4 > 7 || ((cmf << 8) | flg) % 31 != 0)
            throw new InvalidDataException("the image data is not a zlib stream");
        if ((flg & 0x20) != 0) throw new InvalidDataException("the image data asks for a preset dictionary");
        if (expected > Array.MaxLength) throw new InvalidDataException("the image is too large to decode");

        using var deflate = new DeflateStream(new MemoryStream(data, 2, length - 2, writable: false), CompressionMode.Decompress);
        // Ordinary image data gets its one buffer at once; data packed tighter than images usually are
        // (a bomb, or a nearly blank picture) must prove itself as it inflates before the buffer grows.
        var output = (long)length * ExactBufferRatio >= expected
            ? new byte[expected]
            : new byte[(int)Math.Min(expected, Math.Max(64 * 1024, (long)length * 4))];
        var read = 0;
        while (true)
        {
            if (read == output.Length)
            {
                if (read == expected) break;
                Array.Resize(ref output, (int)Math.Min(expected, (long)output.Length * 2));
            }
            var n = deflate.Read(output, read, output.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read < expected) throw new InvalidDataException("the image data is shorter than its size says");
        if (deflate.ReadByte() >= 0) throw new InvalidDataException("the image data is longer than its size says");
        if (Adler32(output) != BinaryPrimitives.ReadUInt32BigEndian(stream[^4..]))
            throw new InvalidDataException("the compressed image data lacks its checksum or fails it");
        return output;
    }

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            // 5552 bytes is the most that can be summed before the 32-bit sums must be reduced.
            var block = data[..Math.Min(5552, data.Length)];
            foreach (var value in block)
            {
                a += value;
                b += a;
            }
            a %= 65521;
            b %= 65521;
            data = data[block.Length..];
        }
        return (b << 16) | a;
    }

    private static void Unfilter(Span<byte> raw, int width, int height, Header h)
    {
        var stride = h.StrideOf(width);
        var bpp = Math.Max(1, h.Channels * h.BitDepth / 8);
        for (var y = 0; y < height; y++)
        {
            var rowStart = y * (stride + 1);
            var filter = raw[rowStart];
            var row = raw.Slice(rowStart + 1, stride);
            var previous = y > 0 ? raw.Slice(rowStart - stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                int left = i >= bpp ? row[i - bpp] : 0;
                int up = y > 0 ? previous[i] : 0;
                int upLeft = y > 0 && i >= bpp ? previous[i - bpp] : 0;
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + left),
                    2 => (byte)(row[i] + up),
                    3 => (byte)(row[i] + ((left + up) >> 1)),
                    4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Writes one pass's pixels to their places in the whole image.</summary>
    private static void ToRgba(ReadOnlySpan<byte> raw, Pass pass, Header h, byte[]? palette, byte[]? transparency, byte[] pixels)
    {
        var stride = h.StrideOf(pass.Width);
        var maxSample = (1 << h.BitDepth) - 1;
        for (var y = 0; y < pass.Height; y++)
        {
            var row = raw.Slice(y * (stride + 1) + 1, stride);
            for (var x = 0; x < pass.Width; x++)
            {
                var o = ((long)(pass.Y + y * pass.Dy) * h.Width + pass.X + x * pass.Dx) * 4;
                byte r, g, b, a = 255;
                switch (h.ColorType)
                {
                    case 0:
                    {
                        var sample = Sample(row, x, 0, h);
                        if (transparency is { Length: >= 2 } && sample == BinaryPrimitives.ReadUInt16BigEndian(transparency)) a = 0;
                        r = g = b = Scale(sample, h.BitDepth, maxSample);
                        break;
                    }
                    case 2:
                    {
                        int sr = Sample(row, x, 0, h), sg = Sample(row, x, 1, h), sb = Sample(row, x, 2, h);
                        if (transparency is { Length: >= 6 }
                            && sr == BinaryPrimitives.ReadUInt16BigEndian(transparency)
                            && sg == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2))
                            && sb == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4))) a = 0;
                        r = Scale(sr, h.BitDepth, maxSample);
                        g = Scale(sg, h.BitDepth, maxSample);
                        b = Scale(sb, h.BitDepth, maxSample);
                        break;
                    }
                    case 3:
                    {
                        var index = Sample(row, x, 0, h);
                        if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException($"palette index {index} is out of range");
                        r = palette[index * 3];
                        g = palette[index * 3 + 1];
                        b = palette[index * 3 + 2];
                        if (transparency is not null && index < transparency.Length) a = transparency[index];
                        break;
                    }
                    case 4:
                        r = g = b = Scale(Sample(row, x, 0, h), h.BitDepth, maxSample);
                        a = Scale(Sample(row, x, 1, h), h.BitDepth, maxSample);
                        break;
                    default:
                        r = Scale(Sample(row, x, 0, h), h.BitDepth, maxSample);
                        g = Scale(Sample(row, x, 1, h), h.BitDepth, maxSample);
                        b = Scale(Sample(row, x, 2, h), h.BitDepth, maxSample);
                        a = Scale(Sample(row, x, 3, h), h.BitDepth, maxSample);
                        break;
                }
                pixels[o] = r;
                pixels[o + 1] = g;
                pixels[o + 2] = b;
                pixels[o + 3] = a;
            }
        }
    }

    /// <summary>The raw sample of one channel of pixel x, at the image's bit depth.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int x, int channel, Header h)
    {
        switch (h.BitDepth)
        {
            case 8:
                return row[x * h.Channels + channel];
            case 16:
                return BinaryPrimitives.ReadUInt16BigEndian(row[((x * h.Channels + channel) * 2)..]);
            default:
            {
                // Sub-byte samples (one channel only) are packed from the high bits down.
                var bit = x * h.BitDepth;
                var shift = 8 - h.BitDepth - bit % 8;
                return (row[bit / 8] >> shift) & ((1 << h.BitDepth) - 1);
            }
        }
    }

    private static byte Scale(int sample, int bitDepth, int maxSample) =>
        bitDepth switch
        {
            8 => (byte)sample,
            16 => (byte)(sample >> 8),
            _ => (byte)(sample * 255 / maxSample),
        };

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType, int Channels, bool Interlaced)
    {
        public int StrideOf(int width) => (int)(((long)width * Channels * BitDepth + 7) / 8);
    }

    /// <summary>One stored sub-image: its size, where its first pixel lies and the steps between its pixels.</summary>
    private readonly record struct Pass(int Width, int Height, int X, int Y, int Dx, int Dy, Header Image)
    {
        /// <summary>Filtered bytes: each row is a filter byte and its samples; an empty pass has none.</summary>
        public long Size => Width == 0 || Height == 0 ? 0 : (long)Height * (Image.StrideOf(Width) + 1);
    }
}
