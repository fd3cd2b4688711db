/*
 * Writes hand-built byte images to disk, opens the store on them, and checks the surviving
 * records, the rewritten file, the saved copy and the warnings. An image is a header with the key
 * and value widths, followed by records of exactly those widths, 64 + 256 = 320 bytes here, whose
 * texts end in a zero byte. Because records have a fixed size, one that cannot be read does not
 * hide those after it.
 */
using static Novaro.Model.Tests.LocalData.LocalDataFixture;

namespace Novaro.Model.Tests.LocalData;

/// <summary>Damaged files: the store keeps what it can read, keeps the old file as ".bad" and says why.</summary>
public sealed class LocalDataDamageTests : IDisposable
{
    private readonly LocalDataFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Joined into one text so that a test can search all warnings at once; with none it is empty.
    /// </summary>
    private string Warnings => string.Join("\n", _f.Warnings);

    [Fact]
    public void A_field_without_a_terminator_loses_only_its_record()
    {
        // 64 characters fill the 64-byte key field completely and leave no room for the zero byte
        // that must end it.
        var broken = Concat(Field(new string('x', 64), 64), Field("v", 256));
        var original = Concat(Header(64, 256), Record("a", "1"), broken, Record("c", "3"));
        _f.Write(original);

        var store = _f.Open();
        Assert.Equal(2, store.count);
        Assert.Equal(("1", "3"), (store.GetValue("a", ""), store.GetValue("c", "")));
        // Opening is enough to rewrite the file without the lost record; no value has to be set
        // first. The ".bad" copy keeps the bytes exactly as they were.
        Assert.Equal(Concat(Header(64, 256), Record("a", "1"), Record("c", "3")), _f.Bytes());
        Assert.Equal(original, File.ReadAllBytes(_f.BadPath));
        Assert.Contains("record 1: its key has no terminating zero byte", Warnings);
        Assert.Contains(".bad", Warnings);
    }

    [Fact]
    public void A_value_without_a_terminator_loses_only_its_record()
    {
        _f.Write(Header(64, 256), Record("a", "1"), Field("b", 64), Field(new string('v', 256), 256));
        var store = _f.Open();
        Assert.Equal(1, store.count);
        // The key could still be read, so the warning names it instead of giving a record number.
        Assert.Contains("the value of \"b\" has no terminating zero byte", Warnings);
    }

    [Fact]
    public void Invalid_utf8_loses_only_its_record()
    {
        var bad = Field("", 64);
        bad[0] = 0xC3; // a lead byte with no continuation
        _f.Write(Header(64, 256), bad, Field("v", 256), Record("b", "2"));
        var store = _f.Open();
        Assert.Equal("2", store.GetValue("b", ""));
        Assert.Equal(1, store.count);
        Assert.Contains("not valid UTF-8", Warnings);
    }

    [Fact]
    public void A_repeated_key_keeps_the_first_record()
    {
        _f.Write(Header(64, 256), Record("a", "1"), Record("a", "2"), Record("b", "3"));
        var store = _f.Open();
        Assert.Equal("1", store.GetValue("a", ""));
        Assert.Equal(2, store.count);
        // The first record wins and the later one is removed from the file as well, so the next
        // opening finds no repeat.
        Assert.Equal(Concat(Header(64, 256), Record("a", "1"), Record("b", "3")), _f.Bytes());
        Assert.Contains("repeats record 0", Warnings);
    }

    [Fact]
    public void A_last_record_cut_short_is_kept_when_its_texts_are_whole()
    {
        // The cut leaves the whole key field and five value bytes, which hold "2", its zero byte
        // and some padding. Nothing of the text is missing, so the record is kept and padded back
        // to 320 bytes.
        _f.Write(Header(64, 256), Record("a", "1"), Record("b", "2").AsSpan(0, 64 + 5).ToArray());
        var store = _f.Open();
        Assert.Equal(("1", "2"), (store.GetValue("a", ""), store.GetValue("b", "")));
        Assert.Equal(Concat(Header(64, 256), Record("a", "1"), Record("b", "2")), _f.Bytes());
        Assert.Contains("cut short", Warnings);
    }

    /// <summary>
    /// None of these lengths reaches the value's zero byte, so the store cannot know whether the
    /// value is complete. That holds even for 10, where the short key "b" and its own zero byte are
    /// present.
    /// </summary>
    [Theory]
    [InlineData(10)] // inside the key
    [InlineData(64)] // the key whole, no value bytes
    [InlineData(65)] // one value byte, no terminator
    public void A_last_record_cut_before_its_texts_end_is_dropped_with_a_reason(int kept)
    {
        var original = Concat(Header(64, 256), Record("a", "1"), Record("b", "2").AsSpan(0, kept).ToArray());
        _f.Write(original);
        var store = _f.Open();
        Assert.Equal(1, store.count);
        Assert.Equal(Concat(Header(64, 256), Record("a", "1")), _f.Bytes());
        Assert.Equal(original, File.ReadAllBytes(_f.BadPath));
        Assert.Contains($"record 1 is cut short after {kept} of 320 bytes and cannot be read", Warnings);

        // The new record must start right after record "a". Leftover bytes of the torn record
        // would shift it off the 320-byte grid.
        store.SetValue("c", "3");
        Assert.Equal(Concat(Header(64, 256), Record("a", "1"), Record("c", "3")), _f.Bytes());
    }

    /// <summary>
    /// In order: no bytes, too few bytes, a zero width, a negative width, two widths whose sum
    /// wraps to -2 in an int, and a width one above 1 &lt;&lt; 20, that is 1,048,577.
    /// </summary>
    public static TheoryData<byte[]> BadHeaders => new()
    {
        Array.Empty<byte>(),
        new byte[] { 64, 0, 0 },
        Concat(LittleEndian(0), LittleEndian(256)),
        Concat(LittleEndian(64), LittleEndian(-1)),
        Concat(LittleEndian(int.MaxValue), LittleEndian(int.MaxValue), Record("a", "1")),
        Concat(LittleEndian(64), LittleEndian((1 << 20) + 1)),
    };

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public void A_damaged_header_starts_empty_with_the_default_widths(byte[] original)
    {
        _f.Write(original);
        var store = _f.Open();
        // The widths in the damaged header are not used at all; the store falls back to 64 and 256
        // and must stay writable with them.
        Assert.Equal((0, 64, 256), (store.count, store.key_width, store.value_width));
        Assert.Equal(Header(64, 256), _f.Bytes());
        Assert.Equal(original, File.ReadAllBytes(_f.BadPath));
        Assert.Contains("[LocalData]", Warnings);

        store.SetValue("k", "v");
        Assert.Equal(Concat(Header(64, 256), Record("k", "v")), _f.Bytes());
    }

    [Fact]
    public void A_sound_file_logs_nothing_and_leaves_no_bad_copy()
    {
        _f.Write(Header(64, 256), Record("a", "1"));
        _f.Open();
        Assert.Empty(Warnings);
        Assert.False(File.Exists(_f.BadPath));
    }

    [Fact]
    public void Zero_records_from_padding_read_as_the_empty_key_once()
    {
        // A zero record starts with the byte that ends its key, so it reads as an empty key with
        // an empty value. The second one repeats that key and is not counted, which leaves "" and
        // "a".
        _f.Write(Header(64, 256), Record("", ""), Record("", ""), Record("a", "1"));
        var store = _f.Open();
        Assert.Equal(2, store.count);
        Assert.True(store.GetValue("", out string empty) && empty == "");
        Assert.Equal("1", store.GetValue("a", ""));
    }
}
