/*
 * Checks the table-driven command line parser with a three-entry table: a flag, a switch with a
 * value, and a switch for development builds only. Parse takes the environment as a lookup
 * function, so the tests pass their own and leave the process's variables alone. Refusals are
 * compared by their whole message, so any change of wording has to be made here too.
 */
using Novaro.Engine.Hosting;

namespace Novaro.Engine.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// A null value name makes the option a flag that takes no value; the third argument names the
    /// environment variable, and null there means it has none.
    /// </summary>
    private static readonly CommandLineOption s_flag = new("--quiet", null, "TEST_QUIET", false, "say less");
    private static readonly CommandLineOption s_value = new("--level", "N", "TEST_LEVEL", false, "how much");
    private static readonly CommandLineOption s_development = new("--server", "URL", null, true, "where to go");
    private static readonly CommandLineOption[] s_table = [s_flag, s_value, s_development];

    /// <summary>
    /// The boolean says whether the build is a development one. A switch that follows --level is
    /// not taken as its value, and even an empty value after = is refused for a flag. The last row
    /// lacks its URL as well, yet the release-build refusal comes first.
    /// </summary>
    public static TheoryData<string[], bool, string> Refused => new()
    {
        { ["--quiet=no"], true, "--quiet takes no value" },
        { ["--quiet="], true, "--quiet takes no value" },
        { ["--level"], true, "--level needs a value (--level N)" },
        { ["--level", "--quiet"], true, "--level needs a value (--level N)" },
        { ["--level", " "], true, "--level needs a value that is not empty (--level N)" },
        { ["--loud"], true, "unknown switch \"--loud\"" },
        { ["3"], true, "unexpected argument \"3\" (every value follows its switch)" },
        { ["--server", "http://x"], false, "--server is for development builds only; a release build uses its built-in settings" },
        { ["--server"], false, "--server is for development builds only; a release build uses its built-in settings" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void The_table_refuses_what_it_does_not_hold(string[] args, bool developmentBuild, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => CommandLine.Parse(s_table, args, _ => null, developmentBuild));
        Assert.Equal(message, ex.Message);
    }

    [Theory]
    [InlineData(new string[0], null, null, false, null)]
    [InlineData(new string[0], "1", "7", true, "7")]
    [InlineData(new string[0], "true", null, true, null)]
    [InlineData(new string[0], "yes", null, false, null)] // only 1 or true turn a flag on from the environment
    [InlineData(new[] { "--quiet", "--level=2" }, null, "7", true, "2")] // the command line wins
    [InlineData(new[] { "--level", "2", "--level", "3" }, null, null, false, "3")] // the last one wins
    public void Values_come_from_the_command_line_then_the_environment(string[] args, string? quiet, string? level, bool quietOn, string? levelValue)
    {
        var values = CommandLine.Parse(s_table, args, name => name switch { "TEST_QUIET" => quiet, "TEST_LEVEL" => level, _ => null });

        // Flag already takes the environment into account, whereas a value is looked up in two
        // steps: the argument first, then the environment if the argument is null. With --level=2
        // and 7 in the environment the result is 2.
        Assert.Equal((quietOn, levelValue), (values.Flag(s_flag), values.Argument(s_value.Name) ?? values.Environment(s_value)));
    }

    [Fact]
    public void The_usage_line_is_made_from_the_table()
    {
        Assert.Equal("usage: tool [--quiet] [--level N] [--server URL]", CommandLine.Usage("tool", s_table));
        // A release build leaves the development-only switch out of the usage line, matching its
        // refusal by Parse.
        Assert.Equal("usage: tool [--quiet] [--level N]", CommandLine.Usage("tool", s_table, developmentBuild: false));
    }
}
