// Not "...Tests.Random": a namespace of that name would hide System.Random in every test of the project.
namespace Novaro.Model.Tests.RandomHelpers;

/// <summary>
/// Tests the random helpers with a seeded generator in place of the shared static one, so the
/// statistical checks give the same result on each run with the same runtime. Code that draws from
/// RandomHelper at the same time would shift the sequence.
/// </summary>
public sealed class RandomHelperTests : IDisposable
{
    /// <summary>
    /// Large enough for narrow bands: a fair coin over 20,000 draws has a standard deviation of
    /// about 71, while the band from 0.45 to 0.55 allows 1,000 either way.
    /// </summary>
    private const int Draws = 20_000;
    /// <summary>
    /// Read by a field initializer, so it holds the earlier generator before the constructor
    /// replaces it, and Dispose can put that one back.
    /// </summary>
    private readonly System.Random _shared = RandomHelper.Generator;

    public RandomHelperTests() => RandomHelper.Generator = new System.Random(20261226);

    public void Dispose() => RandomHelper.Generator = _shared;

    private static List<T> Many<T>(Func<T> draw) => Enumerable.Range(0, Draws).Select(_ => draw()).ToList();

    [Fact]
    public void Whole_number_draws_keep_to_their_ranges()
    {
        Assert.All(Many(RandomHelper.RandInt32), v => Assert.InRange(v, 0, int.MaxValue - 1));
        // The unsigned draw has the same range as the signed one, so values in the upper half of
        // uint do not occur.
        Assert.All(Many(RandomHelper.RandUInt32), v => Assert.InRange(v, 0u, (uint)int.MaxValue - 1));
        var signed = Many(RandomHelper.RandInt64);
        Assert.InRange(signed.Count(v => v < 0), Draws * 0.45, Draws * 0.55);
        // A value above long.MaxValue needs the top bit set, which shows that the full 64 bits are
        // drawn.
        Assert.Contains(Many(RandomHelper.RandUInt64), v => v > long.MaxValue);
        Assert.InRange(Many(RandomHelper.RandomBool).Count(b => b), Draws * 0.45, Draws * 0.55);
    }

