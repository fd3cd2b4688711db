/*
 * Checks OrderedMap mainly by running it beside SortedDictionary as the reference, with seeded
 * random steps that repeat identically on each run. The remaining tests cover what such a
 * comparison leaves out: exceptions for absent, duplicate and null keys, changes during
 * enumeration, and copying into arrays.
 */
namespace Novaro.Model.Tests.Collections;

public sealed class OrderedMapTests
{
    /// <summary>
    /// Each pattern aims at one region of the map: "queue" adds at the back and removes at the
    /// front, "stack" works at the back, "descending" works at the front, and "random" hits the
    /// middle.
    /// </summary>
    public static TheoryData<string, int> Patterns => new()
    {
        // Due times: added after every key, taken from the front.
        { "queue", 1 },
        { "stack", 2 },
        { "descending", 3 },
        { "random", 4 },
        { "random", 5 },
    };

    /// <summary>Runs the same operations on the map and on the framework's sorted dictionary and compares them
    /// after each one: the shifts at both ends, the growth and the searches all show in the comparison.</summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void Behaves_as_a_sorted_dictionary_under(string pattern, int seed)
    {
        var random = new Random(seed);
        var map = new OrderedMap<int, string>();
        var model = new SortedDictionary<int, string>();
        var next = 0;
        for (var step = 0; step < 3000; step++)
        {
            // An empty model forces an add step, because First and Last throw on an empty
            // sequence. Otherwise about two steps in three are add steps.
            var add = model.Count == 0 || random.Next(3) != 0;
            // Drawing from only 400 keys makes "random" meet present and absent keys often. The
            // other patterns take a fresh key from next on each add step, and next is not reset
            // when the maps are cleared.
            var key = pattern switch
            {
                "queue" => add ? next++ : model.Keys.First(),
                "stack" => add ? next++ : model.Keys.Last(),
                "descending" => add ? 100_000 - next++ : model.Keys.First(),
                _ => random.Next(400),
            };
            var value = "v" + step;
            // An add step draws 0, 1 or 2: TryAdd, indexer write or lookup. A non-add step draws 0
            // or 1, both refused by the guards, so it falls to default and removes.
            switch (random.Next(add ? 3 : 2))
            {
                case 0 when add:
                    Assert.Equal(model.TryAdd(key, value), map.TryAdd(key, value));
                    break;
                case 1 when add:
                    model[key] = value;
                    map[key] = value;
                    break;
                case 2:
                    Assert.Equal(model.TryGetValue(key, out var expected), map.TryGetValue(key, out var found));
                    Assert.Equal(expected, found);
                    break;
                default:
                    Assert.Equal(model.Remove(key, out var removed), map.Remove(key, out var taken));
                    Assert.Equal(removed, taken);
                    break;
            }
            // Clearing at steps 499, 999 and so on also tests refilling a map that has already
            // grown.
            if (step % 500 == 499)
            {
                model.Clear();
                map.Clear();
            }
            Assert.Equal(model.Count, map.Count);
            // Compares the pairs in enumeration order, so a misplaced key fails here even when the
            // contents match.
            Assert.Equal(model, map);
        }
        Assert.Equal(model.Keys, map.Keys);
        Assert.Equal(model.Values, map.Values);
    }

    [Fact]
    public void Reading_an_absent_key_or_adding_a_present_one_throws()
    {
        var map = new OrderedMap<long, int> { { 5, 1 } };
        Assert.Throws<KeyNotFoundException>(() => map[6]);
        Assert.Throws<ArgumentException>(() => map.Add(5, 2));
        Assert.Throws<ArgumentNullException>(() => new OrderedMap<string, int>().ContainsKey(null!));
        Assert.Equal(1, map[5]);
    }

    [Fact]
    public void A_change_while_walking_makes_the_walk_throw()
    {
        var map = new OrderedMap<int, int> { { 1, 1 }, { 2, 2 } };
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var (key, _) in map)
                map.Remove(key);
        });
        // The first walk removed key 1 before throwing, so this one starts at key 2, adds key 12
        // and throws when it advances.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var key in map.Keys)
                map[key + 10] = 0;
        });
    }

    [Fact]
    public void Copies_hold_the_pairs_in_key_order()
    {
        var map = new OrderedMap<int, string> { { 3, "c" }, { 1, "a" }, { 2, "b" } };
        var pairs = new KeyValuePair<int, string>[4];
        // Starting at index 1 must leave slot 0 untouched, which is the default pair expected
        // first below.
        map.CopyTo(pairs, 1);
        Assert.Equal([default, new(1, "a"), new(2, "b"), new(3, "c")], pairs);
        var keys = new int[3];
        map.Keys.CopyTo(keys, 0);
        Assert.Equal([1, 2, 3], keys);
        // Three pairs cannot fit in two slots.
        Assert.Throws<ArgumentException>(() => map.CopyTo(new KeyValuePair<int, string>[2], 0));
    }
}
