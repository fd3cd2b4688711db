/*
 * Checks the gallery scene in three ways. One test drives a headless host with pointer input and
 * reads the widgets and draw commands back. One runs the built app under a virtual display and
 * examines the pixels of its screenshot, and one checks that the app refuses an unknown scene
 * name. Input takes effect on the next host.Step, so each action is followed by a step before its
 * result is read.
 */
using System.Numerics;
using Novaro.App.Gallery;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;

namespace Novaro.App.Tests;

public sealed class GalleryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder, deleted
    /// with its screenshot by Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("novaro-gallery-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Reference-layout pixels (x right, y down from the top left) to screen pixels (y up) on a 1280 × 720 surface.</summary>
    private static Vector2 At(float x, float yFromTop) => new(x, 720 - yFromTop);

    [Fact]
    public void The_gallery_answers_clicks_toggles_slider_drags_and_list_scrolling_headless()
    {
        using var host = new HeadlessHost(new EngineSettings { WindowWidth = 1280, WindowHeight = 720 });
        using var gallery = GalleryScene.Create(host.Context);
        host.Step(2);
        var pointer = host.Context.Pointer;
        var swing = gallery.TweenTarget.Rect.AnchoredPosition;
        host.Step(20);
        Assert.NotEqual(swing, gallery.TweenTarget.Rect.AnchoredPosition); // the tween runs

        // At turns the layout point (240, 176) into the screen point (240, 544).
        pointer.Click(At(240, 176));
        host.Step(1);
        Assert.Equal("Clicked 1 times · 点击 1 次", gallery.ClickCount.Text);

        var (sound, music) = (gallery.Toggles[0], gallery.Toggles[1]);
        Assert.True(sound.IsOn);
        pointer.Click(At(120, 315));
        host.Step(1);
        // Only the clicked toggle changes: sound goes off and music stays on.
        Assert.Equal((false, true), (sound.IsOn, music.IsOn));

        pointer.Move(At(80, 400));
        pointer.Press();
        pointer.Move(At(415, 400)); // past the right end of the handle area
        pointer.Release();
        host.Step(1);
        Assert.Equal(1, gallery.Volume.Value, 2);

        // 1 is the top of the list; a negative wheel step moves towards the end, which lowers the
        // value.
        Assert.Equal(1, gallery.List.VerticalNormalizedPosition, 3);
        pointer.Move(At(640, 400));
        pointer.ScrollWheel(new Vector2(0, -3));
        host.Step(2);
        Assert.True(gallery.List.VerticalNormalizedPosition < 1, "the wheel did not scroll the list");
        Assert.True(gallery.List.VerticalScrollbar!.Value < 1);

        var blits = host.LastFrame.Count(c => c.Kind == DrawCommandKind.Blit);
        // The blur costs one blit plus two for each iteration, so 2 iterations would give 5.
        Assert.Equal(1 + 2 * gallery.Blur.Iterations, blits);
        Assert.Contains(host.LastFrame, c => c.Kind == DrawCommandKind.Quad && c.Texture == gallery.Blur.Output);
        Assert.Contains(host.LastFrame, c => c.Text == "Item 5 · 项目 5");
        Assert.Contains(host.LastFrame, c => c.Kind == DrawCommandKind.NineSlice);
    }

    [XvfbFact]
    public void The_gallery_renders_in_a_window_with_a_blurred_panel()
    {
        var result = AppProcess.Run(["--fixed-step", "--scene", "gallery", "--frames", "20", "--screenshot", "gallery.png"], underXvfb: true, workingDirectory: _folder);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(Path.Combine(_folder, "gallery.png"));
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The button: the accent colour in its middle.
        var button = image.Rgb(100, 176);
        // Only red (74) and blue (226) are compared, each within 12; green is left out.
        Assert.True(Math.Abs((button >> 16) - 74) < 12 && Math.Abs((button & 0xFF) - 226) < 12, $"button pixel #{button:X6}");

        // Through the blurred panel, below its text, colours change a lot across the row but only a little
        // from one pixel to the next: the bright shapes behind it are there, softened.
        var row = Enumerable.Range(880, 340).Select(x => image.Rgb(x, 360)).ToList();
        static int Channel(int rgb, int shift) => (rgb >> shift) & 0xFF;
        // The range is the widest spread of a single colour channel over the 340 pixels of the
        // row.
        var range = new[] { 16, 8, 0 }.Max(s => row.Max(c => Channel(c, s)) - row.Min(c => Channel(c, s)));
        // The step is the largest change of a channel between neighbours. A smooth ramp from 40 to
        // 120 has a range of 80 and tiny steps, and passes; a hard edge between the same values
        // has a step of 80 and fails.
        var step = row.Zip(row.Skip(1)).Max(p => new[] { 16, 8, 0 }.Max(s => Math.Abs(Channel(p.First, s) - Channel(p.Second, s))));
        Assert.True(range > 60, $"the blurred panel shows nothing behind it (range {range})");
        Assert.True(step < 24, $"the panel's backdrop has sharp edges (largest step {step})");

        // Text in the title band.
        var background = image.Rgb(640, 4);
        // This counts columns, not pixels: a column from 40 to 439 counts once if any of its rows
        // 30 to 59 differs from the background.
        var titlePixels = Enumerable.Range(40, 400).Count(x => Enumerable.Range(30, 30).Any(y => image.Rgb(x, y) != background));
        Assert.True(titlePixels > 100, "no title text");
    }

    [Fact]
    public void An_unknown_scene_is_refused_as_a_bad_argument()
    {
        var result = AppProcess.Run(["--headless", "--frames", "1", "--scene", "nowhere"]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("unknown scene 'nowhere'", result.Errors);
    }
}
