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
/// <remarks>
/// Command line (see <see cref="Usage"/>): <c>--headless</c>, <c>--frames N</c>, <c>--screenshot FILE.png</c>,
/// <c>--data DIR</c>, <c>--resources DIR</c>, <c>--offline</c>, <c>--scene NAME</c>, <c>--fixed-step</c>. Environment: <c>NOVARO_HEADLESS=1</c>, <c>NOVARO_FRAMES</c>,
/// <c>NOVARO_SCREENSHOT</c>, <c>NOVARO_DATA_DIR</c>, <c>NOVARO_RESOURCES_DIR</c>,
/// <c>NOVARO_REACHABILITY</c> (<c>none</c>, <c>carrier</c> or <c>lan</c>), <c>NOVARO_FIXED_STEP=1</c>.
/// </remarks>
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

    /// <summary>The one line that shows the command line; printed after a command-line error.</summary>
    public const string Usage =
        "usage: Novaro.App [--headless] [--frames N] [--screenshot FILE.png] [--data DIR] [--resources DIR] [--offline] [--scene boot|gallery] [--fixed-step]";

    /// <summary>
    /// Reads the settings from <paramref name="args"/> and the environment. The command line is strict: an
    /// unknown switch, a switch without its value (the end of the line, or another switch in its place), an
    /// empty value and a value that does not parse all fail with an <see cref="ArgumentException"/> naming
    /// the switch; a value may also follow its switch after "=" ("--frames=5"). Environment values that do
    /// not parse are ignored.
    /// </summary>
    public static EngineSettings FromEnvironment(IReadOnlyList<string> args, Func<string, string?>? env = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        env ??= Environment.GetEnvironmentVariable;
        var s = new EngineSettings
        {
            Headless = env("NOVARO_HEADLESS") is "1" or "true",
            FixedStep = env("NOVARO_FIXED_STEP") is "1" or "true",
            // Like an unparsable value, a negative count is ignored (the command line refuses one).
            Frames = int.TryParse(env("NOVARO_FRAMES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f >= 0 ? f : null,
            ScreenshotPath = NullIfEmpty(env("NOVARO_SCREENSHOT")),
            DataFolder = NullIfEmpty(env("NOVARO_DATA_DIR")),
            ResourcesFolder = NullIfEmpty(env("NOVARO_RESOURCES_DIR")),
        };
        if (ParseReachability(env("NOVARO_REACHABILITY")) is { } r)
            s.Reachability = r;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is > 2 and var eq)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            switch (arg)
            {
                case "--headless":
                    Flag(arg, inline);
                    s.Headless = true;
                    break;
                case "--fixed-step":
                    Flag(arg, inline);
                    s.FixedStep = true;
                    break;
                case "--offline":
                    Flag(arg, inline);
                    s.Reachability = InternetReachability.NotReachable;
                    break;
                case "--frames":
                    s.Frames = Count(Value(args, ref i, arg, inline, "N"));
                    break;
                case "--screenshot":
                    s.ScreenshotPath = Value(args, ref i, arg, inline, "FILE.png");
                    break;
                case "--data":
                    s.DataFolder = Value(args, ref i, arg, inline, "DIR");
                    break;
                case "--resources":
                    s.ResourcesFolder = Value(args, ref i, arg, inline, "DIR");
                    break;
                case "--scene":
                    s.Scene = Value(args, ref i, arg, inline, "NAME");
                    break;
                default:
                    throw new ArgumentException(arg.StartsWith('-')
                        ? $"unknown switch \"{arg}\""
                        : $"unexpected argument \"{arg}\" (every value follows its switch)");
            }
        }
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

    private static void Flag(string name, string? inline)
    {
        if (inline is not null)
            throw new ArgumentException($"{name} takes no value");
    }

    /// <summary>The value of switch <paramref name="name"/>: after its "=", else the next argument, which must not be a switch.</summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline, string what)
    {
        var value = inline;
        if (value is null)
        {
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"{name} needs a value ({name} {what})");
            value = args[++i];
        }
        if (value.Length == 0)
            throw new ArgumentException($"{name} needs a value that is not empty ({name} {what})");
        return value;
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    private static InternetReachability? ParseReachability(string? s) => s?.ToLowerInvariant() switch
    {
        "none" => InternetReachability.NotReachable,
        "carrier" => InternetReachability.ViaCarrierData,
        "lan" => InternetReachability.ViaLocalArea,
        _ => null,
    };
}
