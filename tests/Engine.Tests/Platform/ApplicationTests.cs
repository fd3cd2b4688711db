using System.Globalization;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;
using Novaro.Engine.Platform;

namespace Novaro.Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Quit_stops_stepping_after_the_frame_and_raises_quitting_once()
    {
        var quitting = 0;
        var frames = 0;
        using (var host = _temp.Host())
        {
            var app = host.Context.Application;
            app.Quitting += () => quitting++;
            host.Context.Loop.AddStep(FrameStage.Update, "count", () =>
            {
                if (++frames == 3)
                    app.Quit();
            });

            host.Step(10);

            Assert.Equal(3, frames);
            Assert.True(app.IsQuitting);
            Assert.Equal(1, quitting);
            app.Quit();
        }
        Assert.Equal(1, quitting);
    }

    [Fact]
    public void Shutting_down_without_quit_still_raises_quitting()
    {
        var quitting = 0;
        using (var host = _temp.Host())
            host.Context.Application.Quitting += () => quitting++;
        Assert.Equal(1, quitting);
    }

    [Theory]
    [InlineData("https://example.test/page?a=1")]
    [InlineData("http://127.0.0.1:8080/install")]
    [InlineData("itms-services://?action=download-manifest&url=https://cdn.example.test/manifest.plist")]
    public void Open_url_records_http_https_and_itms_services_links(string url)
    {
        using var host = _temp.Host();
        Assert.True(host.Context.Application.OpenUrl(url));
        Assert.Equal([url], host.Context.Application.OpenedUrls);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.test/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("not a link")]
    [InlineData("http://")]
    public void Open_url_refuses_other_links_with_a_warning(string url)
    {
        using var host = _temp.Host();
        using var capture = EngineConsole.Capture();
        Assert.False(host.Context.Application.OpenUrl(url));
        Assert.Empty(host.Context.Application.OpenedUrls);
        Assert.Contains(capture.OfKind(ConsoleEntryKind.Warning), e => e.Message.Contains("refused to open a link"));
    }

    [Fact]
    public void Reachability_starts_from_the_settings_and_can_change_at_run_time()
    {
        using var host = _temp.Host(s => s.Reachability = InternetReachability.NotReachable);
        var app = host.Context.Application;
        Assert.Equal(InternetReachability.NotReachable, app.InternetReachability);
        app.InternetReachability = InternetReachability.ViaCarrierData;
        Assert.Equal(InternetReachability.ViaCarrierData, app.InternetReachability);
    }

    [Fact]
    public void Focus_and_pause_notify_only_on_change_and_a_throwing_handler_does_not_stop_the_rest()
    {
        using var host = _temp.Host();
        var app = host.Context.Application;
        var seen = new List<string>();
        app.FocusChanged += _ => throw new InvalidOperationException("bad handler");
        app.FocusChanged += f => seen.Add($"focus {f}");
        app.PauseChanged += p => seen.Add($"pause {p}");
        app.LowMemory += () => seen.Add("low memory");
        using var capture = EngineConsole.Capture();

        app.NotifyFocus(true); // already focused
        app.NotifyFocus(false);
        app.NotifyPause(true);
        app.NotifyPause(true);
        app.NotifyPause(false);
        app.NotifyLowMemory();

        Assert.Equal(["focus False", "pause True", "pause False", "low memory"], seen);
        Assert.Contains(capture.OfKind(ConsoleEntryKind.Exception), e => e.Message.Contains("bad handler"));
    }

    [Theory]
    [InlineData("en-US", Language.English, 10)]
    [InlineData("ja-JP", Language.Japanese, 22)]
    [InlineData("zh", Language.Chinese, 6)]
    [InlineData("zh-CN", Language.ChineseSimplified, 40)]
    [InlineData("zh-Hans-HK", Language.ChineseSimplified, 40)]
    [InlineData("zh-TW", Language.ChineseTraditional, 41)]
    [InlineData("zh-Hant", Language.ChineseTraditional, 41)]
    [InlineData("fr-FR", Language.Unknown, 43)]
    [InlineData("", Language.Unknown, 43)]
    public void Culture_names_map_to_system_languages_with_fixed_numbers(string culture, Language expected, int number)
    {
        Assert.Equal(expected, Application.LanguageOf(culture));
        Assert.Equal(number, (int)expected);
    }

    [Fact]
    public void The_system_language_follows_the_current_ui_culture()
    {
        using var host = _temp.Host();
        var previous = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo("ja-JP");
            Assert.Equal(Language.Japanese, host.Context.Application.SystemLanguage);
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            Assert.Equal(Language.Unknown, host.Context.Application.SystemLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = previous;
        }
    }

    [Fact]
    public void Identity_platform_and_folders_come_from_the_settings()
    {
        using var host = _temp.Host(s => s.ApplicationVersion = "1.2.3");
        var app = host.Context.Application;
        Assert.Equal("com.novaro.client", app.Identifier);
        Assert.Equal("1.2.3", app.Version);
        Assert.Equal(OperatingSystem.IsWindows() ? DevicePlatform.WindowsDesktop
            : OperatingSystem.IsMacOS() ? DevicePlatform.MacDesktop : DevicePlatform.LinuxDesktop, app.Platform);

        Assert.False(Directory.Exists(_temp.File("data")));
        Assert.Equal(_temp.File("data"), app.DataFolder);
        Assert.True(Directory.Exists(_temp.File("data")));
        Assert.Equal(_temp.File("resources"), app.Resources.Folder);
    }
}
