/*
 * Wraps a stream for forward reading and caps the bytes it may yield: both read overloads pass the
 * inner stream's result through one counter, whose running sum is also the position.
 */
namespace Vantor;

/// <summary>Reads through another stream and fails with <see cref="InvalidDataException"/> once more than a limit has been read.</summary>
internal sealed class LimitedReadStream(Stream inner, long maximumBytes) : Stream
{
    private long total;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => total;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));

    public override int Read(Span<byte> buffer) => Count(inner.Read(buffer));

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // Owns the inner stream, so disposing this one closes it too.
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Checks after the read, when the bytes are already in the caller's buffer. With a limit of
    /// 100, reads of 60 and 40 pass and one more byte throws.
    /// </summary>
    private int Count(int read)
    {
        total += read;
        if (total > maximumBytes) throw new InvalidDataException($"The decompressed data is larger than {maximumBytes} bytes");
        return read;
    }
}
