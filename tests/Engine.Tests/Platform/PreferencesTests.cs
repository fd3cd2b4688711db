using System.Globalization;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Platform;

namespace Novaro.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string DataFile(string name) => Path.Combine(_temp.File("data"), name);

    private string PrefsFile => DataFile(Preferences.FileName);

    private void WriteGoodFile()
    {
        using var host = _temp.Host();
        host.Context.Preferences.SetInt("GraphicQuality", 2);
        host.Context.Preferences.Save();
    }

    [Fact]
    public void Values_survive_a_restart_and_quitting_saves_them()
    {
        using (var host = _temp.Host())
        {
            var prefs = host.Context.Preferences;
            prefs.SetInt("GraphicQuality", 2);
            prefs.SetFloat("Setting_Volume_MainVoice", 0.35f);
            prefs.SetString("Setting_GameLanguage", "jp");
            host.Context.Application.Quit();
            Assert.True(File.Exists(PrefsFile));
            Assert.False(prefs.HasUnsavedChanges);
        }

        using (var host = _temp.Host())
        {
            var prefs = host.Context.Preferences;
            Assert.Equal(2, prefs.GetInt("GraphicQuality"));
            Assert.Equal(0.35f, prefs.GetFloat("Setting_Volume_MainVoice"));
            Assert.Equal("jp", prefs.GetString("Setting_GameLanguage"));
            prefs.SetInt("DeviceTier.Override", 1);
        } // disposing without Quit also quits, and saves

        using (var host = _temp.Host())
            Assert.Equal(1, host.Context.Preferences.GetInt("DeviceTier.Override", -1));
    }

    [Fact]
    public void A_key_answers_only_its_own_type_and_defaults_otherwise()
    {
        using var host = _temp.Host();
        var prefs = host.Context.Preferences;
        prefs.SetInt("k", 5);

        Assert.Equal(5, prefs.GetInt("k"));
        Assert.Equal("none", prefs.GetString("k", "none"));
        Assert.Equal(1.5f, prefs.GetFloat("k", 1.5f));
        Assert.Equal(-1, prefs.GetInt("missing", -1));

        prefs.SetString("k", "now text");
        Assert.Equal(0, prefs.GetInt("k"));
        Assert.True(prefs.HasKey("k"));
        prefs.DeleteKey("k");
        Assert.False(prefs.HasKey("k"));

        prefs.SetFloat("f", 1f);
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("f"));
    }

    [Fact]
    public void Floats_are_stored_culture_independently_including_non_finite_values()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // "," as decimal point where culture data exists
            using (var host = _temp.Host())
            {
                host.Context.Preferences.SetFloat("half", 0.5f);
                host.Context.Preferences.SetFloat("nan", float.NaN);
                host.Context.Preferences.SetFloat("inf", float.NegativeInfinity);
                host.Context.Preferences.Save();
            }
            var text = File.ReadAllText(PrefsFile);
            Assert.Contains("\"float\": 0.5", text);

            using var again = _temp.Host();
            Assert.Equal(0.5f, again.Context.Preferences.GetFloat("half"));
            Assert.True(float.IsNaN(again.Context.Preferences.GetFloat("nan")));
            Assert.Equal(float.NegativeInfinity, again.Context.Preferences.GetFloat("inf"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Saving_leaves_only_the_preferences_file_and_an_unchanged_store_writes_nothing()
    {
        using var host = _temp.Host();
        var prefs = host.Context.Preferences;
        prefs.Save();
        Assert.False(File.Exists(PrefsFile));

        prefs.SetString("a", "b");
        prefs.Save();
        Assert.Equal([Preferences.FileName], Directory.GetFiles(_temp.File("data")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_leftover_temp_file_from_a_torn_save_never_replaces_the_good_file()
    {
        WriteGoodFile();
        File.WriteAllText(PrefsFile + ".tmp", "{\"format\":1,\"entries\":{\"GraphicQuality\":{\"int\":0}"); // cut short mid-write
        using var capture = EngineConsole.Capture();

        using var host = _temp.Host();
        Assert.Equal(2, host.Context.Preferences.GetInt("GraphicQuality"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Contains(capture.OfKind(ConsoleEntryKind.Warning), e => e.Message.Contains("unfinished save"));
    }

    [Fact]
    public void A_truncated_file_is_kept_aside_with_a_warning_and_the_store_starts_empty()
    {
        WriteGoodFile();
        var good = File.ReadAllBytes(PrefsFile);
        File.WriteAllBytes(PrefsFile, good[..(good.Length / 2)]);
        using var capture = EngineConsole.Capture();

        using (var host = _temp.Host())
        {
            var prefs = host.Context.Preferences;
            Assert.False(prefs.HasKey("GraphicQuality"));
            Assert.Contains(capture.OfKind(ConsoleEntryKind.Warning), e => e.Message.Contains("unreadable") && e.Message.Contains(".corrupt"));
            Assert.Equal(good[..(good.Length / 2)], File.ReadAllBytes(PrefsFile + ".corrupt"));
            prefs.SetInt("GraphicQuality", 1);
        }

        using var after = _temp.Host();
        Assert.Equal(1, after.Context.Preferences.GetInt("GraphicQuality"));
    }

    [Fact]
    public void The_file_is_read_on_first_use_not_at_start_up()
    {
        using var host = _temp.Host();
        WriteGoodFileBeside(host);
        Assert.Equal(2, host.Context.Preferences.GetInt("GraphicQuality"));

        void WriteGoodFileBeside(Hosting.HeadlessHost h) =>
            File.WriteAllText(h.Context.Preferences.FilePath, "{\"format\":1,\"entries\":{\"GraphicQuality\":{\"int\":2}}}");
    }
}
