using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.Text;

namespace Engine.Assets.Png;

/// <summary>
/// Reads non-interlaced PNG images into RGBA <see cref="Texture"/>s: greyscale, RGB, palette,
/// grey + alpha and RGBA, with transparency chunks; 8-bit (and 1/2/4/16-bit where the format allows).
/// A damaged or unsupported file gives false and a reason, never an exception.
/// </summary>
public static class PngDecoder
{
    /// <summary>Largest accepted width or height, so a forged header cannot ask for gigabytes.</summary>
    public const int MaxDimension = 16384;

    /// <summary>Largest accepted pixel count (an 8192×8192 image).</summary>
    public const long MaxPixels = 8192L * 8192L;

    internal static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryDecode(ReadOnlySpan<byte> data, [NotNullWhen(true)] out Texture? texture, out string error, string name = "")
    {
        texture = null;
        try
        {
            texture = Decode(data, name);
            error = "";
            return true;
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException)
        {
            error = exception.Message;
            return false;
        }
    }

    private static Texture Decode(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file (bad signature)");

        Header? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var position = Signature.Length;
        var ended = false;

        while (!ended)
        {
            if (position + 12 > data.Length) throw new InvalidDataException("the file ends inside a chunk");
            var length = BinaryPrimitives.ReadInt32BigEndian(data[position..]);
            if (length < 0 || length > data.Length - position - 12) throw new InvalidDataException("a chunk is longer than the file");
            var type = data.Slice(position + 4, 4);
            var body = data.Slice(position + 8, length);
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(position + 8 + length)..]);
            if (Crc32.Compute(type, body) != storedCrc)
                throw new InvalidDataException($"chunk {Encoding.ASCII.GetString(type)} fails its checksum");
            position += 12 + length;

            var typeName = Encoding.ASCII.GetString(type);
            if (header is null && typeName != "IHDR") throw new InvalidDataException("the first chunk is not IHDR");
            switch (typeName)
            {
                case "IHDR":
                    header = ReadHeader(body);
                    break;
                case "PLTE":
                    if (length % 3 != 0 || length == 0 || length > 256 * 3) throw new InvalidDataException("bad palette size");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    compressed.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // An unknown critical chunk (upper-case first letter) changes how pixels read.
                    if (char.IsUpper(typeName[0])) throw new InvalidDataException($"unsupported critical chunk {typeName}");
                    break;
            }
        }

        var h = header!.Value;
        if (h.ColorType == 3 && palette is null) throw new InvalidDataException("a palette image has no palette");
        var raw = Inflate(compressed, h);
        Unfilter(raw, h);
        var pixels = ToRgba(raw, h, palette, transparency);
        return new Texture(h.Width, h.Height, pixels, name);
    }

    private static Header ReadHeader(ReadOnlySpan<byte> body)
    {
        if (body.Length != 13) throw new InvalidDataException("bad IHDR size");
        var width = BinaryPrimitives.ReadInt32BigEndian(body);
        var height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
        int bitDepth = body[8], colorType = body[9];
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
            throw new InvalidDataException($"unsupported image size {width}×{height}");
        if ((long)width * height > MaxPixels) throw new InvalidDataException($"image of {width}×{height} pixels is too large");
        if (body[10] != 0 || body[11] != 0) throw new InvalidDataException("unknown compression or filter method");
        if (body[12] != 0) throw new InvalidDataException("interlaced PNG images are not supported");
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
        return new Header(width, height, bitDepth, colorType, channels);
    }

    private static byte[] Inflate(MemoryStream compressed, Header h)
    {
        var raw = new byte[(long)h.Height * (h.Stride + 1)];
        compressed.Position = 0;
        using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
        var read = 0;
        while (read < raw.Length)
        {
            var n = zlib.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("the image data is shorter than its size says");
            read += n;
        }
        return raw;
    }

    private static void Unfilter(byte[] raw, Header h)
    {
        var stride = h.Stride;
        var bpp = Math.Max(1, h.Channels * h.BitDepth / 8);
        for (var y = 0; y < h.Height; y++)
        {
            var rowStart = y * (stride + 1);
            var filter = raw[rowStart];
            var row = raw.AsSpan(rowStart + 1, stride);
            var previous = y > 0 ? raw.AsSpan(rowStart - stride, stride) : Span<byte>.Empty;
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

    private static byte[] ToRgba(byte[] raw, Header h, byte[]? palette, byte[]? transparency)
    {
        var pixels = new byte[h.Width * h.Height * 4];
        var stride = h.Stride;
        var maxSample = (1 << h.BitDepth) - 1;
        for (var y = 0; y < h.Height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (var x = 0; x < h.Width; x++)
            {
                var o = (y * h.Width + x) * 4;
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
        return pixels;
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

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType, int Channels)
    {
        public int Stride => (Width * Channels * BitDepth + 7) / 8;
    }
}
