using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// A sound event's id as the sound engine keeps it: four 32-bit words. The all-zero id is the null
/// reference, meaning "no event".
/// </summary>
public readonly record struct SoundGuid(int Data1, int Data2, int Data3, int Data4)
{
    public static readonly SoundGuid Null = default;

    public bool IsNull => Data1 == 0 && Data2 == 0 && Data3 == 0 && Data4 == 0;

    /// <summary>A parsed GUID's 16-byte little-endian form, read as four little-endian words in order.</summary>
    public static SoundGuid FromGuid(Guid guid)
    {
        Span<byte> bytes = stackalloc byte[16];
        guid.TryWriteBytes(bytes);
        return new SoundGuid(
            BinaryPrimitives.ReadInt32LittleEndian(bytes),
            BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]),
            BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]),
            BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]));
    }

    public Guid ToGuid()
    {
        Span<byte> bytes = stackalloc byte[16];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, Data1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], Data2);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[8..], Data3);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[12..], Data4);
        return new Guid(bytes);
    }

    /// <summary>The braced text form, as banks and callers write it.</summary>
    public override string ToString() => ToGuid().ToString("B");
}
