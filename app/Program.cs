using Novaro.App.Gallery;
using Novaro.App.Launcher;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Host.Raylib;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Novaro.App;

/// <summary>
/// The desktop client: reads the settings (see <see cref="EngineSettings"/>), takes the data folder (one
/// instance per folder), picks the window host or, with <c>--headless</c>, the headless host, creates the
/// first scene and runs the loop. Expected failures print one line, never a stack; the exit code says which.
/// </summary>
public static class Program
{
    /// <summary>A clean run.</summary>
    public const int ExitClean = 0;

    /// <summary>The window could not be opened (no display, no graphics).</summary>
    public const int ExitNoWindow = 1;

    /// <summary>The command line is wrong; a usage line follows the error.</summary>
    public const int ExitBadArguments = 2;

    /// <summary>Another running instance holds the data folder.</summary>
    public const int ExitDataFolderInUse = 3;

    /// <summary>The data folder cannot be made or used (a regular file in its place, no permission).</summary>
    public const int ExitDataFolderUnusable = 4;

    /// <summary>The screenshot asked for was not written (the window closed first, or writing it failed).</summary>
    public const int ExitScreenshotNotWritten = 5;

    /// <summary>The scenes <c>--scene</c> can start: the boot screen (the default), the UI gallery and the first-stage
    /// launcher (also <c>--launcher</c>).</summary>
    public static readonly IReadOnlyList<string> Scenes = ["boot", "gallery", "launcher"];

    /// <summary>Starts the first-stage launcher instead of the boot chain; the same as <c>--scene launcher</c>.</summary>
    public const string LauncherSwitch = "--launcher";

    public static int Main(string[] args)
    {
        // Before anything can log: the framework's messages reach the engine console from the first one.
        Log.SetLog(new ConsoleLogger());
        EngineSettings settings;
        try
        {
            settings = EngineSettings.FromEnvironment(WithLauncherSwitch(args));
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(EngineSettings.Usage);
            return ExitBadArguments;
        }
        if (!settings.Headless && settings.ScreenshotProblem() is { } screenshotProblem)
        {
            Console.Error.WriteLine("[App] " + screenshotProblem);
            return ExitBadArguments;
        }
        if (settings.Scene is { } scene && !Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"unknown scene '{scene}'; known scenes: {string.Join(", ", Scenes)}");
            return ExitBadArguments;
        }

        DataFolderLock dataFolder;
        try
        {
            dataFolder = DataFolderLock.Acquire(settings.ResolveDataFolder());
        }
        catch (DataFolderInUseException ex)
        {
            Console.Error.WriteLine("[App] " + ex.Message);
            return ExitDataFolderInUse;
        }
        catch (DataFolderUnusableException ex)
        {
            Console.Error.WriteLine("[App] " + ex.Message);
            return ExitDataFolderUnusable;
        }
        using (dataFolder)
            return settings.Headless ? RunHeadless(settings) : RunWindowed(settings);
    }

    private static int RunHeadless(EngineSettings settings)
    {
        using var host = new HeadlessHost(settings);
        using var signals = StopSignals.Install(host.Context);
        if (settings.ScreenshotPath is not null)
            EngineConsole.Warning("[App] a screenshot needs a window; --screenshot is ignored with --headless");
        using var firstScene = CreateScene(settings, host.Context);
        host.Run();
        return ExitClean;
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
            Console.Error.WriteLine("[App] " + ex.Message);
            return ExitNoWindow;
        }
        using (host)
        {
            using var signals = StopSignals.Install(host.Context);
            using var firstScene = CreateScene(settings, host.Context);
            host.Run();
        }
        if (settings.ScreenshotPath is { } screenshot && !host.ScreenshotWritten)
        {
            Console.Error.WriteLine($"[App] the screenshot \"{screenshot}\" was not written");
            return ExitScreenshotNotWritten;
        }
        return ExitClean;
    }

    private static IDisposable CreateScene(EngineSettings settings, EngineContext context)
    {
        RendererSettings.Apply();
        return settings.Scene switch
        {
            "gallery" => GalleryScene.Create(context),
            "launcher" => LauncherScene.Create(context),
            _ => FirstScene.Create(context),
        };
    }

    /// <summary>The arguments with <c>--launcher</c> read as <c>--scene launcher</c>.</summary>
    internal static string[] WithLauncherSwitch(IReadOnlyList<string> args) =>
        [.. args.SelectMany(a => a == LauncherSwitch ? new[] { "--scene", "launcher" } : [a])];
}
