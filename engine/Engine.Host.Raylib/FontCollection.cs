using System.Buffers.Binary;

namespace Novaro.Engine.Host.Raylib;

/// <summary>Turns the first face of a TrueType collection (.ttc) into bytes a single-font loader accepts.</summary>
/// <remarks>
/// The native font loader reads the table directory at offset 0 and takes only .ttf/.otf data. In a
/// collection, offset 0 holds the collection header and each face's directory lies further on, with table
/// offsets counted from the start of the file. Copying the first face's directory over the header therefore
/// yields a valid single-face font: the tables stay where they are, and the header and directories precede
/// every table, so nothing the directory points at is overwritten.
/// </remarks>
internal static class FontCollection
{
    private const int CollectionTag = 0x74746366; // "ttcf"

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 16 && BinaryPrimitives.ReadInt32BigEndian(data) == CollectionTag;

    /// <summary>A copy of <paramref name="data"/> whose offset 0 holds face 0's directory; null when the collection is malformed.</summary>
    public static byte[]? FirstFace(byte[] data)
    {
        if (!IsCollection(data))
            return null;
        var faces = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (faces == 0)
            return null;
        // Sums in long: an offset near the top of the 32-bit range must not wrap round to a small one.
        long offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        if (offset < 12 || offset + 12 > data.Length)
            return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)offset + 4));
        var directoryLength = 12 + 16 * tables;
        if (offset + directoryLength > data.Length)
            return null;
        // Every table must start past the bytes the directory is copied onto.
        for (var i = 0; i < tables; i++)
        {
            var tableOffset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)offset + 12 + 16 * i + 8));
            if (tableOffset < directoryLength)
                return null;
        }
        var face = (byte[])data.Clone();
        Array.Copy(data, (int)offset, face, 0, directoryLength);
        return face;
    }
}
