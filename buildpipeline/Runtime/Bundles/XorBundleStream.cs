using Microsoft.Win32.SafeHandles;

namespace Corvane;

/// <summary>
/// A read-only file stream over a scrambled bundle that hands out unscrambled bytes. Every way of reading
/// unscrambles: array and span reads, single bytes, asynchronous reads, the begin/end pair and copying; the
/// bytes delivered are XORed in place with <see cref="BundleCipher"/>'s keystream at their absolute positions.
/// </summary>
/// <remarks>
/// Opened on an existing file, read access, shared reading. Reads go straight to the file at the stream's own
/// position (positioned reads, no buffer of the base stream in between), so the position the keystream is
/// taken at is always the position of the bytes read. Writing is refused.
/// </remarks>
public sealed class XorBundleStream : FileStream
{
    private readonly uint _seed;
    private readonly SafeFileHandle _handle;
    private long _position;

    public XorBundleStream(string path, uint seed)
        : base(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0)
    {
        _seed = seed;
        _handle = SafeFileHandle;
    }

    public override bool CanWrite => false;

    public override long Length => RandomAccess.GetLength(_handle);

    public override long Position
    {
        get => _position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _position = value;
        }
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        var target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            SeekOrigin.End => Length + offset,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        if (target < 0)
            throw new IOException("cannot seek before the start of the bundle");
        return _position = target;
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        return Read(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer)
    {
        var position = _position;
        var n = RandomAccess.Read(_handle, buffer, position);
        _position = position + n;
        BundleCipher.Apply(_seed, position, buffer[..n]);
        return n;
    }

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 1 ? one[0] : -1;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        ValidateBufferArguments(buffer, offset, count);
        return ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var position = _position;
        var n = await RandomAccess.ReadAsync(_handle, buffer, position, cancellationToken).ConfigureAwait(false);
        _position = position + n;
        BundleCipher.Apply(_seed, position, buffer.Span[..n]);
        return n;
    }

    public override IAsyncResult BeginRead(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        TaskToAsyncResult.Begin(ReadAsync(buffer, offset, count, CancellationToken.None), callback, state);

    public override int EndRead(IAsyncResult asyncResult) => TaskToAsyncResult.End<int>(asyncResult);

    public override void CopyTo(Stream destination, int bufferSize)
    {
        ValidateCopyToArguments(destination, bufferSize);
        var buffer = new byte[bufferSize];
        int n;
        while ((n = Read(buffer, 0, buffer.Length)) > 0)
            destination.Write(buffer, 0, n);
    }

    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        ValidateCopyToArguments(destination, bufferSize);
        var buffer = new byte[bufferSize];
        int n;
        while ((n = await ReadAsync(buffer, cancellationToken).ConfigureAwait(false)) > 0)
            await destination.WriteAsync(buffer.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
    }

    public override void Write(byte[] buffer, int offset, int count) => throw ReadOnly();

    public override void Write(ReadOnlySpan<byte> buffer) => throw ReadOnly();

    public override void WriteByte(byte value) => throw ReadOnly();

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => throw ReadOnly();

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => throw ReadOnly();

    public override IAsyncResult BeginWrite(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) => throw ReadOnly();

    public override void SetLength(long value) => throw ReadOnly();

    private static NotSupportedException ReadOnly() => new("a bundle stream is read-only");
}
