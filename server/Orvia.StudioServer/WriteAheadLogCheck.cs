using System.Buffers.Binary;

namespace Orvia.StudioServer;

/// <summary>
/// Reads a SQLite write-ahead log left by a crash and checks its frames' checksums. SQLite stops
/// replaying at the first frame that fails its checksum and says nothing, dropping every commit
/// after it; finding that frame first lets the store be set aside instead of silently shortened.
/// A frame of an older generation (other salts) or a frame cut short at the end is the log's
/// normal end, not damage.
/// </summary>
public static class WriteAheadLogCheck
{
    private const int HeaderBytes = 32;
    private const int FrameHeaderBytes = 24;

    /// <summary>Null when the log is sound (or absent or empty); otherwise what is wrong with it.</summary>
    public static string? FindDamage(string walPath)
    {
        if (!File.Exists(walPath)) return null;
        var log = File.ReadAllBytes(walPath);
        if (log.Length == 0) return null;
        if (log.Length < HeaderBytes) return "its header is cut short";
        var magic = BinaryPrimitives.ReadUInt32BigEndian(log);
        if (magic is not (0x377f0682 or 0x377f0683)) return "its header is not a write-ahead log's";
        var bigEndian = (magic & 1) == 1;
        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(8));
        if (pageSize == 1) pageSize = 65536;
        if (pageSize is < 512 or > 65536 || (pageSize & (pageSize - 1)) != 0) return "its page size is not valid";
        var (s0, s1) = Checksum(log.AsSpan(0, 24), 0, 0, bigEndian);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(28)))
            return "its header fails its checksum";
        var salt = log.AsSpan(16, 8);
        var frame = 0;
        for (var offset = HeaderBytes; offset + FrameHeaderBytes + pageSize <= log.Length; offset += FrameHeaderBytes + pageSize, frame++)
        {
            var header = log.AsSpan(offset, FrameHeaderBytes);
            if (!header.Slice(8, 8).SequenceEqual(salt)) break;
            (s0, s1) = Checksum(header[..8], s0, s1, bigEndian);
            (s0, s1) = Checksum(log.AsSpan(offset + FrameHeaderBytes, pageSize), s0, s1, bigEndian);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header[20..]))
                return $"frame {frame} fails its checksum";
        }
        return null;
    }

    // SQLite's own: over pairs of 32-bit words in the log's byte order, each sum feeding the other.
    private static (uint, uint) Checksum(ReadOnlySpan<byte> data, uint s0, uint s1, bool bigEndian)
    {
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var a = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var b = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += a + s1;
            s1 += b + s0;
        }
        return (s0, s1);
    }
}
