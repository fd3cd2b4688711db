/*
 * Checks how command line values reach their two readers, BootOptions and EngineSettings, and that
 * a parse told it is not a development build refuses development switches. It works in process,
 * without starting the app.
 */
using Novaro.Engine.Hosting;

namespace Novaro.App.Tests;

public sealed class BootOptionsTests
{
    [Theory]
    [InlineData("--skip-logos")]
    [InlineData("--answer-popups")]
    public void A_release_build_refuses_the_development_switches(string flag)
    {
        var ex = Assert.Throws<ArgumentException>(() => CommandLine.Parse(Program.Options, [flag], _ => null, developmentBuild: false));
        Assert.Equal($"{flag} is for development builds only; a release build uses its built-in settings", ex.Message);
    }

    [Fact]
    public void One_command_line_gives_the_boot_its_switches_and_the_engine_its_own()
    {
        var values = CommandLine.Parse(Program.Options, ["--skip-logos", "--frames", "3", "--fixed-step", "--language", "zh", "--free-space=7"], _ => null);

        var boot = BootOptions.FromCommandLine(values, noWindow: true).Boot;
        var engine = EngineSettings.FromCommandLine(values);

        // "zh" arrives as ChineseSimplified and "--free-space=7" as 7 free bytes. No switch here
        // names PickerUnanswerable; the other input is noWindow.
        Assert.Equal((true, true, Novaro.Engine.Platform.Language.ChineseSimplified, 7L, false, false),
            (boot.SkipLogos, boot.PickerUnanswerable, boot.PresetLanguage, boot.Storage.FreeBytes(), boot.AnswerPopups, boot.Unattended));
        Assert.Equal((3, true), (engine.Frames, engine.FixedStep));
    }
}
