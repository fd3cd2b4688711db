using System.Globalization;

namespace Novaro.Engine.Hosting;

/// <summary>How the desktop reports internet reachability.</summary>
public enum InternetReachability
{
    NotReachable = 0,
    ViaCarrierData = 1,
    ViaLocalArea = 2,
}

/// <summary>
/// Every switch that changes how the engine runs, in one place. Values come from the command line first,
/// then from <c>NOVARO_*</c> environment variables, then from the defaults below.
/// </summary>
/// <remarks>The switches and their variables are the rows of <see cref="Options"/>.</remarks>
public sealed class EngineSettings
{
    /// <summary>Run without a window or any native library.</summary>
    public bool Headless { get; set; }

    /// <summary>
    /// For tests and captures: every frame of the host's run (the window's, and the shipped headless mode) advances
    /// the frame clocks by <see cref="HeadlessStepSeconds"/>, as the headless test host does, however long the frame
    /// took; a slow machine takes longer but sees the same frames. Frames are still paced at the target rate at most,
    /// so a wait the game counts in frames while files or the network answer keeps at least its real length; the
    /// real-time clock follows the time that passed, so network time-outs keep their meaning.
    /// </summary>
    public bool FixedStep { get; set; }

    /// <summary>Stop after this many frames; null runs until quit.</summary>
    public int? Frames { get; set; }

    /// <summary>Write a PNG of the last frame here (window mode only).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The persistent data folder; null means the per-user default (see <see cref="ResolveDataFolder"/>).</summary>
    public string? DataFolder { get; set; }

    /// <summary>The scene the app starts with; null means its normal first scene.</summary>
    public string? Scene { get; set; }

    /// <summary>The built-in resources folder; null means "Resources" beside the application.</summary>
    public string? ResourcesFolder { get; set; }

    /// <summary>
    /// Reachability the application reports. A desktop has no cheap, honest probe of its own, so it
    /// reports a local-area connection unless told otherwise; real connectivity is decided by the
    /// requests that code makes.
    /// </summary>
    public InternetReachability Reachability { get; set; } = InternetReachability.ViaLocalArea;

    /// <summary>The application's identifier (its package name), as the application reports it.</summary>
    public string ApplicationIdentifier { get; set; } = "com.novaro.client";

    /// <summary>The version the application reports; null means the entry assembly's version.</summary>
    public string? ApplicationVersion { get; set; }

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    public string WindowTitle { get; set; } = "Novaro";

