/*
 * Checks the boot screen by the draw commands of a headless host: its texts, its colours and its
 * bar. The bar has two modes: a moving block while no progress is set, and a fill with a
 * percentage once it is. The last test checks the block's movement as a plain function of time.
 */
using Novaro.App.Boot;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;

namespace Novaro.App.Tests;

public sealed class BootScreenTests
{
    [Fact]
    public void The_boot_screen_draws_title_bar_and_status_and_sweeps_the_bar_without_a_made_up_percentage()
    {
        using var host = new HeadlessHost();
        using var first = FirstScene.Create(host.Context);
        var boot = first.BootScreen;
        var bar = BootScreenLayout.For(1280, 720).Bar;

        host.Step(1);
        Assert.Equal(BootScreen.Background, host.LastClearColor);
        var title = Assert.Single(host.LastFrame, c => c.Text == BootScreen.Title);
        Assert.Equal(BootScreenLayout.For(1280, 720).TitleTop, title.Bounds.Y);
        // 640 is the middle of the 1280 wide layout.
        Assert.Equal(640, title.Bounds.X + title.Bounds.Width / 2, 3);
        Assert.Contains(host.LastFrame, c => c.Kind == DrawCommandKind.OutlineRectangle);
        Assert.Contains(host.LastFrame, c => c.Text == "正在加载 Loading");

        // The block keeps its width and moves; no frame shows a percentage.
        var positions = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.Step(10);
            var block = Assert.Single(host.LastFrame, c => c.Kind == DrawCommandKind.FillRectangle);
            Assert.InRange(block.Bounds.Width / bar.Width, 0.2f, BootScreen.SweepBlock);
            Assert.InRange(block.Bounds.X, bar.X, bar.Right - block.Bounds.Width);
            Assert.DoesNotContain(host.LastFrame, c => c.Text?.Contains('%') == true);
            positions.Add(block.Bounds.X);
        }
        // Six samples, ten frames apart, must all differ, so a block that stands still fails.
        Assert.Equal(positions.Count, positions.Distinct().Count());

        boot.Progress = 0.5f;
        host.Step(1);
        var fill = Assert.Single(host.LastFrame, c => c.Kind == DrawCommandKind.FillRectangle);
        // The fill may stop slightly short of half the bar but not pass it.
        Assert.InRange(fill.Bounds.Width / bar.Width, 0.45f, 0.5f);
        Assert.Contains(host.LastFrame, c => c.Text == "正在加载 Loading 50%");

        boot.Enabled = false;
        host.Step(1);
        Assert.Empty(host.LastFrame);
    }

    /// <summary>
    /// One sweep takes two seconds: out to 0.75 of the bar in the first, back in the second, so 1.5
    /// s gives 0.375 again.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.5, 0.375)]
    [InlineData(1.0, 0.75)]
    [InlineData(1.5, 0.375)]
    [InlineData(2.0, 0.0)]
    public void The_block_sweeps_across_and_back(double seconds, float expected) =>
        Assert.Equal(expected, BootScreen.SweepPosition(seconds), 5);
}
