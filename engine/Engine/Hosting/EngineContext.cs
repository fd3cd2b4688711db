using Novaro.Engine.Loop;

namespace Novaro.Engine.Hosting;

/// <summary>
/// One running engine: its settings, its frame loop and the services built on them. A host creates
/// exactly one and makes it <see cref="Current"/> once every service is set up (so another thread never sees
/// a half-made engine); disposing it shuts the services down and clears <see cref="Current"/>. The thread
/// that creates it is the main thread.
/// </summary>
/// <remarks>
/// Services are declared in partial files of their own concern (rendering, scene objects, application and
/// platform, tasks); each hooks its set-up and shut-down through the partial methods below. Set-up runs
/// rendering, scene, platform, tasks, web requests. Shut-down runs: quit (<see cref="Platform.Application.Quitting"/>,
/// unless a stop request raised it already), web requests (stopped), scene (every object disabled and destroyed), rendering,
/// platform (preferences saved, so changes made by destroy callbacks are kept), tasks last, so that quit and destroy callbacks
/// still run under the main-thread context and an <c>await</c> in them never resumes on another thread.
/// <para>Per-engine services are held one of two ways, by when they are made. What this assembly builds with
/// the engine, in the fixed set-up order above, is a property of this type (<see cref="Loop"/>,
/// <see cref="MainThread"/>, <see cref="WebRequests"/>, <see cref="Preferences"/>...). Everything made on first
/// use, in this assembly or a higher one (tweens, audio output, render pipeline, UI runtime), is kept by
/// <see cref="GetService{T}"/> and exposed as a static <c>Current</c> on its own type. No type keeps a
/// table of its own keyed by engine: a service lives exactly as long as the engine that holds it.</para>
/// </remarks>
public sealed partial class EngineContext : IDisposable
{
    private static EngineContext? s_current;
    private bool _disposed;

    public EngineContext(EngineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (s_current is not null)
            throw new InvalidOperationException("an engine is already running in this process; dispose it first");
        Settings = settings;
        MainThreadId = Environment.CurrentManagedThreadId;
        InitRendering();
        InitScene();
        InitPlatform();
        InitTasks();
        InitNet();
        // Published last: another thread that sees the engine finds its main-thread context in place.
        Volatile.Write(ref s_current, this);
    }

    /// <summary>The running engine. Throws when no host is running.</summary>
    public static EngineContext Current =>
        Volatile.Read(ref s_current) ?? throw new InvalidOperationException("no engine is running: create a host first");

    /// <summary>The running engine, or null.</summary>
    public static EngineContext? CurrentOrNull => Volatile.Read(ref s_current);

    public EngineSettings Settings { get; }

    public FrameLoop Loop { get; } = new();

    /// <summary>Managed id of the thread that owns the frame loop.</summary>
    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            QuitPlatform();
            ShutdownNet();
            ShutdownScene();
            ShutdownRendering();
            ShutdownPlatform();
        }
        finally
        {
            ShutdownTasks();
            if (ReferenceEquals(s_current, this))
                s_current = null;
        }
    }

    partial void InitRendering();

    partial void InitScene();

    partial void InitPlatform();

    partial void InitTasks();

    partial void InitNet();

    partial void QuitPlatform();

    partial void ShutdownNet();

    partial void ShutdownScene();

    partial void ShutdownRendering();

    partial void ShutdownPlatform();

    partial void ShutdownTasks();
}
