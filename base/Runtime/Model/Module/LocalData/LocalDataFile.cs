using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>
/// The local data file's format and its file operations. The file is a header of two little-endian
/// signed 32-bit integers, the key width K and the value width V, then records of K + V bytes back to back:
/// each field holds its text as UTF-8 followed by zero bytes to the end of the field, so a key holds at
/// most K − 1 bytes and a value at most V − 1. There is no record count and no checksum.
/// </summary>
internal static class LocalDataFile
{
    public const int HeaderSize = 8;

    public const int DefaultKeyWidth = 64;

    public const int DefaultValueWidth = 256;

    /// <summary>Largest width a header may name; anything wider is taken as a damaged header.</summary>
    public const int MaxWidth = 1 << 20;

    /// <summary>Strict in both directions, so a text always reads back exactly as it was written.</summary>
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>What a file's bytes hold: the widths to use, the readable entries in file order, and why any bytes were not taken.</summary>
    public sealed record Contents(int KeyWidth, int ValueWidth, List<LocalDataItem> Items, List<string> Problems);

    public static bool ValidWidths(int keyWidth, int valueWidth) =>
        keyWidth is >= 1 and <= MaxWidth && valueWidth is >= 1 and <= MaxWidth;

    /// <summary>
    /// Reads a file's bytes. A header that is short or names widths outside 1..<see cref="MaxWidth"/> gives
    /// no entries and the default widths. Otherwise every record whose two fields hold valid UTF-8 ended by a
    /// zero byte is kept, in order; a record that repeats an earlier key is left out (the first one stands);
    /// a last record cut short is kept when both its texts end within the bytes present. Every record or byte
    /// not taken is named in <see cref="Contents.Problems"/>.
    /// </summary>
    public static Contents Parse(ReadOnlySpan<byte> bytes)
    {
        var problems = new List<string>();
        if (bytes.Length < HeaderSize)
        {
            problems.Add($"the file is {bytes.Length} bytes long, shorter than its {HeaderSize}-byte header");
            return new Contents(DefaultKeyWidth, DefaultValueWidth, [], problems);
        }
        var keyWidth = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        var valueWidth = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (!ValidWidths(keyWidth, valueWidth))
        {
            problems.Add($"the header names the widths {keyWidth} and {valueWidth}; each must be between 1 and {MaxWidth}");
            return new Contents(DefaultKeyWidth, DefaultValueWidth, [], problems);
        }

        var recordSize = keyWidth + valueWidth;
        var body = bytes[HeaderSize..];
        var whole = body.Length / recordSize;
        var items = new List<LocalDataItem>(whole);
        var seen = new Dictionary<string, int>(whole, StringComparer.Ordinal);
        for (var i = 0; i < whole; i++)
        {
            var record = body.Slice(i * recordSize, recordSize);
            if (TryReadRecord(record, keyWidth, i, seen, problems, out var item))
                items.Add(item);
        }

        var tail = body.Length - whole * recordSize;
        if (tail > 0)
        {
            var part = body[(whole * recordSize)..];
            var before = problems.Count;
            if (part.Length > keyWidth && TryReadRecord(part, keyWidth, whole, seen, problems, out var item))
            {
                items.Add(item);
                problems.Add($"record {whole} is cut short after {tail} of {recordSize} bytes; both its texts are whole and it is kept");
            }
            else
            {
                problems.RemoveRange(before, problems.Count - before);
                problems.Add($"record {whole} is cut short after {tail} of {recordSize} bytes and cannot be read");
            }
        }
        return new Contents(keyWidth, valueWidth, items, problems);
    }

    /// <summary>
    /// The record for <paramref name="key"/> and <paramref name="value"/> at the given widths. Fails with an
    /// <see cref="ArgumentException"/>, before anything is changed, when a text does not fit its field with
    /// its terminating zero byte, holds a zero character (which would end it early on reading) or is not
    /// valid Unicode.
    /// </summary>
    public static byte[] EncodeRecord(int keyWidth, int valueWidth, string key, string value)
    {
        var record = new byte[keyWidth + valueWidth];
        EncodeRecord(record, keyWidth, key, value);
        return record;
    }

    /// <summary>As <see cref="EncodeRecord(int, int, string, string)"/>, into <paramref name="record"/> (its length is the record's), which is zeroed first.</summary>
    public static void EncodeRecord(Span<byte> record, int keyWidth, string key, string value)
    {
        record.Clear();
        EncodeField(record[..keyWidth], key, "key", key);
        EncodeField(record[keyWidth..], value, "value", key);
    }

    /// <summary>
    /// Writes record <paramref name="index"/> in place: one open, positioned reads of the header and of the
    /// record's key, one positioned write, one close, with no stream or buffer in between. Answers
    /// false, writing nothing, when the file is not the one the store left: missing, its header different,
    /// not exactly <paramref name="records"/> whole records long (the entries in memory, before this write),
    /// or, when the record replaces one (<paramref name="index"/> below <paramref name="records"/>), the record
    /// there holding another key. The caller then rewrites it whole. File-system failures reach the caller.
    /// </summary>
    public static bool TryWriteRecord(string path, int keyWidth, int valueWidth, int index, int records, ReadOnlySpan<byte> record)
    {
        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        using (handle)
        {
            try
            {
                return TryWriteRecord(handle, keyWidth, valueWidth, index, records, record);
            }
            catch (NotSupportedException e)
            {
                throw new IOException($"[LocalData] {path} cannot be positioned, so no record can be written", e);
            }
        }
    }

