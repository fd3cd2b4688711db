using Novaro.App.Boot;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;

namespace Novaro.App.Tests;

public sealed class BootScreenTests
{
    [Fact]
    public void The_boot_screen_draws_title_bar_and_status_and_fills_the_bar_over_time()
    {
        using var host = new HeadlessHost();
        var boot = FirstScene.Create();

        host.Step(1);
        Assert.Equal(BootScreen.Background, host.LastClearColor);
        var title = Assert.Single(host.LastFrame, c => c.Text == BootScreen.Title);
        Assert.Equal(BootScreenLayout.For(1280, 720).TitleTop, title.Bounds.Y);
        Assert.Equal(640, title.Bounds.X + title.Bounds.Width / 2, 3);
        Assert.Contains(host.LastFrame, c => c.Kind == DrawCommandKind.OutlineRectangle);
        Assert.Contains(host.LastFrame, c => c.Text == "正在加载 Loading 1%");

        host.Step(89); // 1.5 s of a 3 s fill
        var fill = Assert.Single(host.LastFrame, c => c.Kind == DrawCommandKind.FillRectangle);
        var bar = BootScreenLayout.For(1280, 720).Bar;
        Assert.InRange(fill.Bounds.Width / bar.Width, 0.45f, 0.5f);
        Assert.Contains(host.LastFrame, c => c.Text == "正在加载 Loading 50%");

        boot.Enabled = false;
        host.Step(1);
        Assert.Empty(host.LastFrame);
    }
}
