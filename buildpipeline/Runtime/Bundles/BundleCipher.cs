using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Corvane;

/// <summary>
/// The bundle keystream. Every byte of a stored bundle is XORed with a key byte that depends only on the
/// bundle's name and the byte's absolute position in the file, so scrambling and unscrambling are the same
/// transform and reads of any size, order or offset unscramble alike. No key is stored anywhere.
/// </summary>
/// <remarks>
/// Seed: FNV-1a (32-bit) over the name's UTF-16 code units, one whole unit per step. Key byte at position p:
/// x = seed ^ (low 32 bits of p) × 2654435761; x ^= x >> 15; x ×= 2246822519; x ^= x >> 13; the low 8 bits of x.
/// All arithmetic wraps modulo 2^32. <see cref="Apply(uint, long, Span{byte})"/> computes 32 key bytes per step with vector
/// instructions where the machine has them.
/// </remarks>
public static class BundleCipher
{
    internal const uint Prime32_1 = 2654435761u;
    internal const uint Prime32_2 = 2246822519u;
    private const uint FnvOffsetBasis = 2166136261u;
    private const uint FnvPrime = 16777619u;

    /// <summary>The seed of a bundle name; null or empty names give the FNV-1a offset basis.</summary>
    public static uint Seed(string? bundleName)
    {
        var hash = FnvOffsetBasis;
        if (bundleName is null)
            return hash;
        foreach (var c in bundleName)
        {
            hash ^= c;
            hash *= FnvPrime;
        }
        return hash;
    }

    /// <summary>The key byte at <paramref name="position"/> of the bundle with <paramref name="seed"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte KeyByte(uint seed, long position) => Mix(seed ^ unchecked((uint)position * Prime32_1));

    /// <summary>XORs <paramref name="data"/>, which starts at absolute file position <paramref name="position"/>, with the keystream, in place.</summary>
    public static void Apply(uint seed, long position, Span<byte> data) => Apply(seed, position, data, Widest);

    /// <summary>The ways of computing the keystream, narrowest first; every one gives the same bytes.</summary>
    internal enum Path
    {
        Scalar,
        Vector128,
        Vector256,
    }

    /// <summary>The widest way this machine has; the vector ways build little-endian words of key bytes.</summary>
    internal static Path Widest { get; } =
        !BitConverter.IsLittleEndian ? Path.Scalar
        : Vector256.IsHardwareAccelerated ? Path.Vector256
        : Vector128.IsHardwareAccelerated ? Path.Vector128
        : Path.Scalar;

    /// <summary><see cref="Apply(uint, long, Span{byte})"/> computed no wider than <paramref name="widest"/> (which the machine must have).</summary>
    internal static void Apply(uint seed, long position, Span<byte> data, Path widest)
    {
        var product = unchecked((uint)position * Prime32_1);
        var i = 0;
        if (widest == Path.Vector256 && data.Length >= 32)
            i = ApplyVector256(seed, product, data);
        if (widest >= Path.Vector128 && data.Length - i >= 16)
            i += ApplyVector128(seed, unchecked(product + (uint)i * Prime32_1), data[i..]);
        product = unchecked(product + (uint)i * Prime32_1);
        for (; i < data.Length; i++)
        {
            data[i] ^= Mix(seed ^ product);
            product = unchecked(product + Prime32_1);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Mix(uint x)
    {
        x ^= x >> 15;
        x = unchecked(x * Prime32_2);
        x ^= x >> 13;
        return (byte)x;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Mix(Vector256<uint> x)
    {
        x ^= Vector256.ShiftRightLogical(x, 15);
        x *= Vector256.Create(Prime32_2);
        return x ^ Vector256.ShiftRightLogical(x, 13);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<uint> Mix(Vector128<uint> x)
    {
        x ^= Vector128.ShiftRightLogical(x, 15);
        x *= Vector128.Create(Prime32_2);
        return x ^ Vector128.ShiftRightLogical(x, 13);
    }

    /// <summary>
    /// Whole 32-byte blocks; answers how many bytes it did. Lane k of the four vectors holds positions 4k, 4k+1,
    /// 4k+2 and 4k+3 of the block, so the four low key bytes of a lane combine into the little-endian word at
    /// byte 4k with shifts alone, without moving data across lanes.
    /// </summary>
    private static int ApplyVector256(uint seed, uint product, Span<byte> data)
    {
        var seeds = Vector256.Create(seed);
        var first = Vector256.Create(0u, 4, 8, 12, 16, 20, 24, 28) * Vector256.Create(Prime32_1) + Vector256.Create(product);
        var plus1 = Vector256.Create(Prime32_1);
        var plus2 = Vector256.Create(unchecked(2u * Prime32_1));
        var plus3 = Vector256.Create(unchecked(3u * Prime32_1));
        var step = Vector256.Create(unchecked(32u * Prime32_1));
        var low = Vector256.Create(0xFFu);
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(data);
        ref var start = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(words);
        var done = 0;
        for (; done + 32 <= data.Length; done += 32)
        {
            var k0 = Mix(seeds ^ first) & low;
            var k1 = (Mix(seeds ^ (first + plus1)) & low) << 8;
            var k2 = (Mix(seeds ^ (first + plus2)) & low) << 16;
            var k3 = Mix(seeds ^ (first + plus3)) << 24;
            ref var block = ref Unsafe.Add(ref start, done >> 2);
            Vector256.StoreUnsafe(Vector256.LoadUnsafe(ref block) ^ (k0 | k1 | k2 | k3), ref block);
            first += step;
        }
        return done;
    }

    /// <summary>The same over 16-byte blocks, for machines with 128-bit vectors only.</summary>
    private static int ApplyVector128(uint seed, uint product, Span<byte> data)
    {
        var seeds = Vector128.Create(seed);
        var first = Vector128.Create(0u, 4, 8, 12) * Vector128.Create(Prime32_1) + Vector128.Create(product);
        var plus1 = Vector128.Create(Prime32_1);
        var plus2 = Vector128.Create(unchecked(2u * Prime32_1));
        var plus3 = Vector128.Create(unchecked(3u * Prime32_1));
        var step = Vector128.Create(unchecked(16u * Prime32_1));
        var low = Vector128.Create(0xFFu);
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(data);
        ref var start = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(words);
        var done = 0;
        for (; done + 16 <= data.Length; done += 16)
        {
            var k0 = Mix(seeds ^ first) & low;
            var k1 = (Mix(seeds ^ (first + plus1)) & low) << 8;
            var k2 = (Mix(seeds ^ (first + plus2)) & low) << 16;
            var k3 = Mix(seeds ^ (first + plus3)) << 24;
            ref var block = ref Unsafe.Add(ref start, done >> 2);
            Vector128.StoreUnsafe(Vector128.LoadUnsafe(ref block) ^ (k0 | k1 | k2 | k3), ref block);
            first += step;
        }
        return done;
    }
}
