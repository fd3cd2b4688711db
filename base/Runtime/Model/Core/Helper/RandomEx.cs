using System.Buffers.Binary;

namespace Novaro;

/// <summary>The whole-number draws of <see cref="RandomHelper"/>, from a generator the caller supplies.</summary>
public static class RandomEx
{
    /// <summary>8 random bytes read as a little-endian number: the full range.</summary>
    public static ulong RandUInt64(this Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Span<byte> bytes = stackalloc byte[8];
        random.NextBytes(bytes);
        return BinaryPrimitives.ReadUInt64LittleEndian(bytes);
    }

    /// <summary>The same bytes as <see cref="RandUInt64"/> read as a signed number (negative values included).</summary>
    public static long RandInt64(this Random random) => unchecked((long)random.RandUInt64());

    /// <summary>A draw from 0 to 2^31 − 2.</summary>
    public static int RandInt32(this Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Next();
    }

    /// <summary>The same draw as <see cref="RandInt32"/>: at most 2^31 − 2, not the full unsigned range.</summary>
    public static uint RandUInt32(this Random random) => (uint)random.RandInt32();
}
