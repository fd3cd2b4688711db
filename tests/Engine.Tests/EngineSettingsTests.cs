/*
 * Checks how engine settings are read from switches and environment variables, and how a
 * screenshot path is tested before a run. The environment is passed in as a function, so each case
 * controls exactly which variables exist. Bad switches throw with an exact message, while a bad
 * frame count in the environment is just ignored. The screenshot check touches the disk and
 * therefore works in a temporary folder.
 */
using Novaro.Engine.Hosting;
using Novaro.Engine.Tests.Platform;

namespace Novaro.Engine.Tests;

public sealed class EngineSettingsTests
{
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("30", null, 30)]
    [InlineData("-5", null, null)] // a negative count from the environment is ignored, like an unparsable one
    [InlineData("abc", null, null)]
    [InlineData("30", "12", 12)] // the command line wins
    public void The_frame_count_comes_from_the_command_line_then_the_environment(string? fromEnvironment, string? fromArgs, int? expected)
    {
        string[] args = fromArgs is null ? [] : ["--frames", fromArgs];
        var settings = EngineSettings.FromEnvironment(args, name => name == "NOVARO_FRAMES" ? fromEnvironment : null);
        Assert.Equal(expected, settings.Frames);
    }

    /// <summary>
    /// The value of --frames has its own rules. -1 is taken as a value and refused for its range,
    /// not mistaken for a switch; +3 is refused as not a whole number; and 99999999999 exceeds the
    /// largest int, 2147483647, so it gets the upper-limit message instead of wrapping round.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--frame", "10"], "unknown switch \"--frame\"" },
        { ["--headles"], "unknown switch \"--headles\"" },
        { ["-h"], "unknown switch \"-h\"" },
        { ["10"], "unexpected argument \"10\" (every value follows its switch)" },
        { ["--frames"], "--frames needs a value (--frames N)" },
        { ["--data", "--headless"], "--data needs a value (--data DIR)" },
        { ["--data", ""], "--data needs a value that is not empty (--data DIR)" },
        { ["--data="], "--data needs a value that is not empty (--data DIR)" },
        { ["--screenshot", ""], "--screenshot needs a value that is not empty (--screenshot FILE.png)" },
        { ["--frames", "-1"], "--frames takes a number of at least 0" },
        { ["--frames", "ten"], "--frames takes a whole number of frames, not \"ten\"" },
        { ["--frames", "99999999999"], "--frames takes a number of at most 2147483647" },
        { ["--frames", "+3"], "--frames takes a whole number of frames, not \"+3\"" },
        { ["--headless=yes"], "--headless takes no value" },
        { ["--fixed-step=1"], "--fixed-step takes no value" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void The_command_line_refuses_what_it_cannot_honour(string[] args, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => EngineSettings.FromEnvironment(args, _ => null));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void Values_follow_their_switch_or_an_equals_sign()
    {
        // Both forms, --frames=5 and --data d, can be mixed in one command line. --offline takes
        // no value and shows up as a reachability of NotReachable.
        var s = EngineSettings.FromEnvironment(["--frames=5", "--data", "d", "--headless", "--screenshot=x.png", "--offline", "--resources", "r", "--fixed-step"], _ => null);

        Assert.Equal((5, "d", true, "x.png", InternetReachability.NotReachable, "r", true),
            (s.Frames, s.DataFolder, s.Headless, s.ScreenshotPath, s.Reachability, s.ResourcesFolder, s.FixedStep));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("0", false)]
    public void The_fixed_step_can_come_from_the_environment(string? value, bool expected) =>
        Assert.Equal(expected, EngineSettings.FromEnvironment([], name => name == "NOVARO_FIXED_STEP" ? value : null).FixedStep);

    /// <summary>
    /// A null problem means the path is accepted: the extension is compared without regard to case,
    /// and missing parent folders are no obstacle. Otherwise the text is a part of the expected
    /// message.
    /// </summary>
    [Theory]
    [InlineData("shot.png", null)]
    [InlineData("new/deeper/shot.PNG", null)]
    [InlineData("shot.jpg", "must end in .png")]
    [InlineData("file/shot.png", "which is a file")]
    [InlineData("folder.png", "is a folder")]
    public void A_screenshot_path_is_checked_before_the_run(string relative, string? problem)
    {
        using var temp = new TempFolder();
        // These two entries set up the clashes: "file" is a file where a case needs a folder, and
        // "folder.png" is a folder where a case needs a file.
        File.WriteAllText(temp.File("file"), "x");
        Directory.CreateDirectory(temp.File("folder.png"));
        var settings = new EngineSettings { ScreenshotPath = temp.File(relative) };

        var found = settings.ScreenshotProblem();

        if (problem is null)
        {
            Assert.Null(found);
            // The check may leave no probe file behind. GetFiles throws if the folder is missing,
            // so for "new/deeper" this also requires that the check created it.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(temp.File(relative))!, ".screenshot-probe-*"));
        }
        else
        {
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }
}
