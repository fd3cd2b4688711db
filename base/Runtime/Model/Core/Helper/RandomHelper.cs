using System.Globalization;
using System.Runtime.InteropServices;

namespace Novaro;

/// <summary>
/// Random numbers, weighted choices, distinct draws, picks and shuffles from one generator shared by the
/// process, seeded afresh on every run (from a new random identifier), so sequences are not replayable.
/// Main thread only: the generator takes no lock.
/// </summary>
public static class RandomHelper
{
    private static Random random = new(Guid.NewGuid().GetHashCode());

    /// <summary>For tests: the shared generator, replaceable by a seeded one.</summary>
    internal static Random Generator
    {
        get => random;
        set => random = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ulong RandUInt64() => random.RandUInt64();

    public static long RandInt64() => random.RandInt64();

    public static int RandInt32() => random.RandInt32();

    public static uint RandUInt32() => random.RandUInt32();

    /// <summary>A draw in [lower, upper); lower when both are equal; lower above upper fails with an argument-out-of-range error.</summary>
    public static int RandomNumber(int lower, int upper) => random.Next(lower, upper);

    /// <summary>A draw in [min_value, max_value); equal bounds answer min_value. The span must fit a signed 64-bit number.</summary>
    public static long NextLong(long min_value, long max_value)
    {
        if (max_value < min_value)
            throw new ArgumentException("minValue is great than maxValue", nameof(min_value));
        var span = max_value - min_value;
        return min_value + (long)(random.NextDouble() * span);
    }

    public static bool RandomBool() => random.Next(2) == 0;

    /// <summary>A multiple of one millionth in [0, 0.999999].</summary>
    public static float RandFloat01() => RandomNumber(0, 1000000) / 1000000f;

    /// <summary>A draw from 1 to <paramref name="n"/> (1 when n is 0); a negative n fails with an argument-out-of-range error.</summary>
    /// <remarks>Drawn as 1 + a draw in [0, n), so n = <see cref="int.MaxValue"/> does not overflow the upper bound.</remarks>
    private static int Rand(int n) => random.Next(n) + 1;

    /// <summary>
    /// <paramref name="sum"/> different values from [min, max), in the order drawn. Asking for more values
    /// than the range holds fails with an argument-out-of-range error instead of drawing for ever.
    /// </summary>
    public static int[] GetRandoms(int sum, int min, int max)
    {
        var result = new int[sum];
        DrawDistinct(result, min, max);
        return result;
    }

    /// <inheritdoc cref="GetRandoms"/>
    public static List<int> GetRandomList(int sum, int min, int max)
    {
        var result = new List<int>(sum);
        CollectionsMarshal.SetCount(result, sum);
        DrawDistinct(CollectionsMarshal.AsSpan(result), min, max);
        return result;
    }

    /// <summary>The first index whose running sum of weights reaches a draw in [1, total]; −1 when none does (a total of 0).</summary>
    public static int RandomByWeight(int[] weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        return Pick(weights, Rand(Sum(weights)));
    }

    /// <summary>As the array form; an empty list answers −1 and a single weight 0, without drawing.</summary>
    public static int RandomByWeight(List<int> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (weights.Count <= 1)
            return weights.Count - 1;
        return Pick(weights, Rand(Sum(weights)));
    }

    /// <summary>As <see cref="RandomByWeight(List{int})"/>, drawing in [1, max(total, <paramref name="weight_random_min_value"/>)], so −1 may come.</summary>
    public static int RandomByWeight(List<int> weights, int weight_random_min_value)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (weights.Count <= 1)
            return weights.Count - 1;
        return Pick(weights, Rand(Math.Max(Sum(weights), weight_random_min_value)));
    }

    /// <summary>As <see cref="RandomByWeight(List{int})"/> over 64-bit weights.</summary>
    public static int RandomByWeight(List<long> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (weights.Count <= 1)
            return weights.Count - 1;
        long total = 0;
        foreach (var w in weights)
            total += w;
        // 1 + a draw in [0, total): the same range as [1, total + 1) without overflowing at the largest total.
        var r = NextLong(0, total) + 1;
        long running = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            running += weights[i];
            if (r <= running)
                return i;
        }
        return -1;
    }

    /// <summary>A random element; an empty array fails with an index-out-of-range error.</summary>
    public static T RandomArray<T>(T[] array) => array[RandomNumber(0, array.Length)];

    /// <summary>A random element; an empty list fails with an index-out-of-range error.</summary>
    public static T RandomArray<T>(List<T> list)
    {
        if (list.Count == 0)
            throw new IndexOutOfRangeException("cannot pick from an empty list");
        return list[RandomNumber(0, list.Count)];
    }

    /// <summary>Shuffles in place, every order equally likely; a null list fails with a null-reference error.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <inheritdoc cref="Shuffle{T}(IList{T})"/>
    public static void Shuffle<T>(T[] array) => Shuffle((IList<T>)array);

    /// <summary>Swaps every position with a random one (orders are not equally likely); null or short lists are left alone.</summary>
    public static void BreakRank<T>(List<T>? arr)
    {
        if (arr is null || arr.Count < 2)
            return;
        for (var i = 0; i < arr.Count; i++)
        {
            var j = random.Next(arr.Count);
            (arr[i], arr[j]) = (arr[j], arr[i]);
        }
    }

    /// <summary>
    /// Fills <paramref name="destList"/> with a run of <paramref name="randCount"/> consecutive elements of
    /// <paramref name="sourceList"/> (wrapping at the end; the last element never starts the run), or all of
    /// them when there are no more. False, changing nothing, for a null list or a negative count.
    /// </summary>
    public static bool GetRandListByCount<T>(List<T>? sourceList, List<T>? destList, int randCount)
    {
        if (sourceList is null || destList is null || randCount < 0)
            return false;
        destList.Clear();
        if (sourceList.Count <= randCount)
        {
            destList.AddRange(sourceList);
            return true;
        }
        if (randCount == 0)
            return true;
        var count = sourceList.Count;
        var start = random.Next(0, count - 1);
        for (var k = 0; k < randCount; k++)
            destList.Add(sourceList[(start + k) % count]);
        return true;
    }

    private static void DrawDistinct(Span<int> result, int min, int max)
    {
        var sum = result.Length;
        if (sum > 0 && sum > (long)max - min)
        {
            throw new ArgumentOutOfRangeException(nameof(sum), sum,
                string.Format(CultureInfo.InvariantCulture, "cannot draw {0} different values from [{1}, {2})", sum, min, max));
        }
        var seen = new HashSet<int>(sum);
        for (var index = 0; index < sum;)
        {
            var value = random.Next(min, max);
            if (seen.Add(value))
                result[index++] = value;
        }
    }

    private static int Sum(IEnumerable<int> weights)
    {
        var total = 0;
        foreach (var w in weights)
            total = unchecked(total + w);
        return total;
    }

    private static int Pick(IReadOnlyList<int> weights, int r)
    {
        var running = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            running = unchecked(running + weights[i]);
            if (r <= running)
                return i;
        }
        return -1;
    }
}
