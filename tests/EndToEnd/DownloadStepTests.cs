/*
 * Calls the static step methods of DownloadRes_InitTask and ComponentInit_InitTask directly, in
 * process, and checks what each one returns, logs or asks the player. Steps that wait run against
 * a HeadlessHost: the test starts the task, steps the host's frames, reads InitUI.CurrentPopup
 * and, where needed, answers it. AppConfig.appConfig and DownloadRes_InitTask.FreeStorageBytes are
 * static, so a test that changes one saves the old value first and puts it back in a finally
 * block; a new test that touches them must do the same.
 */
using Corvane;
using Novaro.Engine.Hosting;

namespace Novaro.EndToEnd.Tests;

/// <summary>The boot steps' decisions on their own: the version gate, the content path, the override file, the network wait, the storage rules and the language choice.</summary>
public sealed class DownloadStepTests
{
    /// <summary>
    /// The third number does not count: for app 1.2.0, content 1.2.9 needs no newer app and 1.3.0
    /// does.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.3.0", true)]
    [InlineData("1.2.0", "1.2.9", false)]
    [InlineData("2.0.0", "1.5.0", false)] // a lower major wins over a higher minor
    [InlineData("1.2.0", "2.0.0", true)]
    [InlineData("1.2.0", "1.1.9", false)]
    [InlineData("1.2.5", "1.2.0", false)]
    public void The_version_gate_compares_major_then_minor(string app, string content, bool update) =>
        Assert.Equal(update, DownloadRes_InitTask.NeedsNewerApp(new Version(app), new Version(content)));

