using System.Drawing;
using Novaro.Engine.Rendering;

namespace Novaro.App.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("novaro-smoke-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static int Rgb(ColorRgba c) => (c.R << 16) | (c.G << 8) | c.B;

    private static int CountDiffering(PngImage image, RectangleF area, int background)
    {
        var count = 0;
        for (var y = (int)area.Top; y < (int)area.Bottom; y++)
            for (var x = (int)area.Left; x < (int)area.Right; x++)
                if (image.Rgb(x, y) != background)
                    count++;
        return count;
    }

    [XvfbFact]
    public void The_app_draws_the_boot_screen_in_a_window_and_saves_the_last_frame_at_the_given_path()
    {
        // A relative path into a folder that does not exist yet: it must land exactly there, under the working directory.
        var result = AppProcess.Run(["--frames", "60", "--language", "en", "--screenshot", "shots/boot.png"], underXvfb: true, workingDirectory: _folder);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var file = Path.Combine(_folder, "shots", "boot.png");
        Assert.True(File.Exists(file), $"no screenshot at {file}\n{result.Output}\n{result.Errors}");
        Assert.DoesNotContain("falling back to the built-in font", result.Errors); // a CJK font is installed here

        var image = PngImage.Read(file);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var background = Rgb(InitUI.BackgroundColor);
        Assert.Equal(background, image.Rgb(4, 4));
        Assert.True(Enumerable.Range(0, image.Width * image.Height).Select(p => image.Rgb(p % image.Width, p / image.Width)).Distinct().Count() > 1);

        // The window is the boot screen's reference size, so its layout lands 1:1.
        var title = new RectangleF(440, 250, 400, 80);
        var empty = title with { Y = 36 }; // same size, above the title: nothing is drawn there
        Assert.True(CountDiffering(image, title, background) > 500, "the title region looks like the background");
        Assert.Equal(0, CountDiffering(image, empty, background));

        var bar = new RectangleF(240, 560, 800, 18);
        var barFrame = new RectangleF(bar.X, bar.Y, bar.Width, 1);
        Assert.True(CountDiffering(image, barFrame, background) > bar.Width / 2, "the progress bar's frame is missing");
    }
}
