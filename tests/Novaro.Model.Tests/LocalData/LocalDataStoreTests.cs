/*
 * Checks how LocalDataComponent behaves as a key-value store: waking, typed reads and writes,
 * defaults, size limits, and keeping memory and file in step when a write fails. A store is woken
 * with a file path, after which SetValue changes both memory and file, while GetValue either
 * reports a missing key or stores the default it was given. Tests that care about persistence open
 * a second store on the same file, since the first could answer from memory.
 * LocalDataComponent.Instance and Game.Scene are static, so they outlive a single test.
 */
using System.Globalization;
using Novaro.Engine.Hosting;
using static Novaro.Model.Tests.LocalData.LocalDataFixture;

namespace Novaro.Model.Tests.LocalData;

public sealed class LocalDataStoreTests : IDisposable
{
    private readonly LocalDataFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_bare_file_name_lives_in_the_persistent_data_folder()
    {
        // The bare name is resolved against the host's DataFolder, so the host has to exist before
        // Awake. The folder lies inside the fixture's own, which Dispose deletes with everything
        // in it.
        using var host = new HeadlessHost(new EngineSettings { DataFolder = Path.Combine(_f.Folder, "data") });
        var store = new LocalDataComponent();
        store.Awake(new LocalDataComponentConfig(LocalDataComponent.FileName));
        store.SetValue("k", 1);
        Assert.Equal(Path.Combine(_f.Folder, "data", "jvd_axj_pewc.anj"), store.file_path);
        Assert.Equal(328, new FileInfo(store.file_path).Length);
    }

    [Fact]
    public void A_config_filled_by_an_initialiser_wakes_the_store_and_one_without_a_name_is_refused()
    {
        var store = new LocalDataComponent();
        store.Awake(new LocalDataComponentConfig { file_path = _f.FilePath });
        Assert.Equal(LocalDataFixture.Header(64, 256), _f.Bytes());

        var previous = LocalDataComponent.Instance;
        var unnamed = new LocalDataComponent();
        // Awake has to refuse the empty config before it publishes itself; otherwise Instance
        // would point at a store that has no file.
        Assert.Throws<ArgumentException>(() => unnamed.Awake(new LocalDataComponentConfig()));
        Assert.Same(previous, LocalDataComponent.Instance);
    }

    [Fact]
    public void Added_to_the_root_scene_it_wakes_through_its_awake_system()
    {
        try
        {
            var store = Game.Scene.AddComponent<LocalDataComponent, LocalDataComponentConfig>(new LocalDataComponentConfig(_f.FilePath));
            Assert.Same(store, LocalDataComponent.Instance);
            Assert.Same(store, Game.Scene.GetComponent<LocalDataComponent>());
            Assert.Equal(LocalDataFixture.Header(64, 256), _f.Bytes());
        }
        finally
        {
            // The scene is reached through a static, so without closing the game the component
            // would remain there for whichever test runs next.
            Game.Close();
        }
    }

