using System.Diagnostics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Assets;

/// <summary>
/// The asset-package system: the process's packages by name, the default package, the logger, and the
/// frame step that drives every <see cref="AssetOperation"/>.
/// </summary>
/// <remarks>
/// <para>Package names are unique for the life of the process; packages are never removed.</para>
/// <para>The asset step runs at <see cref="FrameStage.Update"/>, order <see cref="StepOrder"/>: after the
/// main-thread drain and the frame waits, before behaviours. It is added to the running engine's loop the
/// first time an operation starts under that engine; operations of an engine that has shut down are dropped.</para>
/// <para>Main thread only.</para>
/// </remarks>
public static class AssetSystem
{
    /// <summary>Order of the asset step within <see cref="FrameStage.Update"/>.</summary>
    public const int StepOrder = Loop.StepOrder.AssetOperations;

    private static readonly Dictionary<string, AssetPackage> s_packages = new(StringComparer.Ordinal);
    private static readonly List<AssetOperation> s_running = [];
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();
    private static EngineContext? s_engine;
    private static IDisposable? s_step;
    private static IAssetLogger? s_logger;
    private static Func<double> s_timeSource = () => s_clock.Elapsed.TotalSeconds;

    /// <summary>The package that loads go to when no package is named; the first one set, until changed.</summary>
    public static AssetPackage? DefaultPackage { get; private set; }

    /// <summary>The logger set by <see cref="Initialize"/>; null writes warnings and errors to the engine console.</summary>
    public static IAssetLogger? Logger => s_logger;

    /// <summary>
    /// Seconds on a steady clock, read by every network time-out (version and manifest requests, the
    /// downloaders' no-progress time-out). By default a monotonic wall clock, since network time passes
    /// whatever the frame loop does; tests install a clock they advance themselves. May be read from any thread.
    /// </summary>
    public static Func<double> TimeSource
    {
        get => s_timeSource;
        internal set => s_timeSource = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Sets the logger; may be called again at any time.</summary>
    public static void Initialize(IAssetLogger? logger = null) => s_logger = logger;

    /// <summary>Creates the package <paramref name="packageName"/>; the first package created becomes the default package.</summary>
    /// <exception cref="InvalidOperationException">A package of that name exists.</exception>
    /// <exception cref="ArgumentException">The name is not a plain file name.</exception>
    public static AssetPackage CreatePackage(string packageName)
    {
        if (!Format.NameRules.IsFileName(packageName))
            throw new ArgumentException($"package name \"{packageName}\" is not allowed: use letters, digits, '_', '-' and '.'", nameof(packageName));
        if (s_packages.ContainsKey(packageName))
            throw new InvalidOperationException($"package \"{packageName}\" exists already");
        var package = new AssetPackage(packageName);
        s_packages.Add(packageName, package);
        DefaultPackage ??= package;
        return package;
    }

    /// <exception cref="InvalidOperationException">There is no package of that name.</exception>
    public static AssetPackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new InvalidOperationException($"package \"{packageName}\" does not exist");

    public static AssetPackage? TryGetPackage(string packageName) =>
        s_packages.GetValueOrDefault(packageName);

    public static bool ContainsPackage(string packageName) => s_packages.ContainsKey(packageName);

    /// <summary>Makes <paramref name="package"/> the default package.</summary>
    public static void SetDefaultPackage(AssetPackage package) =>
        DefaultPackage = package ?? throw new ArgumentNullException(nameof(package));

    /// <summary>Operations started and not yet ended, for diagnostics.</summary>
    public static int RunningOperationCount => s_running.Count;

    internal static void Schedule(AssetOperation operation)
    {
        var engine = EngineContext.Current;
        if (!ReferenceEquals(engine, s_engine))
        {
            // A new engine: the old one's loop is gone, and so is everything that waited on it.
            s_running.Clear();
            s_engine = engine;
            s_step = engine.Loop.AddStep(FrameStage.Update, "assets.operations", RunStep, StepOrder);
        }
        if (!s_running.Contains(operation))
            s_running.Add(operation);
    }

    internal static void Log(string message) => s_logger?.Log(message);

    internal static void Warning(string message)
    {
        if (s_logger is null)
            EngineConsole.Warning(message);
        else
            s_logger.Warning(message);
    }

    internal static void Error(string message)
    {
        if (s_logger is null)
            EngineConsole.Error(message);
        else
            s_logger.Error(message);
    }

    internal static void ReportException(Exception exception)
    {
        if (s_logger is null)
            EngineConsole.Exception(exception);
        else
            s_logger.Exception(exception);
    }

    /// <summary>Forgets every package and operation (tests only: the system is process-wide).</summary>
    internal static void ResetForTests()
    {
        foreach (var package in s_packages.Values)
            package.DisposeStorage();
        s_packages.Clear();
        s_running.Clear();
        DefaultPackage = null;
        s_logger = null;
        s_step?.Dispose();
        s_step = null;
        s_engine = null;
        s_timeSource = () => s_clock.Elapsed.TotalSeconds;
    }

    private static void RunStep()
    {
        if (s_running.Count == 0)
            return;
        // Operations started during this pass begin at the next one.
        var batch = s_running.ToArray();
        foreach (var operation in batch)
        {
            bool done;
            try
            {
                done = operation.Poll();
            }
            catch (Exception e)
            {
                ReportException(e);
                done = true;
            }
            if (done)
                s_running.Remove(operation);
        }
    }
}
