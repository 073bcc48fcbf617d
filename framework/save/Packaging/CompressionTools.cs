using System.IO.Compression;
using System.Text;

namespace Vantor;

/// <summary>gzip (RFC 1952) of bytes and of UTF-8 text.</summary>
public static class CompressionTools
{
    public static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream(data.Length / 4 + 64);
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(data);
        return output.ToArray();
    }

    /// <summary>
    /// The bytes of a gzip stream. Stops with <see cref="InvalidDataException"/> once the output
    /// would pass <paramref name="maximumBytes"/>, so a small hostile stream cannot fill memory.
    /// </summary>
    public static byte[] Decompress(byte[] data, long maximumBytes = long.MaxValue)
    {
        using var input = new MemoryStream(data, writable: false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream(Math.Max(256, data.Length * 6));
        var buffer = new byte[81920];
        int read;
        while ((read = gzip.Read(buffer)) > 0)
        {
            if (output.Length + read > maximumBytes)
                throw new InvalidDataException($"The decompressed data is larger than {maximumBytes} bytes");
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }

    /// <summary>A stream of the bytes decompressed from a gzip stream, failing as <see cref="Decompress"/> does past the limit.</summary>
    public static Stream OpenDecompressing(byte[] data, long maximumBytes = long.MaxValue) =>
        new LimitedReadStream(new GZipStream(new MemoryStream(data, writable: false), CompressionMode.Decompress), maximumBytes);

    public static byte[] CompressText(string text) => Compress(Encoding.UTF8.GetBytes(text));

    public static string DecompressText(byte[] encodedText, long maximumBytes = long.MaxValue) =>
        Encoding.UTF8.GetString(Decompress(encodedText, maximumBytes));
}
