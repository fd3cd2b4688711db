using static Novaro.App.Tests.AppProcess;

namespace Novaro.App.Tests;

public sealed class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_of_30_frames_exits_0_and_says_what_it_did()
    {
        var result = AppProcess.Run(["--headless", "--frames", "30"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.DoesNotContain("Exception", result.Errors);
        Assert.Contains("[Headless] running on the real clock at 60 frames per second, for 30 frames", result.Output);
        Assert.Matches(@"\[Headless\] stopped after 30 frames in [0-9.]+ s \([0-9.]+ frames per second\): frame limit", result.Output);
    }

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    public void A_stop_signal_shuts_down_in_order_and_exits_0(string signal, string reason)
    {
        // The app starts with SIGINT at its default disposition, whatever the test runner inherited.
        var result = AppProcess.RunAndSignal(["--headless"], Running, [signal]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Matches($@"\[Headless\] stopped after [0-9]+ frames in [0-9.]+ s \([0-9.]+ frames per second\): {reason}", result.Output);
    }

    [Fact]
    public void Started_with_SIGINT_ignored_the_app_keeps_ignoring_it_and_still_stops_on_SIGTERM()
    {
        // SIGINT goes first: were it handled, its stop would win and name itself as the reason.
        var result = AppProcess.RunAndSignal(["--headless"], Running, ["INT", "TERM"], ignoreInterrupt: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.DoesNotContain("SIGINT", result.Output);
        Assert.Matches(@"\[Headless\] stopped after [0-9]+ frames in [0-9.]+ s \([0-9.]+ frames per second\): SIGTERM", result.Output);
    }

    private static bool Running(string line) => line.StartsWith("[Headless] running", StringComparison.Ordinal);

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value (--frames N)")]
    [InlineData(new[] { "--frames", "-1" }, "--frames takes a number of at least 0")]
    [InlineData(new[] { "--frame", "10" }, "unknown switch \"--frame\"")]
    [InlineData(new[] { "--headles" }, "unknown switch \"--headles\"")]
    [InlineData(new[] { "--data", "--headless" }, "--data needs a value (--data DIR)")]
    [InlineData(new[] { "--data", "" }, "--data needs a value that is not empty (--data DIR)")]
    public void A_bad_command_line_exits_2_with_the_error_and_a_usage_line(string[] args, string message)
    {
        var result = AppProcess.Run(args);

        Assert.Equal(2, result.ExitCode);
        Assert.Equal([message, Novaro.Engine.Hosting.EngineSettings.Usage, BootOptions.Usage], result.Errors.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("", "--screenshot needs a value that is not empty")]
    [InlineData("shot.bmp", "must end in .png")]
    [InlineData("Novaro.App.dll/shot.png", "which is a file")]
    public void A_screenshot_that_cannot_be_written_is_refused_before_the_run(string path, string message)
    {
        var result = AppProcess.Run(["--frames", "1", "--screenshot=" + path]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Errors);
        Assert.DoesNotContain("   at ", result.Errors);
    }

    [Fact]
    public void A_screenshot_is_ignored_with_a_warning_when_headless()
    {
        var result = AppProcess.Run(["--headless", "--frames", "1", "--screenshot", "x.png"]);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--screenshot is ignored with --headless", result.Errors);
    }

    [Fact]
    public void A_second_instance_on_the_same_data_folder_says_so_and_exits_3()
    {
        var folder = Directory.CreateTempSubdirectory("novaro-app-").FullName;
        try
        {
            Result result;
            using (Novaro.Engine.Platform.DataFolderLock.Acquire(folder))
                result = AppProcess.Run(["--headless", "--frames", "1", "--data", folder]);

            Assert.Equal(3, result.ExitCode);
            Assert.Equal($"[App] the data folder \"{folder}\" is in use by another running instance; close it, or give this one its own folder with --data DIR",
                result.Errors.Trim());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_data_folder_that_is_a_regular_file_is_one_clear_line_and_exit_4()
    {
        var file = Path.GetTempFileName();
        try
        {
            var result = AppProcess.Run(["--headless", "--frames", "1", "--data", file]);

            Assert.Equal(4, result.ExitCode);
            Assert.Equal($"[App] the data folder \"{file}\" cannot be used: it is a file, not a folder", result.Errors.Trim());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Without_a_display_the_window_mode_fails_with_a_message_instead_of_crashing()
    {
        var result = AppProcess.Run(["--frames", "1"],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("no display", result.Errors);
    }
}
