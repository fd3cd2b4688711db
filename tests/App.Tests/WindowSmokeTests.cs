using System.Drawing;

namespace Novaro.App.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("novaro-smoke-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static bool Bright(int rgb) => (rgb >> 16 & 0xFF) > 180 && (rgb >> 8 & 0xFF) > 180 && (rgb & 0xFF) > 180;

    private static int CountBright(PngImage image, RectangleF area)
    {
        var count = 0;
        for (var y = (int)area.Top; y < (int)area.Bottom; y++)
            for (var x = (int)area.Left; x < (int)area.Right; x++)
                if (Bright(image.Rgb(x, y)))
                    count++;
        return count;
    }

    [XvfbFact]
    public void The_app_draws_the_boot_screen_in_a_window_and_saves_the_last_frame_at_the_given_path()
    {
        // A relative path into a folder that does not exist yet: it must land exactly there, under the working directory.
        var result = AppProcess.Run(["--fixed-step", "--frames", "60", "--language", "en", "--screenshot", "shots/boot.png"], underXvfb: true, workingDirectory: _folder);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var file = Path.Combine(_folder, "shots", "boot.png");
        Assert.True(File.Exists(file), $"no screenshot at {file}\n{result.Output}\n{result.Errors}");
        Assert.DoesNotContain("falling back to the built-in font", result.Errors); // a CJK font is installed here

        var image = PngImage.Read(file);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(Enumerable.Range(0, image.Width * image.Height).Select(p => image.Rgb(p % image.Width, p / image.Width)).Distinct().Count() > 1);

        // The game's name in light letters on the logo layer: a second of game time into the logo sequence, on the
        // fixed step however long the machine took. The window is the boot screen's reference size, so its layout lands 1:1.
        Assert.True(CountBright(image, new RectangleF(340, 100, 600, 280)) > 500, "the game's name is missing");
        Assert.Equal(0, CountBright(image, new RectangleF(0, 0, 300, 60)));
    }
}
