/*
 * Pins the on-disk layout that LocalDataComponent writes: an 8-byte header holding two
 * little-endian widths, then fixed-size records of a key field and a value field, each padded with
 * zeros. Tests write through a store on the fixture's temp file and compare the whole file, so a
 * stray byte or a moved record fails as well. xUnit builds a new instance for each test, so no two
 * share a folder.
 */
using static Novaro.Model.Tests.LocalData.LocalDataFixture;

namespace Novaro.Model.Tests.LocalData;

/// <summary>The file's bytes, compared with bytes built by hand.</summary>
public sealed class LocalDataFormatTests : IDisposable
{
    private readonly LocalDataFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void First_start_writes_a_bare_header_of_64_and_256()
    {
        var store = _f.Open();
        // Spelled out as literals, not built with Header, so the byte order is checked
        // independently: 256 is 0x100, which gives the bytes 0, 1, 0, 0.
        Assert.Equal(new byte[] { 64, 0, 0, 0, 0, 1, 0, 0 }, _f.Bytes());
        Assert.Equal(0, store.count);
        Assert.Same(store, LocalDataComponent.Instance);
    }

    [Fact]
    public void One_record_goes_at_offset_8_and_is_rewritten_in_place()
    {
        var store = _f.Open();
        store.SetValue("a", "b");
        Assert.Equal(Concat(Header(64, 256), Record("a", "b")), _f.Bytes());
        // 8 header bytes + 64 for the key + 256 for the value = 328.
        Assert.Equal(328, _f.Bytes().Length);

        store.SetValue("a", "c");
        Assert.Equal(Concat(Header(64, 256), Record("a", "c")), _f.Bytes());

        // A new key goes after the existing record, at offset 8 + 320 = 328.
        store.SetValue("ключ", "值");
        Assert.Equal(Concat(Header(64, 256), Record("a", "c"), Record("ключ", "值")), _f.Bytes());
    }

    [Fact]
    public void Typed_values_are_stored_as_invariant_text()
    {
        var store = _f.Open();
        store.SetValue("i", -42);
        store.SetValue("l", long.MinValue);
        store.SetValue("f", 1.5f);
        store.SetValue("d", -0.25);
        store.SetValue("t", true);
        store.SetValue("n", false);
        Assert.Equal(Concat(Header(64, 256),
            Record("i", "-42"), Record("l", "-9223372036854775808"), Record("f", "1.5"),
            Record("d", "-0.25"), Record("t", "1"), Record("n", "0")), _f.Bytes());
    }

    [Fact]
    public void A_file_of_other_widths_keeps_them_for_new_records()
    {
        _f.Write(Header(32, 128), Record("k", "v", 32, 128));
        var store = _f.Open();
        Assert.Equal((32, 128), (store.key_width, store.value_width));
        Assert.Equal("v", store.GetValue("k", "x"));

        store.SetValue("k2", "v2");
        Assert.Equal(Concat(Header(32, 128), Record("k", "v", 32, 128), Record("k2", "v2", 32, 128)), _f.Bytes());
        // A record here takes 32 + 128 = 160 bytes.
        Assert.Equal(8 + 2 * 160, _f.Bytes().Length);
    }

    [Fact]
    public void Clear_keeps_the_widths_it_read()
    {
        _f.Write(Header(32, 128), Record("k", "v", 32, 128));
        var store = _f.Open();
        store.Clear();
        Assert.Equal(Header(32, 128), _f.Bytes());
        Assert.Equal(0, store.count);
        Assert.False(store.GetValue("k", out string _));
    }

    [Fact]
    public void Texts_that_exactly_fill_the_field_less_one_byte_fit()
    {
        var store = _f.Open();
        var key = new string('k', 63);
        var value = new string('é', 127) + "v"; // 255 bytes of UTF-8
        store.SetValue(key, value);
        Assert.Equal(Concat(Header(64, 256), Record(key, value)), _f.Bytes());
        // A second store has only the file to read from, so this shows that one zero byte after
        // the text is enough to end it.
        Assert.Equal(value, _f.Open().GetValue(key, ""));
    }
}
