/*
 * Runs the launcher in two ways. One test steps a headless host inside the test process and
 * gathers the texts drawn in each frame; the others start the app as a separate process through
 * AppProcess and judge its exit code and output. Both the in-process run and the time-out run last
 * 1020 frames, long enough to pass the preparation's time-out.
 */
using System.Globalization;
using Corvane;
using Novaro.App.Launcher;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro.App.Tests;

public sealed class LauncherTests
{
    [Fact]
    public void The_launcher_runs_logo_notice_and_preparation_and_its_panel_never_shows_a_bad_percentage()
    {
        using var host = new HeadlessHost(new EngineSettings { WindowWidth = 1280, WindowHeight = 720 });
        using var console = EngineConsole.Capture();
        using var scene = LauncherScene.Create(host.Context);
        var percentages = new List<string>();
        var texts = new HashSet<string>();
        for (var frame = 0; frame < 60 * 17; frame++)
        {
            host.Step();
            // Texts are gathered frame by frame because the logo, the notice and the preparation
            // follow one another, so the last frame alone would not hold them all.
            foreach (var text in host.LastFrame.Where(c => c.Text is not null).Select(c => c.Text!))
            {
                texts.Add(text);
                if (text.EndsWith('%'))
                    percentages.Add(text);
            }
        }

        Assert.Contains("NOVARO", texts);
        Assert.Contains(LauncherScreen.k_Notice.Split('\n')[0], texts);
        Assert.Contains("游戏准备中，请等待", texts);
        Assert.Contains(LauncherPrepareProcedure.k_TimeoutTip, texts);
        // Assert.All passes on an empty list, so without this line a panel that never drew a
        // percentage would pass too.
        Assert.NotEmpty(percentages);
        Assert.All(percentages, p =>
        {
            Assert.DoesNotContain("NaN", p, StringComparison.Ordinal);
            Assert.InRange(double.Parse(p.TrimEnd('%'), CultureInfo.InvariantCulture), 0, 100);
        });
        var launcher = GameLuncher.Instance!;
        // After the time-out the launcher must still be in the preparation procedure, not have
        // moved on.
        Assert.IsType<LauncherPrepareProcedure>(launcher.GameLauncherManager!.ProcedureFsm!.CurrentState);
    }

    [Fact]
    public void The_launcher_switch_starts_the_launcher_instead_of_the_boot_chain()
    {
        var result = AppProcess.Run(["--launcher", "--headless", "--frames", "30"]);
        Assert.Equal(0, result.ExitCode);
        // Both streams are searched, so the test does not depend on which one carries the log
        // line.
        Assert.Contains("ProcedureBase.OnEnter Corvane.LauncherStartLogo", result.Output + result.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_expected_preparation_time_out_is_one_line_on_standard_error()
    {
        // The preparation gives up after 10 s of the paced clock; 17 s of frames see it through.
        var result = AppProcess.Run(["--launcher", "--headless", "--frames", "1020"]);
        Assert.Equal(0, result.ExitCode);
        // Single fails on no match as well as on two, so the message must appear, and on one line
        // only. The next check looks for the indented "at" that starts each .NET stack trace line.
        Assert.Single(result.Errors.Split('\n'), l => l.Contains("the preparation did not finish in time", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", result.Errors, StringComparison.Ordinal);
    }
}
