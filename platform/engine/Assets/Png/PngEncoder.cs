using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Assets.Png;

/// <summary>Writes a <see cref="Texture"/> as an 8-bit RGBA PNG (screenshots, generated images).</summary>
public static class PngEncoder
{
    public static byte[] Encode(Texture texture)
    {
        using var output = new MemoryStream();
        output.Write(PngDecoder.Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type: RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(texture));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static byte[] Compress(Texture texture)
    {
        var stride = texture.Width * 4;
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            for (var y = 0; y < texture.Height; y++)
            {
                // Filter "Sub": each byte minus the same channel of the pixel to its left; flat and
                // gradient screens compress far better than unfiltered rows.
                var source = texture.Pixels.AsSpan(y * stride, stride);
                row[0] = 1;
                for (var i = 0; i < stride; i++)
                    row[i + 1] = (byte)(source[i] - (i >= 4 ? source[i - 4] : 0));
                zlib.Write(row);
            }
        }
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        output.Write(buffer);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(buffer, Crc32.Compute(typeBytes, data));
        output.Write(buffer);
    }
}
