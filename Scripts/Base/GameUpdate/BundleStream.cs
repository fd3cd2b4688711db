namespace GameUpdate;

/// <summary>
/// A read-only file stream over a scrambled bundle: every byte a read delivers is XORed with <see cref="KEY"/>,
/// whichever way it is read (arrays, spans, single bytes, synchronous or not), so the reader always sees the bundle
/// as it was before scrambling. Only the bytes a read delivered are unscrambled.
/// </summary>
public sealed class BundleStream : Stream
{
    /// <summary>The byte every stored bundle byte was XORed with; the content build scrambles with the same value.</summary>
    public const byte KEY = 0x5C;

    private readonly FileStream _file;

    public BundleStream(string path, FileMode mode)
        : this(path, mode, FileAccess.Read, FileShare.Read)
    {
    }

    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share)
    {
        if ((access & FileAccess.Write) != 0)
            throw new ArgumentException("a bundle stream is read-only", nameof(access));
        _file = new FileStream(path, mode, access, share);
    }

    public override bool CanRead => _file.CanRead;

    public override bool CanSeek => _file.CanSeek;

    public override bool CanWrite => false;

    public override long Length => _file.Length;

    public override long Position
    {
        get => _file.Position;
        set => _file.Position = value;
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        var read = _file.Read(buffer, offset, count);
        Unscramble(buffer.AsSpan(offset, read));
        return read;
    }

    public override int Read(Span<byte> buffer)
    {
        var read = _file.Read(buffer);
        Unscramble(buffer[..read]);
        return read;
    }

    public override int ReadByte()
    {
        var value = _file.ReadByte();
        return value < 0 ? value : value ^ KEY;
    }

    public override async Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        var read = await _file.ReadAsync(buffer.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
        Unscramble(buffer.AsSpan(offset, read));
        return read;
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var read = await _file.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        Unscramble(buffer.Span[..read]);
        return read;
    }

    public override long Seek(long offset, SeekOrigin origin) => _file.Seek(offset, origin);

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException("a bundle stream is read-only");

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("a bundle stream is read-only");

    /// <summary>XORs <paramref name="bytes"/> with <see cref="KEY"/> in place; scrambling and unscrambling are the same step.</summary>
    public static void Unscramble(Span<byte> bytes)
    {
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] ^= KEY;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            _file.Dispose();
        base.Dispose(disposing);
    }
}
