/*
 * Checks that a store compares the file with what it expects before writing a single record in
 * place. If the file was changed from outside, the store warns and rewrites everything from
 * memory; if the file could not be read, the store refuses to write until a read succeeds. Files
 * with damaged content are copied aside under a ".bad" name.
 */
using static Novaro.Model.Tests.LocalData.LocalDataFixture;

namespace Novaro.Model.Tests.LocalData;

/// <summary>A file changed behind the store's back, or one it could not read, is never written over blindly.</summary>
public sealed class LocalDataWriteCheckTests : IDisposable
{
    private readonly LocalDataFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>How the file was changed, and which entry the store then writes (the one whose record it would overwrite).</summary>
    [Theory]
    [InlineData("shortened to its header", "a")]
    [InlineData("records reordered", "a")]
    [InlineData("a record appended", "b")]
    public void A_write_over_a_file_changed_behind_the_stores_back_rewrites_every_entry_in_memory(string tampering, string changed)
    {
        var store = _f.Open();
        store.SetValue("a", "1");
        store.SetValue("b", "2");
        store.SetValue("c", "3");
        switch (tampering)
        {
            case "shortened to its header":
                _f.Write(Header(64, 256));
                break;
            case "records reordered":
                // "b" now sits in the slot where the store expects "a", so an in-place write of
                // "a" would destroy "b" and leave two records for "a".
                _f.Write(Header(64, 256), Record("b", "2"), Record("a", "1"), Record("c", "3"));
                break;
            default:
                // The slot for "b" is intact here; only the length gives the change away, 8 + 4 *
                // 320 = 1288 bytes instead of 968. Memory wins, so "z" is gone after the write.
                _f.Write(Header(64, 256), Record("a", "1"), Record("b", "2"), Record("c", "3"), Record("z", "0"));
                break;
        }

        store.SetValue(changed, "new");

        string Value(string key) => key == changed ? "new" : store.GetValue(key, "");
        Assert.Equal(Concat(Header(64, 256), Record("a", Value("a")), Record("b", Value("b")), Record("c", Value("c"))), _f.Bytes());
        Assert.Contains(_f.Warnings, w => w.Contains("changed outside the store", StringComparison.Ordinal));
    }

    [Fact]
    public void An_untouched_file_is_written_in_place()
    {
        var store = _f.Open();
        store.SetValue("a", "1");
        store.SetValue("b", "2");
        store.SetValue("a", "3");

        Assert.Equal(Concat(Header(64, 256), Record("a", "3"), Record("b", "2")), _f.Bytes());
        // No warning means the check accepted the file, so the store did not fall back to a full
        // rewrite, whose bytes would look the same.
        Assert.Empty(_f.Warnings);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over_and_is_read_again_before_the_next_write()
    {
        var original = Concat(Header(64, 256), Record("kept", "1"));
        _f.Write(original);
        LocalDataComponent store;
        // FileShare.None makes the store's own attempt to open the file fail for as long as this
        // stream lives.
        using (new FileStream(_f.FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new LocalDataComponent();
            Assert.ThrowsAny<IOException>(() => store.Awake(new LocalDataComponentConfig(_f.FilePath)));
            Assert.ThrowsAny<IOException>(() => store.SetValue("new", "2"));
        }
        Assert.Equal(original, _f.Bytes());

        // The same store, whose Awake threw, still knows its path and loads the file before
        // writing, which is why "kept" survives.
        store.SetValue("new", "2");

        Assert.Equal(("1", "2"), (store.GetValue("kept", ""), store.GetValue("new", "")));
        Assert.Equal(Concat(original, Record("new", "2")), _f.Bytes());
    }

    [Fact]
    public void Every_damaged_load_keeps_its_own_bad_file()
    {
        // The three extra bytes are too few for a 320-byte record, which makes the load count as
        // damaged.
        var first = Concat(Header(64, 256), Record("a", "1"), [1, 2, 3]);
        var second = Concat(Header(64, 256), Record("b", "2"), [4, 5]);
        _f.Write(first);
        _f.Open();
        _f.Write(second);
        _f.Open();

        Assert.Equal(first, File.ReadAllBytes(_f.BadPath));
        // The second damaged load must not overwrite the first copy, so it takes the suffix ".2".
        Assert.Equal(second, File.ReadAllBytes(_f.BadPath + ".2"));
    }
}
