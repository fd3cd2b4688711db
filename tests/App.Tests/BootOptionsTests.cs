namespace Novaro.App.Tests;

public sealed class BootOptionsTests
{
    [Theory]
    [InlineData("--skip-logos")]
    [InlineData("--answer-popups")]
    public void A_release_build_refuses_the_development_switches(string flag)
    {
        var ex = Assert.Throws<ArgumentException>(() => BootOptions.Parse([flag], out _, developmentBuild: false));
        Assert.Equal($"{flag} is for development builds only; a release build uses its built-in settings", ex.Message);
    }

    [Fact]
    public void A_development_build_takes_the_logo_skip_and_leaves_the_engine_its_switches()
    {
        var options = BootOptions.Parse(["--skip-logos", "--frames", "3", "--fixed-step"], out var rest, developmentBuild: true);

        Assert.True(options.SkipLogos);
        Assert.Equal(["--frames", "3", "--fixed-step"], rest);
    }
}