    /// <summary>Seconds the headless host's manual clock advances per frame; also the step of a run on <see cref="FixedStep"/>.</summary>
    public double HeadlessStepSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>
    /// The persistent data folder to use: <see cref="DataFolder"/>, else <c>NOVARO_DATA_DIR</c>, else the
    /// per-user application-data folder. The variable is consulted here too so that settings built in code
    /// (as tests build them) still honour a process-wide redirect.
    /// </summary>
    public string ResolveDataFolder()
    {
        if (!string.IsNullOrEmpty(DataFolder))
            return Path.GetFullPath(DataFolder);
        if (Environment.GetEnvironmentVariable("NOVARO_DATA_DIR") is { Length: > 0 } fromEnvironment)
            return Path.GetFullPath(fromEnvironment);
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Path.GetTempPath(), "novaro-user");
        return Path.Combine(root, "Novaro");
    }

    /// <summary>The built-in resources folder to use.</summary>
    public string ResolveResourcesFolder() =>
        !string.IsNullOrEmpty(ResourcesFolder)
            ? Path.GetFullPath(ResourcesFolder)
            : Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// Why <see cref="ScreenshotPath"/> cannot be written, found before the run so it never fails after one;
    /// null when it can be (or no screenshot is asked for). The path must end in ".png", must not name a
    /// folder, and its folder (made here when missing) must take a new file.
    /// </summary>
    public string? ScreenshotProblem()
    {
        if (ScreenshotPath is not { } path)
            return null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the screenshot path \"{path}\" is not a valid path";
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"the screenshot path \"{path}\" must end in .png";
        if (Directory.Exists(full))
            return $"the screenshot path \"{path}\" is a folder";
        var folder = Path.GetDirectoryName(full)!;
        for (var above = folder; !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
        {
            if (File.Exists(above))
                return $"the screenshot path \"{path}\" lies under \"{above}\", which is a file";
            if (Directory.Exists(above))
                break;
        }
        var probe = Path.Combine(folder, $".screenshot-probe-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the screenshot cannot be written to \"{folder}\": {ex.Message}";
        }
        return null;
    }

    /// <summary>Run without a window or native library, on the real clock.</summary>
    public static readonly CommandLineOption HeadlessOption =
        new("--headless", null, "NOVARO_HEADLESS", false, "run without a window or native library, on the real clock");

    /// <summary>Stop after N frames.</summary>
    public static readonly CommandLineOption FramesOption =
        new("--frames", "N", "NOVARO_FRAMES", false, "stop after N frames (0 or more)");

    /// <summary>Save the last frame.</summary>
    public static readonly CommandLineOption ScreenshotOption =
        new("--screenshot", "FILE.png", "NOVARO_SCREENSHOT", false, "save the last frame there (window mode); the path is checked before the run");

    /// <summary>The persistent data folder.</summary>
    public static readonly CommandLineOption DataOption =
        new("--data", "DIR", "NOVARO_DATA_DIR", false, "the persistent data folder");

    /// <summary>The built-in resources folder.</summary>
    public static readonly CommandLineOption ResourcesOption =
        new("--resources", "DIR", "NOVARO_RESOURCES_DIR", false, "the built-in resources folder");

    /// <summary>Report no internet reachability; <c>NOVARO_REACHABILITY</c> (<c>none</c>, <c>carrier</c> or <c>lan</c>) picks any reachability.</summary>
    public static readonly CommandLineOption OfflineOption =
        new("--offline", null, null, false, "report no internet reachability (NOVARO_REACHABILITY=none|carrier|lan picks any)");

    /// <summary>The first scene; the application names the scenes it has (see <see cref="CommandLineOption.ValueName"/>).</summary>
    public static readonly CommandLineOption SceneOption =
        new("--scene", "NAME", null, false, "the scene to start with");

    /// <summary>Each frame advances the frame clocks by a fixed step (see <see cref="FixedStep"/>).</summary>
    public static readonly CommandLineOption FixedStepOption =
        new("--fixed-step", null, "NOVARO_FIXED_STEP", false, "each frame advances the game's clocks by 1/60 s however long it took");

    /// <summary>The engine's switches, in usage order. An application appends its own rows and parses once with <see cref="CommandLine.Parse"/>.</summary>
    public static readonly IReadOnlyList<CommandLineOption> Options =
        [HeadlessOption, FramesOption, ScreenshotOption, DataOption, ResourcesOption, OfflineOption, SceneOption, FixedStepOption];

    /// <summary>The variable that picks the reachability reported (<c>none</c>, <c>carrier</c> or <c>lan</c>); no switch but <c>--offline</c> sets it.</summary>
    public const string ReachabilityVariable = "NOVARO_REACHABILITY";

    /// <summary>Reads the settings from <paramref name="args"/> (the engine's switches only) and the environment; see <see cref="FromCommandLine"/>.</summary>
    public static EngineSettings FromEnvironment(IReadOnlyList<string> args, Func<string, string?>? env = null) =>
        FromCommandLine(CommandLine.Parse(Options, args, env));

    /// <summary>
    /// Reads the settings from a command line parsed against a table that holds <see cref="Options"/>: the command
    /// line first, then each switch's environment variable, then the defaults. A command-line value that does not
    /// parse fails with an <see cref="ArgumentException"/> naming the switch; an environment value that does not parse
    /// is ignored.
    /// </summary>
    public static EngineSettings FromCommandLine(CommandLineValues values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var s = new EngineSettings
        {
            Headless = values.Flag(HeadlessOption),
            FixedStep = values.Flag(FixedStepOption),
            Frames = values.Argument(FramesOption.Name) is { } frames ? Count(frames)
                // Like an unparsable value, a negative count is ignored (the command line refuses one).
                : int.TryParse(values.Environment(FramesOption), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f >= 0 ? f : null,
            ScreenshotPath = values.Argument(ScreenshotOption.Name) ?? values.Environment(ScreenshotOption),
            DataFolder = values.Argument(DataOption.Name) ?? values.Environment(DataOption),
            ResourcesFolder = values.Argument(ResourcesOption.Name) ?? values.Environment(ResourcesOption),
            Scene = values.Argument(SceneOption.Name),
        };
        if (ParseReachability(values.Variable(ReachabilityVariable)) is { } r)
            s.Reachability = r;
        if (values.Flag(OfflineOption))
            s.Reachability = InternetReachability.NotReachable;
        return s;
    }

    private static int Count(string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
            return frames;
        if (text.StartsWith('-') && text.Length > 1 && text[1..].All(char.IsAsciiDigit))
            throw new ArgumentException("--frames takes a number of at least 0");
        if (text.All(char.IsAsciiDigit))
            throw new ArgumentException($"--frames takes a number of at most {int.MaxValue}");
        throw new ArgumentException($"--frames takes a whole number of frames, not \"{text}\"");
    }

    private static InternetReachability? ParseReachability(string? s) => s?.ToLowerInvariant() switch
    {
        "none" => InternetReachability.NotReachable,
        "carrier" => InternetReachability.ViaCarrierData,
        "lan" => InternetReachability.ViaLocalArea,
        _ => null,
    };
}