    [Fact]
    public void RandomNumber_is_lower_inclusive_upper_exclusive()
    {
        // Equal bounds answer that bound and do not fail, although the range is empty. From -2 to
        // 1 the possible values are -2, -1 and 0, and only reversed bounds throw.
        Assert.Equal(5, RandomHelper.RandomNumber(5, 5));
        Assert.All(Many(() => RandomHelper.RandomNumber(0, 1)), v => Assert.Equal(0, v));
        Assert.Equal([-2, -1, 0], Many(() => RandomHelper.RandomNumber(-2, 1)).Distinct().Order());
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomHelper.RandomNumber(2, 1));
    }

    [Fact]
    public void NextLong_draws_below_the_upper_bound()
    {
        Assert.Equal(3, RandomHelper.NextLong(3, 3));
        // Each of the ten values is expected about 2,000 times, so a missing one means a wrong
        // range and not bad luck.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (long)i), Many(() => RandomHelper.NextLong(0, 10)).Distinct().Order());
        Assert.All(Many(() => RandomHelper.NextLong(0, long.MaxValue)), v => Assert.InRange(v, 0, long.MaxValue - 1));
        // Assert.Throws wants the exact type, so reversed bounds give a plain ArgumentException
        // here, where RandomNumber gives ArgumentOutOfRangeException.
        var error = Assert.Throws<ArgumentException>(() => RandomHelper.NextLong(10, 0));
        Assert.Equal("min_value", error.ParamName);
        Assert.StartsWith("minValue is great than maxValue", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void RandFloat01_is_a_millionth_multiple_below_one()
    {
        Assert.All(Many(RandomHelper.RandFloat01), v =>
        {
            Assert.InRange(v, 0f, 0.999999f);
            var millionths = v * 1000000.0;
            // Just below 1, floats lie about 0.00000006 apart, so rounding moves a value by up to
            // 0.03 millionths. The tolerance of 0.1 allows for that and still rejects a value
            // halfway between two millionths.
            Assert.True(Math.Abs(millionths - Math.Round(millionths)) < 0.1);
        });
    }

    [Fact]
    public void Distinct_draws_answer_different_values()
    {
        // Asking for as many values as the range holds must give each of them once. They are
        // sorted first, because the order they come in is random.
        Assert.Equal([0, 1, 2], RandomHelper.GetRandoms(3, 0, 3).Order());
        Assert.Equal([0, 1, 2], RandomHelper.GetRandomList(3, 0, 3).Order());
        // A count of zero gives an empty result even with reversed bounds, while a count of 1 with
        // the same bounds fails in the next test.
        Assert.Empty(RandomHelper.GetRandoms(0, 5, 1));
        Assert.Empty(RandomHelper.GetRandomList(0, 5, 1));
        var wide = RandomHelper.GetRandomList(50, -1000, 1000);
        Assert.Equal(50, wide.Distinct().Count());
    }

    [Fact]
    public void Asking_for_more_distinct_values_than_the_range_holds_fails_instead_of_hanging()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomHelper.GetRandoms(4, 0, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomHelper.GetRandomList(1, 5, 1));
        // A negative count fails differently in the two methods: with the exception an array of
        // negative length raises, and with the one a list of negative capacity raises.
        Assert.Throws<OverflowException>(() => RandomHelper.GetRandoms(-1, 0, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomHelper.GetRandomList(-1, 0, 3));
    }

    [Fact]
    public void Weighted_choices_follow_their_weights()
    {
        // With a total of zero the result depends on the input: the array of two gives -1, a list
        // with a single entry gives index 0, and an empty list gives -1.
        Assert.Equal(-1, RandomHelper.RandomByWeight(new[] { 0, 0 }));
        Assert.Equal(0, RandomHelper.RandomByWeight(new List<int> { 0 }));
        Assert.Equal(-1, RandomHelper.RandomByWeight(new List<int>()));
        Assert.Equal(0, RandomHelper.RandomByWeight(new List<long> { 0 }));

        // The weights add up to 4, so index 0 should get a quarter, about 5,000 draws against a
        // band of 4,400 to 5,600. Index 1 has weight 0 and must not come up.
        var picks = Many(() => RandomHelper.RandomByWeight(new[] { 1, 0, 3 }));
        Assert.DoesNotContain(1, picks);
        Assert.InRange(picks.Count(p => p == 0), Draws * 0.22, Draws * 0.28);

        // The second argument sets the range to draw from. The weights cover 2 of 4, so about half
        // of the draws land past them and answer -1.
        var capped = Many(() => RandomHelper.RandomByWeight(new List<int> { 1, 1 }, 4));
        Assert.InRange(capped.Count(p => p == -1), Draws * 0.45, Draws * 0.55);

        // Both weights are beyond the int range, so this fails if the long overload narrows them.
        // Index 1 holds 1 of 4 parts.
        var wide = Many(() => RandomHelper.RandomByWeight(new List<long> { 3L << 40, 1L << 40 }));
        Assert.InRange(wide.Count(p => p == 1), Draws * 0.22, Draws * 0.28);
        Assert.InRange(Many(() => RandomHelper.RandomByWeight(new List<int> { 1, 3 })).Count(p => p == 0), Draws * 0.22, Draws * 0.28);
    }

    /// <summary>
    /// A total at the type's maximum leaves no room for adding 1 to it, so the draw has to manage
    /// without overflowing. The zero weight beside the maximum must not be picked, whether it comes
    /// before or after.
    /// </summary>
    [Fact]
    public void The_largest_total_weight_still_draws()
    {
        Assert.Equal(0, RandomHelper.RandomByWeight(new[] { int.MaxValue }));
        Assert.Equal(0, RandomHelper.RandomByWeight(new List<int> { int.MaxValue, 0 }));
        Assert.Equal(1, RandomHelper.RandomByWeight(new List<long> { 0, long.MaxValue }));
    }

    [Fact]
    public void A_negative_total_weight_fails_the_draw()
    {
        // The weights add up to -4. The long overload fails with the plain ArgumentException that
        // NextLong also gives for reversed bounds.
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomHelper.RandomByWeight(new[] { 1, -5 }));
        Assert.Throws<ArgumentException>(() => RandomHelper.RandomByWeight(new List<long> { 1, -5 }));
    }

    [Fact]
    public void Picks_come_from_the_collection()
    {
        int[] array = [4, 5, 6];
        Assert.Equal([4, 5, 6], Many(() => RandomHelper.RandomArray(array)).Distinct().Order());
        Assert.Equal(7, RandomHelper.RandomArray(new List<int> { 7 }));
        Assert.Throws<IndexOutOfRangeException>(() => RandomHelper.RandomArray(Array.Empty<int>()));
        // A list's own indexer would raise ArgumentOutOfRangeException, yet an empty list is
        // expected to fail here just as an empty array does.
        Assert.Throws<IndexOutOfRangeException>(() => RandomHelper.RandomArray(new List<int>()));
    }

    [Fact]
    public void Shuffles_keep_the_elements_and_reach_every_order()
    {
        var orders = new HashSet<string>();
        // Three elements have 6 orders, each expected about 100 times in 600 shuffles, so a
        // missing order points to a biased shuffle.
        for (var i = 0; i < 600; i++)
        {
            // Made anew in each round, so every shuffle starts from the same order and the result
            // does not build on the previous one.
            int[] items = [1, 2, 3];
            RandomHelper.Shuffle(items);
            orders.Add(string.Concat(items));
        }
        Assert.Equal(6, orders.Count);

        List<int> list = [1, 2, 3, 4, 5];
        RandomHelper.BreakRank(list);
        Assert.Equal([1, 2, 3, 4, 5], list.Order());
        // Shuffle throws on null, whereas BreakRank accepts it, as the next test shows.
        Assert.Throws<NullReferenceException>(() => RandomHelper.Shuffle((List<int>)null!));
    }

    [Fact]
    public void Single_element_lists_are_left_alone_without_drawing()
    {
        var generator = new CountingRandom();
        // Replaces the seeded generator for this test; Dispose still restores the one saved at the
        // start.
        RandomHelper.Generator = generator;
        List<int> one = [9];
        RandomHelper.Shuffle(one);
        RandomHelper.BreakRank(one);
        RandomHelper.BreakRank<int>(null);
        Assert.Equal([9], one);
        Assert.Equal(0, generator.Calls);
    }

    /// <summary>
    /// Counts calls of the two Next overloads that take a bound. Draws made through other methods,
    /// such as Next without arguments, would go unnoticed.
    /// </summary>
    private sealed class CountingRandom : System.Random
    {
        public int Calls { get; private set; }

        public override int Next(int maxValue)
        {
            Calls++;
            return base.Next(maxValue);
        }

        public override int Next(int minValue, int maxValue)
        {
            Calls++;
            return base.Next(minValue, maxValue);
        }
    }

    [Fact]
    public void GetRandListByCount_copies_a_wrapping_run_that_never_starts_at_the_last_element()
    {
        List<int> source = [0, 1, 2, 3, 4];
        List<int> dest = [99];
        // A count equal to the source's size, or above it, copies the whole list in its own order.
        // What dest held before is replaced, and a count of 0 leaves it empty.
        Assert.True(RandomHelper.GetRandListByCount(source, dest, 5));
        Assert.Equal(source, dest);
        Assert.True(RandomHelper.GetRandListByCount(source, dest, 6));
        Assert.Equal(source, dest);
        Assert.True(RandomHelper.GetRandListByCount(source, dest, 0));
        Assert.Empty(dest);

        var starts = new HashSet<int>();
        for (var i = 0; i < 400; i++)
        {
            Assert.True(RandomHelper.GetRandListByCount(source, dest, 2));
            // The two elements must be neighbours, with wrapping: start 3 gives 3, 4, and a start
            // at 4 would give 4, 0. The check after the loop shows that 4 is not used as a start.
            Assert.Equal((dest[0] + 1) % 5, dest[1]);
            starts.Add(dest[0]);
        }
        Assert.Equal([0, 1, 2, 3], starts.Order());

        // Refused input, meaning a null list or a negative count, answers false before dest is
        // cleared, so its old content stays.
        List<int> untouched = [7];
        Assert.False(RandomHelper.GetRandListByCount(null, untouched, 1));
        Assert.False(RandomHelper.GetRandListByCount(source, untouched, -1));
        Assert.False(RandomHelper.GetRandListByCount(source, null, 1));
        Assert.Equal([7], untouched);
    }

    [Fact]
    public void A_supplied_generator_gives_the_same_draws()
    {
        var a = new System.Random(5);
        var b = new System.Random(5);
        // Equal seeds give equal sequences, so both generators must be asked in the same order.
        // The calls go to the supplied generator and not to the static one.
        Assert.Equal(a.RandUInt64(), b.RandUInt64());
        Assert.Equal(a.RandInt64(), b.RandInt64());
        Assert.Equal(a.RandInt32(), b.RandInt32());
        Assert.Equal(a.RandUInt32(), b.RandUInt32());
    }
}
