/*
 * Checks the JSON form of SerializedDictionary, a keyData list and a valueData list matched by
 * position, in both directions and for input of the wrong shape.
 */
using System.Text.Json;

namespace Novaro.View.Tests.Base;

public sealed class SerializedDictionaryTests
{
    public sealed class Holder
    {
        public SerializedDictionary<string, int> values = [];
    }

    /// <summary>
    /// Pairing stops at the shorter list: three keys with two values give a=1,b=2. A repeated key
    /// takes its last value, so a becomes 1 and then 3. Without keyData there are no pairs, and an
    /// unknown property is skipped.
    /// </summary>
    [Theory]
    [InlineData("""{"keyData": ["a", "b", "c"], "valueData": [1, 2]}""", "a=1,b=2")]
    [InlineData("""{"keyData": ["a"], "valueData": [1, 2, 3]}""", "a=1")]
    [InlineData("""{"keyData": ["a", "b", "a"], "valueData": [1, 2, 3]}""", "a=3,b=2")]
    [InlineData("""{"valueData": [1], "other": {"x": 1}}""", "")]
    public void Reading_rebuilds_the_dictionary_from_pairs_at_equal_positions(string json, string expected)
    {
        var read = JsonSerializer.Deserialize<SerializedDictionary<string, int>>(json)!;
        Assert.Equal(expected, string.Join(",", read.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void Writing_refills_both_lists_in_enumeration_order_and_round_trips_inside_an_object()
    {
        var holder = new Holder();
        holder.values["x"] = 1;
        holder.values["y"] = 2;
        // An entry only in the key list, not in the dictionary; it must vanish because writing
        // rebuilds both lists from the dictionary.
        holder.values.keyData.Add("stale");
        // Holder keeps the dictionary in a field, which the serializer passes over unless
        // IncludeFields is set, on reading too.
        var json = JsonSerializer.Serialize(holder, new JsonSerializerOptions { IncludeFields = true });
        Assert.Contains("""{"keyData":["x","y"],"valueData":[1,2]}""", json, StringComparison.Ordinal);
        var back = JsonSerializer.Deserialize<Holder>(json, new JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(2, back.values["y"]);
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"keyData\": 5}")]
    public void Other_shapes_fail_to_read(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<SerializedDictionary<string, int>>(json));
}
