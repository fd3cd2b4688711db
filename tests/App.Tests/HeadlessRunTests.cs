/*
 * Runs the built app as a child process and checks what a user or a script sees of it: the exit
 * code, the log on standard output and the messages on standard error. The runs cover a normal
 * stop, stop signals, refused arguments and a data folder or display that cannot be used. The exit
 * codes form a contract: 0 for a clean stop, 1 without a display, 2 for bad arguments, 3 for a
 * data folder in use and 4 for one that cannot be used.
 */
using static Novaro.App.Tests.AppProcess;

namespace Novaro.App.Tests;

public sealed class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_of_30_frames_exits_0_and_says_what_it_did()
    {
        var result = AppProcess.Run(["--headless", "--frames", "30"]);
        // The exit code is checked first, with both outputs in the message, so a failed run shows
        // its cause.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.DoesNotContain("Exception", result.Errors);
        Assert.Contains("[Headless] running on the real clock at 60 frames per second, for 30 frames", result.Output);
        // Time and rate vary from run to run, so the pattern leaves them open; the frame count and
        // the stop reason are fixed.
        Assert.Matches(@"\[Headless\] stopped after 30 frames in [0-9.]+ s \([0-9.]+ frames per second\): frame limit", result.Output);
    }

    /// <summary>
    /// The signal is sent by its short name, and the app logs it with the SIG prefix as its stop
    /// reason.
    /// </summary>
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
        // A handled SIGINT would be named in the stop line, so its absence from the whole output
        // shows that it was ignored.
        Assert.DoesNotContain("SIGINT", result.Output);
        Assert.Matches(@"\[Headless\] stopped after [0-9]+ frames in [0-9.]+ s \([0-9.]+ frames per second\): SIGTERM", result.Output);
    }

    /// <summary>
    /// Signals wait for this log line, so they reach an app whose headless run has begun. Only the
    /// start is compared, because the rest of the line depends on the arguments.
    /// </summary>
    private static bool Running(string line) => line.StartsWith("[Headless] running", StringComparison.Ordinal);

    /// <summary>Command lines the client refuses before it runs, the engine's switches and the boot's alike: the
    /// arguments, the exit code, the error line, and whether the usage line follows it.</summary>
    public static TheoryData<string[], int, string, bool> BadCommandLines => new()
    {
        { ["--frames"], 2, "--frames needs a value (--frames N)", true },
        { ["--frames", "-1"], 2, "--frames takes a number of at least 0", true },
        { ["--frame", "10"], 2, "unknown switch \"--frame\"", true },
        { ["--headles"], 2, "unknown switch \"--headles\"", true },
        { ["--headless=yes"], 2, "--headless takes no value", true },
        { ["--data", "--headless"], 2, "--data needs a value (--data DIR)", true },
        { ["--data", ""], 2, "--data needs a value that is not empty (--data DIR)", true },
        { ["--headless", "--exit-after-boot=banana"], 2, "--exit-after-boot takes no value", true },
        { ["--headless", "--answer-popups=no"], 2, DevelopmentOnly("--answer-popups", "--answer-popups takes no value"), true },
        { ["--launcher=yes"], 2, "--launcher takes no value", true },
        { ["--fixed-step=1"], 2, "--fixed-step takes no value", true },
        { ["--skip-logos=no"], 2, DevelopmentOnly("--skip-logos", "--skip-logos takes no value"), true },
        { ["--exit-after-boots"], 2, "unknown switch \"--exit-after-boots\"", true },
        { ["--language"], 2, "--language needs a value (--language en|zh)", true },
        { ["--language", "fr"], 2, "--language takes en or zh, not \"fr\"", true },
        { ["--free-space", "lots"], 2, DevelopmentOnly("--free-space", "--free-space takes a byte count"), true },
        { ["--portal", "ftp://x"], 2, DevelopmentOnly("--portal", "--portal takes http or https addresses; \"ftp://x\" is not one"), true },
        { ["--portal", " "], 2, DevelopmentOnly("--portal", "--portal needs a value that is not empty (--portal URL[,URL])"), true },
        { ["--headless", "--scene", "nowhere"], 2, "unknown scene 'nowhere'; known scenes: boot, gallery, launcher", false },
    };

    /// <summary>What a release build says instead of <paramref name="message"/>: it refuses a development-only switch by name.</summary>
    private static string DevelopmentOnly(string name, string message) =>
        Define.IsDevelopmentBuild ? message : $"{name} is for development builds only; a release build uses its built-in settings";

    /// <summary>
    /// Two rows are easily confused: "--frames -1" takes -1 as the value and refuses its range,
    /// while "--data --headless" takes no switch as a value and reports a missing one. Rows for
    /// development switches expect a different message in a release build, which DevelopmentOnly
    /// chooses.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_exits_with_its_code_and_one_error(string[] args, int exitCode, string message, bool usage)
    {
        var result = AppProcess.Run(args);

        Assert.Equal(exitCode, result.ExitCode);
        // Standard error must hold exactly the message, followed by the usage line where the row
        // asks for it. Comparing all lines means that a stack trace or a second error fails the
        // test.
        Assert.Equal(usage ? [message, Program.Usage] : [message], result.Errors.TrimEnd().Split('\n'));
    }

    [Fact]
    public void The_usage_line_lists_every_switch_of_the_table()
    {
        // The text is spelled out in full, so adding, renaming or reordering a switch requires a
        // change here too.
        Assert.Equal(
            "usage: Novaro.App [--headless] [--frames N] [--screenshot FILE.png] [--data DIR] [--resources DIR] [--offline] " +
            "[--scene boot|gallery|launcher] [--fixed-step] [--launcher] [--settings FILE] [--portal URL[,URL]] [--cdn URL[,URL]] [--portal-key B64] " +
            "[--content-key B64] [--connectivity URL] [--language en|zh] [--exit-after-boot] [--answer-popups] [--free-space BYTES] [--skip-logos]",
            Program.Usage);
    }

    /// <summary>
    /// The last path works because the app runs in the test folder by default, where Novaro.App.dll
    /// is a file and so cannot be the folder of shot.png.
    /// </summary>
    [Theory]
    [InlineData("", "--screenshot needs a value that is not empty")]
    [InlineData("shot.bmp", "must end in .png")]
    [InlineData("Novaro.App.dll/shot.png", "which is a file")]
    public void A_screenshot_that_cannot_be_written_is_refused_before_the_run(string path, string message)
    {
        // The form with "=" passes the empty path as an empty value instead of a missing one.
        var result = AppProcess.Run(["--frames", "1", "--screenshot=" + path]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Errors);
        // Stack trace lines start with this text, so the refusal must be a plain message and not
        // an unhandled exception.
        Assert.DoesNotContain("   at ", result.Errors);
    }

    [Fact]
    public void A_screenshot_is_ignored_with_a_warning_when_headless()
    {
        var result = AppProcess.Run(["--headless", "--frames", "1", "--screenshot", "x.png"]);
        // Unlike the refused paths above, this is only a warning: the run goes on and exits 0.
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
            // This process plays the first instance. The child must run inside the using block,
            // while the lock is still held, or it would find the folder free.
            using (Novaro.Engine.Platform.DataFolderLock.Acquire(folder))
                result = AppProcess.Run(["--headless", "--frames", "1", "--data", folder]);

            Assert.Equal(3, result.ExitCode);
            // Apart from outer white space, this line must be the whole error output.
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
        // GetTempFileName also creates the file, so the path given as the data folder exists and
        // is a regular file.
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
        // A null value removes the variable from the child's environment, so the app finds neither
        // an X nor a Wayland display even when the tests run on a desktop.
        var result = AppProcess.Run(["--frames", "1"],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("no display", result.Errors);
    }
}
