using Corvane;
using Novaro.App.Gallery;
using Novaro.Engine.Assets;
using Novaro.App.Launcher;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Host.Raylib;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;
using Novaro.Engine.Tasks;

namespace Novaro.App;

/// <summary>
/// The desktop client: reads the settings (see <see cref="EngineSettings"/>), takes the data folder (one
/// instance per folder), picks the window host or, with <c>--headless</c>, the headless host, creates the
/// first scene and runs the loop. Expected failures print one line, never a stack (the stacks go to the data folder's
/// <see cref="DebugLog"/>); the exit code says which.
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

    /// <summary>With <c>--exit-after-boot</c>: the boot chain failed (the log names the step). Also used when another instance holds the data folder.</summary>
    public const int ExitBootFailed = 3;

    /// <summary>Frames after the hand-over with no asset operation running before <c>--exit-after-boot</c> ends the run.</summary>
    public const int SettleFrames = 10;

    /// <summary>The most frames <c>--exit-after-boot</c> waits for the game to settle after the hand-over.</summary>
    public const int SettleLimit = 600;

    private static int s_bootExit = ExitClean;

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
        BootOptions boot;
        try
        {
            boot = BootOptions.Parse(args, out var engineArgs, Define.IsDevelopmentBuild);
            settings = EngineSettings.FromEnvironment(WithLauncherSwitch(engineArgs));
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(EngineSettings.Usage);
            Console.Error.WriteLine(BootOptions.Usage);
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
        using (DebugLog.Open(settings.ResolveDataFolder()))
            return settings.Headless ? RunHeadless(settings, boot) : RunWindowed(settings, boot);
    }

    private static int RunHeadless(EngineSettings settings, BootOptions boot)
    {
        using var host = new HeadlessHost(settings);
        using var signals = StopSignals.Install(host.Context);
        if (settings.ScreenshotPath is not null)
            EngineConsole.Warning("[App] a screenshot needs a window; --screenshot is ignored with --headless");
        using var firstScene = CreateScene(settings, boot, host.Context);
        if (firstScene is null)
            return ExitBadArguments;
        host.Run();
        return FinalExit(boot, firstScene, host.Context);
    }

    private static int RunWindowed(EngineSettings settings, BootOptions boot)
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
        int exit;
        using (host)
        {
            using var signals = StopSignals.Install(host.Context);
            using var firstScene = CreateScene(settings, boot, host.Context);
            if (firstScene is null)
                return ExitBadArguments;
            host.Run();
            exit = FinalExit(boot, firstScene, host.Context);
        }
        if (settings.ScreenshotPath is { } screenshot && !host.ScreenshotWritten)
        {
            Console.Error.WriteLine($"[App] the screenshot \"{screenshot}\" was not written");
            return ExitScreenshotNotWritten;
        }
        return exit;
    }

    /// <summary>
    /// The exit code once the loop has ended. With <c>--exit-after-boot</c> only a boot that handed over is clean:
    /// a run that stopped before (a quit asked by a boot step, the frame limit, a signal) exits
    /// <see cref="ExitBootFailed"/> and says why in one line.
    /// </summary>
    private static int FinalExit(BootOptions boot, IDisposable scene, EngineContext context)
    {
        if (!boot.ExitAfterBoot || scene is not FirstScene first || s_bootExit != ExitClean || first.Runner.State == BootState.HandedOver)
            return s_bootExit;
        var popup = first.BootScreen.PopupHistory.LastOrDefault() is { } last ? $", the last popup \"{last}\"" : "";
        EngineConsole.Error($"[App] the run stopped ({context.Loop.StopReason ?? "quit"}) before boot handed over, in {first.Runner.FailedStep ?? "the boot chain"}{popup}; exiting with {ExitBootFailed}");
        return ExitBootFailed;
    }

    private static IDisposable? CreateScene(EngineSettings settings, BootOptions boot, EngineContext context)
    {
        RendererSettings.Apply();
        if (settings.Scene == "gallery")
            return GalleryScene.Create(context);
        if (settings.Scene == "launcher")
            return LauncherScene.Create(context);
        try
        {
            boot.Apply();
            InitUI.PickerUnanswerable = settings.Headless;
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("[App] " + ex.Message);
            return null;
        }
        var scene = FirstScene.Create(context);
        if (boot.ExitAfterBoot)
            scene.Runner.Finished += runner => OnBootFinished(runner, context);
        return scene;
    }

    private static void OnBootFinished(GameRunner runner, EngineContext context)
    {
        if (runner.State == BootState.Failed)
        {
            var why = runner.Failure is { Message.Length: > 0 } failure ? ": " + failure.Message : "";
            EngineConsole.Error($"[App] boot failed in {runner.FailedStep}{why}; exiting with {ExitBootFailed}");
            s_bootExit = ExitBootFailed;
            context.Application.Quit();
            return;
        }
        SettleThenQuit(context).Forget();
    }

    /// <summary>Lets the game's first loads finish (no asset operation running for a few frames), then quits.</summary>
    private static async Task SettleThenQuit(EngineContext context)
    {
        var quiet = 0;
        for (var frame = 0; frame < SettleLimit && quiet < SettleFrames; frame++)
        {
            await FrameTasks.NextFrame();
            quiet = AssetSystem.RunningOperationCount == 0 ? quiet + 1 : 0;
        }
        EngineConsole.Log("[App] boot handed over; exiting as --exit-after-boot asks");
        context.Application.Quit();
    }

    /// <summary>The arguments with <c>--launcher</c> read as <c>--scene launcher</c>.</summary>
    internal static string[] WithLauncherSwitch(IReadOnlyList<string> args) =>
        [.. args.SelectMany(a => a == LauncherSwitch ? new[] { "--scene", "launcher" } : [a])];
}
