/*
 * Builds a WAV in memory, a 44-byte header and then the samples, which Write saves to disk.
 */
namespace Engine.Audio;

/// <summary>Mono 16-bit PCM WAV bytes of samples between −1 and 1: how a clip is handed to players that take files.</summary>
public static class WaveFile
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        // The stream cannot grow past this array, so the writes below must total exactly its
        // length.
        using var writer = new BinaryWriter(new MemoryStream(bytes));
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its first 8 bytes: 44 − 8 = 36.
        writer.Write(36 + data);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(data);
        // Clamping stops overflow in the cast, which truncates: 0.5 gives 16383, −1 gives −32767.
        foreach (var sample in samples) writer.Write((short)(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
        return bytes;
    }

    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate) => File.WriteAllBytes(path, Encode(samples, sampleRate));
}
