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
/// All arithmetic wraps modulo 2^32. <see cref="Apply"/> computes 32 key bytes per step with vector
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
    public static void Apply(uint seed, long position, Span<byte> data)
    {
        var product = unchecked((uint)position * Prime32_1);
        var i = 0;
        if (Vector256.IsHardwareAccelerated && data.Length >= 32)
            i = ApplyVector256(seed, product, data);
        else if (Vector128.IsHardwareAccelerated && data.Length >= 16)
            i = ApplyVector128(seed, product, data);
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

    /// <summary>Whole 32-byte blocks; answers how many bytes it did.</summary>
    private static int ApplyVector256(uint seed, uint product, Span<byte> data)
    {
        var seeds = Vector256.Create(seed);
        // Products of the first eight positions, then steps of 8, 16 and 24 positions for the other lanes.
        var lanes = Vector256.Create(0u, 1, 2, 3, 4, 5, 6, 7) * Vector256.Create(Prime32_1) + Vector256.Create(product);
        var step8 = Vector256.Create(unchecked(8u * Prime32_1));
        var step32 = Vector256.Create(unchecked(32u * Prime32_1));
        var done = 0;
        ref var start = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(data);
        for (; done + 32 <= data.Length; done += 32)
        {
            var a = lanes;
            var b = a + step8;
            var c = b + step8;
            var d = c + step8;
            var low = Vector256.Narrow(Mix(seeds ^ a), Mix(seeds ^ b));
            var high = Vector256.Narrow(Mix(seeds ^ c), Mix(seeds ^ d));
            var key = Vector256.Narrow(low, high);
            ref var block = ref Unsafe.Add(ref start, done);
            Vector256.StoreUnsafe(Vector256.LoadUnsafe(ref block) ^ key, ref block);
            lanes += step32;
        }
        return done;
    }

    private static int ApplyVector128(uint seed, uint product, Span<byte> data)
    {
        var seeds = Vector128.Create(seed);
        var lanes = Vector128.Create(0u, 1, 2, 3) * Vector128.Create(Prime32_1) + Vector128.Create(product);
        var step4 = Vector128.Create(unchecked(4u * Prime32_1));
        var step16 = Vector128.Create(unchecked(16u * Prime32_1));
        var done = 0;
        ref var start = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(data);
        for (; done + 16 <= data.Length; done += 16)
        {
            var a = lanes;
            var b = a + step4;
            var c = b + step4;
            var d = c + step4;
            var key = Vector128.Narrow(Vector128.Narrow(Mix(seeds ^ a), Mix(seeds ^ b)), Vector128.Narrow(Mix(seeds ^ c), Mix(seeds ^ d)));
            ref var block = ref Unsafe.Add(ref start, done);
            Vector128.StoreUnsafe(Vector128.LoadUnsafe(ref block) ^ key, ref block);
            lanes += step16;
        }
        return done;
    }
}