    [Theory]
    [InlineData("""{"code":0,"data":{"url":"/main"}}""", "/main")]
    [InlineData("""{"code":0,"data":{"url":"/content/v2"}}""", "/content/v2")]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("not json", null)]
    [InlineData("""{"code":0}""", null)]
    [InlineData("""{"code":0,"data":{"url":""}}""", null)]
    [InlineData("""{"code":0,"data":{"url":"main"}}""", null)]
    [InlineData("""{"code":0,"data":{"url":"/../secret"}}""", null)]
    [InlineData("""{"code":0,"data":{"url":"//evil.example/x"}}""", null)]
    [InlineData("""{"code":0,"data":{"url":"http://evil.example/x"}}""", null)]
    [InlineData("""{"code":0,"data":{"url":"/main@evil.example"}}""", null)]
    public void The_content_path_is_taken_only_from_a_reply_that_parses_and_only_when_it_is_a_plain_path(string? reply, string? expected)
    {
        Assert.Equal(expected, DownloadRes_InitTask.ParseContentPath(reply, out var why));
        // The reason is filled exactly when the path is null, so a missing reply has to be
        // explained as well as a malformed one.
        Assert.Equal(expected is null, why.Length > 0);
    }

    /// <summary>
    /// The channel is judged as well as the text: the same address is taken in Default and ignored
    /// in Release_Windows. Spaces and the line break around the address are trimmed.
    /// </summary>
    [Theory]
    [InlineData("Default", "  http://127.0.0.1:9/cdn/main \n", "http://127.0.0.1:9/cdn/main", null)]
    [InlineData("Default", "file:///etc", null, "holds no http or https address")]
    [InlineData("Release_Windows", "http://127.0.0.1:9/cdn/main", null, "is ignored outside developer channels")]
    [InlineData("No_Such_Channel", "http://127.0.0.1:9/cdn/main", null, "is ignored: the build's channel is unknown")]
    public void The_local_content_override_counts_only_in_developer_channels_and_only_as_a_web_address(string channel, string text, string? expected, string? why)
    {
        // Channels are looked up among the loaded assemblies: make sure the one declaring Release_Windows is.
        Assert.NotNull(typeof(Corvane.ReleaseWindows_AppChannel).Assembly);
        using var host = new HeadlessHost();
        var saved = new AppConfig();
        // Copy overwrites the shared config in place, so its values are copied out here; keeping
        // only a reference would restore nothing.
        saved.Copy(AppConfig.appConfig);
        var file = Path.Combine(host.Context.Application.DataFolder, DownloadRes_InitTask.LocalCdnFile);
        try
        {
            AppConfig.appConfig.Copy(AppConfig.FromJson($$"""{"channelName": "{{channel}}"}"""));
            File.WriteAllText(file, text);
            using var console = Novaro.Engine.Diagnostics.EngineConsole.Capture();
            Assert.Equal(expected, DownloadRes_InitTask.ReadLocalCdn());
            var warnings = console.OfKind(Novaro.Engine.Diagnostics.ConsoleEntryKind.Warning).Select(w => w.Message).ToList();
            if (why is null)
                Assert.Empty(warnings);
            else
                Assert.Contains(why, Assert.Single(warnings), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
            AppConfig.appConfig.Copy(saved);
        }
    }

    [Fact]
    public void Without_a_network_the_popup_repeats_and_the_wait_ends_once_the_network_is_back()
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        host.Context.Application.InternetReachability = InternetReachability.NotReachable;
        var wait = DownloadRes_InitTask.NetworkCheck(ui);

        // Answering true while still offline does not end the wait: five frames later it is
        // pending, and the next round finds the popup up again.
        for (var round = 0; round < 2; round++)
        {
            host.RunUntil(() => ui.CurrentPopup is not null, 200);
            Assert.Equal("network/noconnect", ui.CurrentPopup);
            Assert.True(ui.Answer(true));
            host.Step(5);
            Assert.False(wait.IsCompleted);
        }

        host.RunUntil(() => ui.CurrentPopup is not null, 200);
        // The network returns while the third popup is still open. Even the answer false then lets
        // the wait end, and the history of three shows that no fourth popup came.
        host.Context.Application.InternetReachability = InternetReachability.ViaLocalArea;
        ui.Answer(false);
        host.RunUntil(() => wait.IsCompleted, 200);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(["network/noconnect", "network/noconnect", "network/noconnect"], ui.PopupHistory);
    }

    /// <summary>Runs <paramref name="test"/> on a fresh boot screen with the download step seeing <paramref name="free"/> free bytes.</summary>
    private static void WithFreeSpace(long free, Action<HeadlessHost, InitUI> test)
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        var saved = DownloadRes_InitTask.FreeStorageBytes;
        // The free-space probe is replaced for the whole process, so the test body must do its
        // stepping before it returns; after that the saved probe is back.
        DownloadRes_InitTask.FreeStorageBytes = () => free;
        try
        {
            test(host, ui);
        }
        finally
        {
            DownloadRes_InitTask.FreeStorageBytes = saved;
        }
    }

    [Theory]
    [InlineData(5000, 5000, true)] // equal is not enough
    [InlineData(5001, 5000, false)]
    public void The_storage_check_asks_for_more_free_bytes_than_the_download_needs(long free, long need, bool popup) =>
        WithFreeSpace(free, (host, ui) =>
        {
            var check = DownloadRes_InitTask.CheckStorageBeforeDownload(need, ui);
            host.Step(1);
            Assert.Equal(popup ? "loading/run_out_of_memory" : null, ui.CurrentPopup);
            // While the popup is up the check has not completed, which holds back code that awaits
            // it; with room enough it is done after one step.
            Assert.Equal(!popup, check.IsCompletedSuccessfully);
        });

    /// <summary>
    /// The limit is 20,971,520 bytes. With exactly that much free the failure counts as a network
    /// problem and 100101 is tracked; one byte less gives the storage popup and tracks nothing.
    /// </summary>
    [Theory]
    [InlineData(20L * 1024 * 1024, "login/downloadErrorAndCheckNet", true)]
    [InlineData(20L * 1024 * 1024 - 1, "loading/run_out_of_memory", false)]
    public void A_failed_download_is_blamed_on_storage_below_20_MiB_free(long free, string popup, bool reported) =>
        WithFreeSpace(free, (host, ui) =>
        {
            // Tracked may already hold entries from earlier tests, so only those added after this
            // count are compared.
            var before = BootHooks.Tracked.Count;
            _ = DownloadRes_InitTask.AfterFailedAttempt(ui);
            host.Step(1);
            Assert.Equal(popup, ui.CurrentPopup);
            Assert.Equal(reported ? [100101] : [], BootHooks.Tracked.Skip(before));
        });

    [Theory]
    [InlineData(-1)] // a first run with one language takes it
    [InlineData((int)Novaro.Engine.Platform.Language.Japanese)] // no longer supported: replaced by the default
    [InlineData((int)Novaro.Engine.Platform.Language.English)]
    public async Task The_language_is_the_stored_one_while_it_is_supported_else_the_default_and_it_is_stored(int stored)
    {
        using var host = new HeadlessHost();
        var ui = InitUI.Create(host.Context);
        var saved = new AppConfig();
        saved.Copy(AppConfig.appConfig);
        var preferences = host.Context.Preferences;
        try
        {
            AppConfig.appConfig.Copy(AppConfig.FromJson("""{"channelName": "Default", "supportLanguages": ["English"], "defaultLang": "English"}"""));
            // -1 stands for no stored choice: the key is removed, not set to -1.
            if (stored == -1)
                preferences.DeleteKey(ComponentInit_InitTask.LanguageKey);
            else
                preferences.SetInt(ComponentInit_InitTask.LanguageKey, stored);
            var choice = ComponentInit_InitTask.ChooseLanguage(ui);
            await host.RunUntil(() => choice.IsCompleted, 10);
            Assert.Equal(Novaro.Engine.Platform.Language.English, await choice);
            // The fallback of -1 makes this fail if nothing was written, so the run that began
            // without the key must store English too.
            Assert.Equal((int)Novaro.Engine.Platform.Language.English, preferences.GetInt(ComponentInit_InitTask.LanguageKey, -1));
        }
        finally
        {
            preferences.DeleteKey(ComponentInit_InitTask.LanguageKey);
            AppConfig.appConfig.Copy(saved);
        }
    }
}
