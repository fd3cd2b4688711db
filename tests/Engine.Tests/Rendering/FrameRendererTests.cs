/*
 * Checks how drawers turn into draw commands on a host without a window. A test registers drawers
 * with the renderer, steps the host so that they run, and reads the last frame and clear colour
 * the host kept. The measuring function and the surface size can be set from outside, which makes
 * text bounds predictable.
 */
using System.Drawing;
using System.Numerics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.Tests.Rendering;

public sealed class FrameRendererTests
{
    [Fact]
    public void Drawers_run_in_order_each_frame_on_a_fresh_list_and_the_headless_host_keeps_the_last_frame()
    {
        using var host = new HeadlessHost(new EngineSettings { WindowWidth = 320, WindowHeight = 200 });
        var renderer = host.Context.Rendering;
        var frames = 0;
        using var top = renderer.AddDrawer("top", d => d.FillRectangle(new RectangleF(0, 0, 1, 1), ColorRgba.White), order: 10);
        // Added second but without an order, it still runs before the drawer of order 10, so its
        // text comes first in the frame.
        var bottom = renderer.AddDrawer("bottom", d =>
        {
            frames++;
            d.ClearColor = new ColorRgba(1, 2, 3);
            d.DrawText("hi " + frames, Vector2.Zero, 20, ColorRgba.White);
        });

        host.Step(2);

        Assert.Equal(new Vector2(320, 200), renderer.SurfaceSize);
        Assert.Equal(new ColorRgba(1, 2, 3), host.LastClearColor);
        // Two steps leave two commands and not four, because the list starts empty each frame.
        Assert.Collection(host.LastFrame,
            c => Assert.Equal((DrawCommandKind.Text, "hi 2"), (c.Kind, c.Text)),
            c => Assert.Equal(DrawCommandKind.FillRectangle, c.Kind));

        bottom.Dispose();
        host.Step(1);
        Assert.Single(host.LastFrame);
        Assert.Equal(ColorRgba.Black, host.LastClearColor);
    }

    /// <summary>
    /// At size 20 a Latin letter counts 10 and a wide one 20, so the mixed text gives 10 + 20 = 30.
    /// Empty text has no width but keeps the height of 20.
    /// </summary>
    [Theory]
    [InlineData("Novaro", 60f)]
    [InlineData("加载中", 60f)]
    [InlineData("A加", 30f)]
    [InlineData("", 0f)]
    public void The_font_less_estimate_gives_wide_scripts_a_full_em(string text, float expectedWidth)
    {
        Assert.Equal(new Vector2(expectedWidth, 20), FrameRenderer.ApproximateMeasure(text, 20));
    }

    [Fact]
    public void Text_bounds_use_the_host_measure_and_resizes_are_announced()
    {
        using var host = new HeadlessHost();
        var renderer = host.Context.Rendering;
        renderer.MeasureText = (text, size) => new Vector2(text.Length * 7, size + 1);
        (int, int)? resized = null;
        renderer.SurfaceResized += (w, h) => resized = (w, h);
        RectangleF bounds = default;
        using var drawer = renderer.AddDrawer("t", d => bounds = d.DrawText("abc", new Vector2(5, 6), 10, ColorRgba.White));

        host.Step(1);
        renderer.SetSurfaceSize(800, 600);

        // 3 letters * 7 = 21 wide and 10 + 1 = 11 high, placed at (5,6).
        Assert.Equal(new RectangleF(5, 6, 21, 11), bounds);
        Assert.Equal((800, 600), resized);
    }
}