    [Fact]
    public void A_default_for_a_missing_key_is_stored_once()
    {
        var store = _f.Open();
        Assert.Equal(5, store.GetValue("k", 5));
        var written = _f.Bytes();
        Assert.Equal(Concat(Header(64, 256), Record("k", "5")), written);

        // Backdating the file makes any later write visible. Comparing bytes would not do, because
        // storing the same 5 again leaves them identical.
        File.SetLastWriteTimeUtc(_f.FilePath, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(5, store.GetValue("k", 5));
        // The stored 5 wins over the new default 7, and the default is not written either.
        Assert.Equal(5, store.GetValue("k", 7));
        Assert.Equal(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(_f.FilePath));
    }

    [Fact]
    public void Reads_of_missing_keys_answer_the_type_floor_and_write_nothing()
    {
        var store = _f.Open();
        Assert.False(store.GetValue("s", out string s));
        Assert.False(store.GetValue("i", out int i));
        Assert.False(store.GetValue("l", out long l));
        Assert.False(store.GetValue("f", out float f));
        Assert.False(store.GetValue("d", out double d));
        Assert.False(store.GetValue("b", out bool b));
        // The floor is the type's MinValue, which for float and double is the most negative finite
        // number, not the smallest positive one.
        Assert.Equal(("", int.MinValue, long.MinValue, float.MinValue, double.MinValue, false), (s, i, l, f, d, b));
        // Still only the header: the forms with an out parameter never store anything, unlike the
        // forms that take a default.
        Assert.Equal(8, _f.Bytes().Length);
    }

    [Fact]
    public void Every_type_reads_back_after_a_reload()
    {
        var store = _f.Open();
        store.SetValue("s", "héllo wörld");
        store.SetValue("i", int.MaxValue);
        store.SetValue("l", long.MaxValue);
        store.SetValue("f", 0.1f);
        // The sum is 0.30000000000000004 as a double, so it survives only if the text keeps enough
        // digits to round-trip; a shortened "0.3" would read back as a different number.
        store.SetValue("d", 0.1 + 0.2);
        store.SetValue("dn", double.NaN);
        store.SetValue("b", true);

        var again = _f.Open();
        Assert.True(again.GetValue("s", out string s) && s == "héllo wörld");
        Assert.True(again.GetValue("i", out int i) && i == int.MaxValue);
        Assert.True(again.GetValue("l", out long l) && l == long.MaxValue);
        Assert.True(again.GetValue("f", out float f) && f == 0.1f);
        Assert.True(again.GetValue("d", out double d) && d == 0.1 + 0.2);
        Assert.True(again.GetValue("dn", out double dn) && double.IsNaN(dn));
        Assert.True(again.GetValue("b", out bool b) && b);
    }

    [Fact]
    public void Numbers_ignore_the_regional_decimal_comma()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma as the decimal separator and a dot for grouping, so
            // culture-bound code would write 1,5 and could read "1.5" as 15. The culture is put
            // back in the finally block because the test thread is reused.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var store = _f.Open();
            store.SetValue("f", 1.5f);
            store.SetValue("d", 1234.5);
            Assert.Equal(Concat(Header(64, 256), Record("f", "1.5"), Record("d", "1234.5")), _f.Bytes());
            // Fresh stores are opened while the German culture is still set, so parsing is tested
            // as well as formatting.
            Assert.Equal(1.5f, _f.Open().GetValue("f", 0f));
            Assert.Equal(1234.5, _f.Open().GetValue("d", 0d));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("true", false)]
    [InlineData("", false)]
    [InlineData(" 1", false)]
    public void Only_the_text_1_reads_as_true(string stored, bool expected)
    {
        var store = _f.Open();
        store.SetValue("b", stored);
        // The return value says only that the key exists, so it is true even for texts that are
        // not a valid flag; the text decides the out value.
        Assert.True(store.GetValue("b", out bool value));
        Assert.Equal(expected, value);
        // The default of true is ignored because the key is present: a stored "true" still reads
        // as false.
        Assert.Equal(expected, store.GetValue("b", true));
    }

    [Fact]
    public void A_stored_zero_beats_a_true_default()
    {
        var store = _f.Open();
        store.SetValue("b", false);
        Assert.False(store.GetValue("b", true));
    }

    [Fact]
    public void A_stored_text_that_is_not_a_number_fails_to_parse()
    {
        var store = _f.Open();
        store.SetValue("n", "abc");
        // A present but unreadable value is an error in both forms. It is neither reported as
        // missing nor replaced by the default of 3.0.
        Assert.Throws<FormatException>(() => store.GetValue("n", out int _));
        Assert.Throws<FormatException>(() => store.GetValue("n", 3.0));
    }

    [Fact]
    public void Uid_forms_join_uid_underscore_key()
    {
        var store = _f.Open();
        store.SetValue("u1", "k", 1);
        store.SetValue("u2", "k", 2);
        Assert.Equal(Concat(Header(64, 256), Record("u1_k", "1"), Record("u2_k", "2")), _f.Bytes());
        Assert.Equal(2, store.GetValue("u2", "k", 0));
        // The uid forms share one key space with the plain forms, so an entry written as ("u1",
        // "k") can be read as "u1_k".
        Assert.True(store.GetValue("u1_k", out int one) && one == 1);
        Assert.Equal("d", store.GetValue("u3", "k", "d"));
        // Found only because the line before stored its default "d" under "u3_k".
        Assert.True(store.GetValue("u3", "k", out string d) && d == "d");
    }

    /// <summary>
    /// The limit counts UTF-8 bytes, not letters, and one of the 64 bytes must stay zero, which
    /// leaves 63. So 22 letters can already be too many, at 66 bytes.
    /// </summary>
    [Theory]
    [InlineData(64, 1)]
    [InlineData(32, 2)] // 32 two-byte letters: 64 bytes
    [InlineData(22, 3)] // 22 three-byte letters: 66 bytes
    public void A_key_too_long_in_bytes_fails_before_anything_changes(int letters, int bytesPerLetter)
    {
        var letter = bytesPerLetter switch { 1 => "k", 2 => "é", _ => "键" };
        var key = string.Concat(Enumerable.Repeat(letter, letters));
        var store = _f.Open();
        store.SetValue("a", "1");
        var before = _f.Bytes();

        var e = Assert.Throws<ArgumentException>(() => store.SetValue(key, "v"));
        Assert.Contains("at most 63 fit", e.Message);
        Assert.Equal(before, _f.Bytes());
        // Looking up an oversized key is allowed and simply finds nothing; only storing it throws.
        Assert.False(store.GetValue(key, out string _));
        Assert.Equal(1, store.count);

        // The next record still lands at index 1, in step with the file.
        store.SetValue("b", "2");
        Assert.Equal(Concat(Header(64, 256), Record("a", "1"), Record("b", "2")), _f.Bytes());
    }

