/*
 * Shifts positions by a fixed offset so that a reader sees the inner stream's tail as a whole
 * stream starting at zero. Both share one position, and construction does not move it, so the
 * inner stream must stand at or after the offset before the first read.
 */
namespace Novaro.Engine.Assets.Loading;

/// <summary>A read-only, seekable view of a stream from <c>offset</c> to its end: a bundle that starts some bytes into its file.</summary>
internal sealed class OffsetStream(Stream inner, long offset) : Stream
{
    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => inner.Length - offset;

    public override long Position
    {
        get => inner.Position - offset;
        set => inner.Position = value + offset;
    }

    public override int Read(byte[] buffer, int start, int count) => inner.Read(buffer, start, count);

    public override int Read(Span<byte> buffer) => inner.Read(buffer);

    /// <summary>
    /// With offset 100, seeking to 5 from the beginning moves inner to 105 and returns 5; Current
    /// and End need no shift going in.
    /// </summary>
    public override long Seek(long value, SeekOrigin origin) => origin switch
    {
        SeekOrigin.Begin => inner.Seek(value + offset, SeekOrigin.Begin) - offset,
        SeekOrigin.Current => inner.Seek(value, SeekOrigin.Current) - offset,
        _ => inner.Seek(value, SeekOrigin.End) - offset,
    };

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }
}
