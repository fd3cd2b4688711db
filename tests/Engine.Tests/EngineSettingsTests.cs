using Novaro.Engine.Hosting;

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

    [Fact]
    public void A_negative_frame_count_on_the_command_line_is_refused()
    {
        var ex = Assert.Throws<ArgumentException>(() => EngineSettings.FromEnvironment(["--frames", "-1"], _ => null));
        Assert.Equal("--frames takes a number of at least 0", ex.Message);
    }
}