    [Fact]
    public void A_value_too_long_keeps_the_old_value_in_memory_and_file()
    {
        var store = _f.Open();
        store.SetValue("a", "old");
        var before = _f.Bytes();
        var e = Assert.Throws<ArgumentException>(() => store.SetValue("a", new string('v', 256)));
        Assert.Contains("at most 255 fit", e.Message);
        Assert.Equal("old", store.GetValue("a", ""));
        Assert.Equal(before, _f.Bytes());
        // This form stores a missing key's default, so an oversized default fails just as SetValue
        // does, and the next line checks that no half-made entry stays in memory.
        Assert.Throws<ArgumentException>(() => store.GetValue("new", new string('v', 300)));
        Assert.False(store.GetValue("new", out string _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Texts_the_file_cannot_hold_are_refused(bool loneSurrogate)
    {
        // Built here: a lone surrogate does not survive as theory data.
        var text = loneSurrogate ? "a" + (char)0xD800 : "a\0b";
        var store = _f.Open();
        // Neither text would survive the file format: fields are padded with zeros, so a zero
        // inside the text would look like its end, and a lone surrogate has no valid UTF-8 form.
        // Keys and values are held to the same rule.
        Assert.Throws<ArgumentException>(() => store.SetValue(text, "v"));
        Assert.Throws<ArgumentException>(() => store.SetValue("k", text));
        Assert.Equal(0, store.count);
        Assert.Equal(8, _f.Bytes().Length);
    }

    [Fact]
    public void A_failed_write_is_reported_and_takes_the_change_back()
    {
        var store = _f.Open();
        store.SetValue("a", "1");
        File.Delete(_f.FilePath);
        Directory.CreateDirectory(_f.FilePath); // the path can no longer be opened as a file

        // Two kinds of undo are checked: a failed insert must remove the new key, and a failed
        // update must bring back the old value "1".
        Assert.ThrowsAny<IOException>(() => WrapAccess(() => store.SetValue("b", "2")));
        Assert.ThrowsAny<IOException>(() => WrapAccess(() => store.SetValue("a", "3")));
        Assert.False(store.GetValue("b", out string _));
        Assert.Equal("1", store.GetValue("a", ""));
        Assert.Equal(1, store.count);

        Directory.Delete(_f.FilePath);
        // With the path free again, no file exists at all, so this one call has to write the
        // header and "a" from memory as well as the new "b".
        store.SetValue("b", "2");
        Assert.Equal(Concat(Header(64, 256), Record("a", "1"), Record("b", "2")), _f.Bytes());
    }

    [Fact]
    public void A_file_removed_behind_the_store_is_written_again_from_memory()
    {
        var store = _f.Open();
        store.SetValue("a", "1");
        File.Delete(_f.FilePath);
        store.SetValue("b", "2");
        Assert.Equal(Concat(Header(64, 256), Record("a", "1"), Record("b", "2")), _f.Bytes());
        Assert.Contains(_f.Warnings, w => w.StartsWith("[LocalData]", StringComparison.Ordinal));

        // The header now claims widths of 32 and 32 while the store works with 64 and 256. The
        // store keeps its own widths and rewrites the whole file, so "b" returns although only "a"
        // was set.
        File.WriteAllBytes(_f.FilePath, Header(32, 32)); // another writer's header
        store.SetValue("a", "3");
        Assert.Equal(Concat(Header(64, 256), Record("a", "3"), Record("b", "2")), _f.Bytes());
    }

    [Fact]
    public void Clear_empties_memory_and_file()
    {
        var store = _f.Open();
        store.SetValue("a", "1");
        store.Clear();
        Assert.Equal(Header(64, 256), _f.Bytes());
        Assert.False(store.GetValue("a", out string _));
        store.SetValue("b", "2");
        Assert.Equal(Concat(Header(64, 256), Record("b", "2")), _f.Bytes());
    }

    // Opening a folder as a file reports denied access; both are file-system failures of the write.
    private static void WrapAccess(Action write)
    {
        try
        {
            write();
        }
        catch (UnauthorizedAccessException e)
        {
            // UnauthorizedAccessException does not derive from IOException, so
            // ThrowsAny<IOException> would reject it. Wrapping it lets the test accept either
            // failure, and other exceptions pass through unchanged.
            throw new IOException(e.Message, e);
        }
    }
}
