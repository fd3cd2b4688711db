using Novaro.Engine.Diagnostics;
using Novaro.Engine.Host.Raylib;
using Novaro.Engine.Hosting;

namespace Novaro.App;

/// <summary>
/// The desktop client: reads the settings (see <see cref="EngineSettings"/>), picks the window host or, with
/// <c>--headless</c>, the headless host, creates the first scene and runs the loop. Exit codes: 0 after a
/// clean run, 1 when the host could not start, 2 for bad arguments.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything can log: the framework's messages reach the engine console from the first one.
        Log.SetLog(new ConsoleLogger());
        EngineSettings settings;
        try
        {
            settings = EngineSettings.FromEnvironment(args);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        return settings.Headless ? RunHeadless(settings) : RunWindowed(settings);
    }

    private static int RunHeadless(EngineSettings settings)
    {
        using var host = new HeadlessHost(settings);
        using var signals = StopSignals.Install(host.Context);
        if (settings.ScreenshotPath is not null)
            EngineConsole.Warning("[App] a screenshot needs a window; --screenshot is ignored with --headless");
        using var firstScene = FirstScene.Create(host.Context);
        host.Run();
        return 0;
    }

    private static int RunWindowed(EngineSettings settings)
    {
        RaylibHost host;
        try
        {
            host = new RaylibHost(settings);
        }
        catch (InvalidOperationException ex)
        {
            EngineConsole.Error("[App] " + ex.Message);
            return 1;
        }
        using (host)
        {
            using var signals = StopSignals.Install(host.Context);
            using var firstScene = FirstScene.Create(host.Context);
            host.Run();
        }
        return 0;
    }
}
