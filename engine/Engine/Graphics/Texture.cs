using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Novaro.Engine.Graphics;

/// <summary>
/// A picture the hosts can draw: its size in pixels and where its pixels come from (encoded PNG or JPEG bytes,
/// or raw 8-bit RGBA rows, top row first). The headless host only reads the size; the window host decodes and
/// uploads the pixels when the texture is first drawn, and again after <see cref="Version"/> changes.
/// </summary>
/// <remarks>
/// Textures are plain managed objects: creating one touches no native library. <see cref="Dispose"/> drops the
/// host's copy at the next frame. Main thread for writes.
/// </remarks>
public class Texture : IDisposable
{
    private static readonly ConcurrentQueue<int> s_released = new();
    private static int s_nextId;
    private static Texture? s_white;

    private byte[]? _encoded;
    private byte[]? _pixels;

    /// <summary>A texture of the given size whose pixels the host provides (render targets) or that starts transparent.</summary>
    protected Texture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Process-unique, never 0; hosts key their copies by it.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; } = "";

    /// <summary>Smooth (bilinear) sampling when true, nearest pixel when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped when the pixels change, so hosts upload them again.</summary>
    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The PNG or JPEG bytes this texture was made from, or null.</summary>
    public ReadOnlyMemory<byte>? EncodedBytes => _encoded is null ? default(ReadOnlyMemory<byte>?) : _encoded.AsMemory();

    /// <summary>Raw RGBA pixels (4 bytes per pixel, top row first), or null.</summary>
    public ReadOnlyMemory<byte>? Pixels => _pixels is null ? default(ReadOnlyMemory<byte>?) : _pixels.AsMemory();

    /// <summary>A shared 1 × 1 opaque white texture; graphics without a picture draw with it.</summary>
    public static Texture White => s_white ??= FromPixels(1, 1, [255, 255, 255, 255], "white");

    /// <summary>
    /// A texture from PNG or JPEG file bytes. The size is read from the header; the pixels are decoded by the
    /// window host. Throws <see cref="FormatException"/> for other data or a header without a size.
    /// </summary>
    public static Texture FromEncoded(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!ImageHeader.TryReadSize(bytes, out var width, out var height))
            throw new FormatException("the bytes are neither a PNG nor a JPEG image with a readable size");
        return new Texture(width, height) { _encoded = bytes, Name = name };
    }

    /// <summary>A texture over raw RGBA bytes (width × height × 4, top row first); the array is kept, not copied.</summary>
    public static Texture FromPixels(int width, int height, byte[] rgba, string name = "")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if ((long)width * height * 4 != rgba.Length)
            throw new ArgumentException($"{width} x {height} RGBA needs {(long)width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        return new Texture(width, height) { _pixels = rgba, Name = name };
    }

    /// <summary>Replaces the raw pixels (same size) and asks hosts to upload them again.</summary>
    public void SetPixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != Width * Height * 4)
            throw new ArgumentException($"expected {Width * Height * 4} bytes, got {rgba.Length}", nameof(rgba));
        _pixels = rgba;
        _encoded = null;
        Version++;
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        s_released.Enqueue(Id);
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"{(Name.Length > 0 ? Name : GetType().Name)} {Width}x{Height}";

    /// <summary>Hosts take the ids of disposed textures here, one at a time, to free their copies.</summary>
    internal static bool TryTakeReleased([NotNullWhen(true)] out int id) => s_released.TryDequeue(out id);
}
