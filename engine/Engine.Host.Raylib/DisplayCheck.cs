namespace Novaro.Engine.Host.Raylib;

/// <summary>
/// Tells, before the window is opened, whether a display looks reachable. The native library does not stop
/// when it cannot reach a display: it goes on to set up graphics and crashes the process, so the host asks
/// first and fails with a message instead.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a display looks reachable, else the reason it does not.</summary>
    public static string? Problem(Func<string, string?>? env = null, Func<string, bool>? socketExists = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        env ??= Environment.GetEnvironmentVariable;
        socketExists ??= File.Exists;
        if (!string.IsNullOrEmpty(env("WAYLAND_DISPLAY")))
            return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run under Xvfb, or pass --headless)";
        // ":N" or ":N.S" is a local server, which listens on /tmp/.X11-unix/XN; remote displays are not probed.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !socketExists("/tmp/.X11-unix/X" + number))
                return $"no display: no X server is listening on {display} (run under Xvfb, or pass --headless)";
        }
        return null;
    }
}
