using System.Text;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Novaro.Engine.Tests.Platform;

/// <summary>Preferences, the device id and the data folder: damaged or unreadable files are never lost or written over.</summary>
public sealed class DataSafetyTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string PrefsFile => _temp.File(Preferences.FileName);

    private Preferences NewPreferences() => new(() => _temp.Path);

    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "invalid UTF-8", [.. "{\"entries\":{\"a\":{\"string\":\"x"u8, 0xFF, .. "\"}}}"u8] },
        { "an escaped lone surrogate", "{\"entries\":{\"a\":{\"string\":\"x\\uD800\"}}}"u8.ToArray() },
        { "a lone surrogate in a key", "{\"entries\":{\"\\uDC00\":{\"int\":1}}}"u8.ToArray() },
        { "cut short", "{\"entries\":{\"a\":{\"int\""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void A_file_that_does_not_decode_is_kept_aside_and_the_store_goes_on_empty(string what, byte[] bytes)
    {
        File.WriteAllBytes(PrefsFile, bytes);
        var prefs = NewPreferences();
        using var console = EngineConsole.Capture();

        Assert.Equal("none", prefs.GetString("a", "none"));
        prefs.SetInt("after", 1);
        prefs.Save();

        Assert.True(File.Exists(PrefsFile + ".corrupt"), $"a file with {what} was not kept aside");
        Assert.Equal(bytes, File.ReadAllBytes(PrefsFile + ".corrupt"));
        Assert.Equal(1, NewPreferences().GetInt("after"));
        Assert.Contains(console.OfKind(ConsoleEntryKind.Warning), e => e.Message.Contains(".corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_damaged_file_is_kept_aside_under_its_own_name()
    {
        using var console = EngineConsole.Capture();
        File.WriteAllText(PrefsFile, "first");
        NewPreferences().HasKey("a");
        File.WriteAllText(PrefsFile, "second");
        NewPreferences().HasKey("a");

        Assert.Equal("first", File.ReadAllText(PrefsFile + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(PrefsFile + ".corrupt.2"));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_keeps_its_values()
    {
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. "{\"format\":1,\"entries\":{\"lang\":{\"string\":\"ja\"}}}"u8]);

        Assert.Equal("ja", NewPreferences().GetString("lang"));
        Assert.False(File.Exists(PrefsFile + ".corrupt"));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("value")]
    public void A_lone_surrogate_is_refused_so_two_keys_never_collapse_into_one(string where)
    {
        var prefs = NewPreferences();
        var lone = "a\uD800";

        Assert.Throws<ArgumentException>(() =>
        {
            if (where == "key")
                prefs.SetInt(lone, 1);
            else
                prefs.SetString("k", lone);
        });
        prefs.SetString("pair \uD83D\uDE00", "\uD83D\uDE00"); // a whole pair is fine
        prefs.Save();
        Assert.Equal("\uD83D\uDE00", NewPreferences().GetString("pair \uD83D\uDE00"));
        Assert.False(prefs.HasKey(lone));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_not_saved_over_and_the_changes_go_over_it_once_it_can_be()
    {
        var good = Encoding.UTF8.GetBytes("{\"format\":1,\"entries\":{\"kept\":{\"int\":5}}}");
        File.WriteAllBytes(PrefsFile, good);
        var prefs = NewPreferences();
        using var console = EngineConsole.Capture();
        using (new FileStream(PrefsFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Equal(0, prefs.GetInt("kept"));
            prefs.SetInt("new", 1);
            Assert.Throws<IOException>(prefs.Save);
        }
        Assert.Equal(good, File.ReadAllBytes(PrefsFile));
        Assert.Contains(console.OfKind(ConsoleEntryKind.Error), e => e.Message.Contains("cannot read", StringComparison.Ordinal));

        prefs.Save();

        var reread = NewPreferences();
        Assert.Equal((5, 1), (reread.GetInt("kept"), reread.GetInt("new")));
        Assert.Equal(5, prefs.GetInt("kept"));
    }

    [Fact]
    public void A_device_id_that_cannot_be_read_is_not_replaced()
    {
        var data = _temp.File("data");
        Directory.CreateDirectory(data);
        var idFile = Path.Combine(data, SystemInfo.DeviceIdFileName);
        File.WriteAllText(idFile, "0123456789abcdef0123456789abcdef");
        using var console = EngineConsole.Capture();
        string thisRun;
        using (new FileStream(idFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            thisRun = new SystemInfo(new EngineSettings(), () => data).DeviceUniqueIdentifier;

        Assert.NotEqual("0123456789abcdef0123456789abcdef", thisRun);
        Assert.Equal("0123456789abcdef0123456789abcdef", File.ReadAllText(idFile));
        Assert.Equal("0123456789abcdef0123456789abcdef", new SystemInfo(new EngineSettings(), () => data).DeviceUniqueIdentifier);
    }

    [Fact]
    public void A_data_folder_that_is_a_regular_file_is_reported_by_the_stores_instead_of_thrown_past_them()
    {
        var notAFolder = _temp.File("data");
        File.WriteAllText(notAFolder, "x");
        using var host = _temp.Host();
        using var console = EngineConsole.Capture();

        Assert.Equal(3, host.Context.Preferences.GetInt("missing", 3));
        Assert.Matches("^[0-9a-f]{32}$", host.Context.SystemInfo.DeviceUniqueIdentifier);
        host.Context.Preferences.SetInt("x", 1);
        Assert.Throws<IOException>(host.Context.Preferences.Save);
        Assert.Equal("x", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void One_instance_at_a_time_holds_a_data_folder()
    {
        var folder = _temp.File("held");
        using (var first = DataFolderLock.Acquire(folder))
        {
            var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
            Assert.Contains("in use by another running instance", refused.Message, StringComparison.Ordinal);
        }
        using var again = DataFolderLock.Acquire(folder);
        Assert.Equal(Path.GetFullPath(folder), again.Folder);
    }

    [Fact]
    public void A_data_folder_that_is_a_regular_file_cannot_be_held()
    {
        var file = _temp.File("plain");
        File.WriteAllText(file, "x");

        var refused = Assert.Throws<DataFolderUnusableException>(() => DataFolderLock.Acquire(file));

        Assert.Equal($"the data folder \"{file}\" cannot be used: it is a file, not a folder", refused.Message);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_unfinished_write_counts_as_discarded_only_once_it_is_gone(bool deleteFails, bool discarded)
    {
        var path = _temp.File("state.bin");
        File.WriteAllBytes(AtomicFile.TempPathFor(path), [1, 2]);
        using var console = EngineConsole.Capture();

        Assert.Equal(discarded, AtomicFile.DiscardUnfinishedWrite(path, p =>
        {
            if (deleteFails)
                throw new UnauthorizedAccessException("in use");
            File.Delete(p);
        }));

        Assert.Equal(deleteFails, File.Exists(AtomicFile.TempPathFor(path)));
        var warnings = console.OfKind(ConsoleEntryKind.Warning).Select(w => w.Message).ToList();
        if (deleteFails)
            Assert.Equal([$"[Files] \"{AtomicFile.TempPathFor(path)}\" cannot be deleted and is left: in use"], warnings);
        else
            Assert.Empty(warnings);
    }
}
