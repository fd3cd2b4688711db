/*
 * Checks what a headless host reports about its screen, its render surface and its device. Each
 * test builds a host through the temp folder, changes a size or a file, and reads the result back
 * from the host's context. Screen and renderer show one size, so a change made through either is
 * seen in the other. The device id lives in the data folder, so hosts made in turn on one temp
 * folder share it.
 */
using Novaro.Engine.Platform;

namespace Novaro.Engine.Tests.Platform;

public sealed class ScreenAndSystemInfoTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Portrait needs a height strictly above the width: 1079x1080 is portrait, while the 800x800
    /// square counts as landscape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft)]
    [InlineData(720, 1280, ScreenOrientation.Portrait)]
    [InlineData(800, 800, ScreenOrientation.LandscapeLeft)]
    [InlineData(1079, 1080, ScreenOrientation.Portrait)]
    public void Orientation_follows_the_aspect(int width, int height, ScreenOrientation expected)
    {
        using var host = _temp.Host(s => (s.WindowWidth, s.WindowHeight) = (width, height));
        var screen = host.Context.Screen;
        Assert.Equal(expected, screen.Orientation);
        Assert.Equal(new ScreenRect(0, 0, width, height), screen.SafeArea);
    }

    [Fact]
    public void Resizes_raise_resolution_changed_only_when_the_size_differs()
    {
        using var host = _temp.Host();
        var screen = host.Context.Screen;
        var seen = new List<(int, int)>();
        screen.ResolutionChanged += (w, h) => seen.Add((w, h));

        screen.SetSize(1280, 720); // the size it already has
        screen.SetSize(600, 900);
        screen.SetResolution(1080, 1920, fullScreen: true);

        // Three calls give two events, since the first leaves the size as it was.
        Assert.Equal([(600, 900), (1080, 1920)], seen);
        Assert.True(screen.FullScreen);
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetSize(0, 100));
    }

    [Fact]
    public void The_screen_is_the_render_surface_so_a_requested_resolution_is_what_frames_draw_on()
    {
        using var host = _temp.Host();
        var screen = host.Context.Screen;
        var renderer = host.Context.Rendering;

        screen.SetResolution(800, 600, fullScreen: false);
        host.Step(2);
        Assert.Equal(new System.Numerics.Vector2(800, 600), renderer.SurfaceSize);

        renderer.SetSurfaceSize(1024, 768); // the window host reporting a resize
        Assert.Equal((1024, 768), (screen.Width, screen.Height));
        // The refused call also asks for full screen, so FullScreen staying false shows that a bad
        // size does not leave the request half applied.
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetResolution(0, 100, fullScreen: true));
        Assert.False(screen.FullScreen);
    }

    [Fact]
    public void The_device_id_is_random_persisted_and_replaced_when_damaged()
    {
        string first;
        // This host is disposed before the next one opens on the same data folder, where the id
        // has to be found again.
        using (var host = _temp.Host())
        {
            first = host.Context.SystemInfo.DeviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);
        }
        var file = Path.Combine(_temp.File("data"), SystemInfo.DeviceIdFileName);
        using (var host = _temp.Host())
            Assert.Equal(first, host.Context.SystemInfo.DeviceUniqueIdentifier);

        // Text without the form of an id is replaced by a new id, which is written back with
        // nothing around it, as the exact compare requires.
        File.WriteAllText(file, "not an id");
        using (var host = _temp.Host())
        {
            var replaced = host.Context.SystemInfo.DeviceUniqueIdentifier;
            Assert.NotEqual(first, replaced);
            Assert.Equal(replaced, File.ReadAllText(file));
        }
    }

    [Fact]
    public void A_headless_engine_reports_a_desktop_device_without_a_graphics_device()
    {
        using var host = _temp.Host();
        var info = host.Context.SystemInfo;
        Assert.Equal("headless", info.GraphicsDeviceName);
        Assert.Equal(DeviceType.Desktop, info.DeviceType);
        Assert.True(info.SystemMemorySizeMB > 0);
        Assert.False(string.IsNullOrEmpty(info.OperatingSystemName));
        Assert.False(string.IsNullOrEmpty(info.DeviceModel));
    }
}
