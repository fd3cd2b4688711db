using System.Text;

namespace Novaro.Engine.Assets;

/// <summary>
/// A file of the package read as bytes, with its text on demand (UTF-8; a leading byte-order mark is
/// skipped). Code modules, tables and language files arrive as text assets.
/// </summary>
public sealed class TextAsset : AssetObject
{
    private byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes) : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
    }

    /// <summary>The file's bytes, exactly as stored. The array is the asset's own: do not change it.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The bytes decoded as UTF-8, decoded once.</summary>
    public string Text => _text ??= DecodeText(_bytes);

    public override long RuntimeMemorySize => 64 + _bytes.LongLength + (_text?.Length ?? 0) * 2L;

    /// <summary>UTF-8 text of <paramref name="bytes"/>, skipping a leading byte-order mark.</summary>
    public static string DecodeText(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
            bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    protected override void OnDestroyed()
    {
        _bytes = [];
        _text = null;
    }
}