    private static bool TryWriteRecord(SafeFileHandle handle, int keyWidth, int valueWidth, int index, int records, ReadOnlySpan<byte> record)
    {
        var length = RandomAccess.GetLength(handle);
        Span<byte> header = stackalloc byte[HeaderSize];
        if (length < HeaderSize || ReadAt(handle, header, 0) < HeaderSize
            || BinaryPrimitives.ReadInt32LittleEndian(header) != keyWidth
            || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != valueWidth)
            return false;
        var recordSize = (long)keyWidth + valueWidth;
        var offset = HeaderSize + index * recordSize;
        if (length != HeaderSize + records * recordSize || index > records)
            return false;
        if (index < records)
        {
            // The key field, zero bytes included, must be this record's own.
            var key = record[..keyWidth];
            var found = keyWidth <= 1024 ? stackalloc byte[keyWidth] : new byte[keyWidth];
            if (ReadAt(handle, found, offset) < found.Length)
                throw new EndOfStreamException("the local data file ended inside a record it was just measured to hold");
            if (!found.SequenceEqual(key))
                return false;
        }
        RandomAccess.Write(handle, record, offset);
        return true;
    }

    /// <summary>Reads until <paramref name="buffer"/> is full or the file ends; answers the bytes read.</summary>
    private static int ReadAt(SafeFileHandle handle, Span<byte> buffer, long offset)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var n = RandomAccess.Read(handle, buffer[total..], offset + total);
            if (n == 0)
                break;
            total += n;
        }
        return total;
    }

    /// <summary>
    /// Replaces the file by one holding the header and <paramref name="items"/>, through the engine's
    /// <see cref="AtomicFile"/> (written beside it, flushed to disk, renamed over it), so a failure leaves the
    /// old file whole. With <paramref name="keepOldAs"/>, the old
    /// file (when there is one) is kept under that name. Creates the folder when it is missing.
    /// </summary>
    public static void WriteAll(string path, int keyWidth, int valueWidth, IReadOnlyList<LocalDataItem> items, string? keepOldAs = null)
    {
        var recordSize = keyWidth + valueWidth;
        var bytes = new byte[HeaderSize + items.Count * recordSize];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, keyWidth);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), valueWidth);
        for (var i = 0; i < items.Count; i++)
            EncodeRecord(keyWidth, valueWidth, items[i].key, items[i].value).CopyTo(bytes, HeaderSize + i * recordSize);
        // Copied rather than moved, so the file is never missing while the new one is written; never over a
        // file kept earlier.
        if (keepOldAs is not null && File.Exists(path))
            File.Copy(path, keepOldAs);
        AtomicFile.WriteAllBytes(Path.GetFullPath(path), bytes);
    }

    private static bool TryReadRecord(ReadOnlySpan<byte> record, int keyWidth, int index,
        Dictionary<string, int> seen, List<string> problems, out LocalDataItem item)
    {
        item = null!;
        if (!TryReadField(record[..keyWidth], out var key, out var why))
        {
            problems.Add($"record {index}: its key {why}");
            return false;
        }
        if (!TryReadField(record[keyWidth..], out var value, out why))
        {
            problems.Add($"record {index}: the value of \"{key}\" {why}");
            return false;
        }
        if (!seen.TryAdd(key, index))
        {
            problems.Add($"record {index}: the key \"{key}\" repeats record {seen[key]}; the first one stands");
            return false;
        }
        item = new LocalDataItem(key, value);
        return true;
    }

    private static bool TryReadField(ReadOnlySpan<byte> field, out string text, out string why)
    {
        text = "";
        var end = field.IndexOf((byte)0);
        if (end < 0)
        {
            why = "has no terminating zero byte";
            return false;
        }
        try
        {
            text = s_utf8.GetString(field[..end]);
        }
        catch (DecoderFallbackException)
        {
            why = "is not valid UTF-8";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>
    /// Encodes <paramref name="text"/> into the front of <paramref name="field"/> (zeroed already) in one pass;
    /// the reason texts are only made for a text that is refused.
    /// </summary>
    private static void EncodeField(Span<byte> field, string text, string what, string key)
    {
        ArgumentNullException.ThrowIfNull(text, what);
        int count;
        try
        {
            if (!s_utf8.TryGetBytes(text, field[..^1], out count))
                throw new ArgumentException($"[LocalData] {FieldName(what, key)} takes {s_utf8.GetByteCount(text)} bytes of UTF-8; at most {field.Length - 1} fit", what);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException($"[LocalData] {FieldName(what, key)} is not valid Unicode text", what);
        }
        // UTF-8 writes a zero byte for the zero character and for nothing else.
        if (field[..count].Contains((byte)0))
        {
            throw new ArgumentException($"[LocalData] {FieldName(what, key)} holds a zero character, which the file cannot store", what);
        }
    }

    private static string FieldName(string what, string key) => what == "key" ? $"the key \"{key}\"" : $"the value of \"{key}\"";
}
