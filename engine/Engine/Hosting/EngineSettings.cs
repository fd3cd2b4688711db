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
/// Command line: <c>--headless</c>, <c>--frames N</c>, <c>--screenshot FILE</c>, <c>--data DIR</c>,
/// <c>--resources DIR</c>, <c>--offline</c>, <c>--scene NAME</c>. Environment: <c>NOVARO_HEADLESS=1</c>, <c>NOVARO_FRAMES</c>,
/// <c>NOVARO_SCREENSHOT</c>, <c>NOVARO_DATA_DIR</c>, <c>NOVARO_RESOURCES_DIR</c>,
/// <c>NOVARO_REACHABILITY</c> (<c>none</c>, <c>carrier</c> or <c>lan</c>).
/// </remarks>
public sealed class EngineSettings
{
    /// <summary>Run without a window or any native library.</summary>
    public bool Headless { get; set; }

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

    /// <summary>Seconds the headless host's manual clock advances per frame.</summary>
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

    /// <summary>Reads the settings from <paramref name="args"/> and the environment.</summary>
    public static EngineSettings FromEnvironment(IReadOnlyList<string> args, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var s = new EngineSettings
        {
            Headless = env("NOVARO_HEADLESS") is "1" or "true",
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
            switch (args[i])
            {
                case "--headless":
                    s.Headless = true;
                    break;
                case "--offline":
                    s.Reachability = InternetReachability.NotReachable;
                    break;
                case "--frames":
                    s.Frames = int.Parse(Next(args, ref i), NumberStyles.Integer, CultureInfo.InvariantCulture);
                    if (s.Frames < 0)
                        throw new ArgumentException("--frames takes a number of at least 0");
                    break;
                case "--screenshot":
                    s.ScreenshotPath = Next(args, ref i);
                    break;
                case "--data":
                    s.DataFolder = Next(args, ref i);
                    break;
                case "--resources":
                    s.ResourcesFolder = Next(args, ref i);
                    break;
                case "--scene":
                    s.Scene = Next(args, ref i);
                    break;
            }
        }
        return s;
    }

    private static string Next(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
            throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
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
