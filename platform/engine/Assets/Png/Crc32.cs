/*
 * Checksums a chunk's type and body bytewise through a table built once, for PngDecoder to compare
 * with the stored value.
 */
namespace Engine.Assets.Png;

/// <summary>The CRC-32 (ISO 3309) that guards every PNG chunk.</summary>
internal static class Crc32
{
    private static readonly uint[] table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in first) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        // Carries on from the first span's state, as if both were joined.
        foreach (var b in second) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildTable()
    {
        var result = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Bits leave from the low end, so the polynomial is bit-reversed, matching Compute's
            // right shifts.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            result[n] = c;
        }
        return result;
    }
}
