using Novaro.Engine.Diagnostics;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Tasks;

/// <summary>
/// The engine's main-thread <see cref="SynchronizationContext"/>. The engine context installs it as the
/// current context of the main thread, so an <c>await</c> that started there resumes there. Posted work runs when the
/// frame loop drains the context, at <see cref="FrameStage.Update"/>, position <see cref="StepOrder.Drain"/>
/// (before the frame waits and behaviours' update).
/// </summary>
/// <remarks>
/// <para>A drain runs only the work queued before it began: work posted while it runs (for instance by
/// a continuation that awaits again) waits for the next frame's drain, so a drain always ends.</para>
/// <para><see cref="Post"/> is thread-safe. <see cref="Send"/> on the main thread runs the callback inline;
/// from any other thread it queues the callback and blocks the caller until the main thread has run it
/// at its next drain (the callback's exception is rethrown to the caller). A callback that throws during
/// a drain is reported to the <see cref="EngineConsole"/> and the drain goes on.</para>
/// <para>After <see cref="Close"/> (engine shut-down) queued and newly posted work is dropped, and
/// <see cref="Send"/> from another thread fails instead of blocking forever.</para>
/// </remarks>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private readonly int _mainThreadId;
    private List<WorkItem> _queued = [];
    private List<WorkItem> _running = [];
    private bool _closed;
    private bool _draining;

    /// <summary>Creates a context whose main thread is the calling thread.</summary>
    public MainThreadContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True when the caller runs on this context's main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Number of callbacks waiting for a drain.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
                return _queued.Count;
        }
    }

    /// <summary>Queues <paramref name="d"/> for the next drain; after <see cref="Close"/> it is dropped. Any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state) => TryPost(d, state);

    /// <summary>Like <see cref="Post"/>, answering false when the context is closed and the work was dropped.</summary>
    internal bool TryPost(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
        {
            if (_closed)
                return false;
            _queued.Add(new WorkItem(d, state, null));
            return true;
        }
    }

    /// <summary>Runs <paramref name="d"/> on the main thread: inline when called there, else at the next drain while the caller blocks.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        var item = new WorkItem(d, state, done);
        lock (_gate)
        {
            if (_closed)
                throw new InvalidOperationException("the engine's main thread has shut down");
            _queued.Add(item);
        }
        done.Wait();
        if (item.Failure is { } failure)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        if (item.Dropped)
            throw new InvalidOperationException("the engine's main thread shut down before running the callback");
    }

    /// <summary>The context is bound to one thread, so a copy is the context itself.</summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the callbacks queued before this call. Main thread only; the frame loop calls it. A call
    /// from inside a callback of a running drain does nothing: that work waits for the next drain.</summary>
    public void Drain()
    {
        ThreadSafety.EnsureMainThread();
        if (_draining)
            return;
        lock (_gate)
        {
            if (_queued.Count == 0)
                return;
            (_queued, _running) = (_running, _queued);
        }
        var previous = Current;
        _draining = true;
        SetSynchronizationContext(this);
        try
        {
            foreach (var item in _running)
                item.Run();
        }
        finally
        {
            _running.Clear();
            _draining = false;
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Stops accepting work and releases blocked senders. Called at engine shut-down.</summary>
    internal void Close()
    {
        List<WorkItem> dropped;
        lock (_gate)
        {
            _closed = true;
            dropped = _queued;
            _queued = [];
        }
        foreach (var item in dropped)
            item.Drop();
    }

    private sealed class WorkItem(SendOrPostCallback callback, object? state, ManualResetEventSlim? done)
    {
        public Exception? Failure { get; private set; }

        public bool Dropped { get; private set; }

        public void Run()
        {
            try
            {
                callback(state);
            }
            catch (Exception ex)
            {
                if (done is null)
                    EngineConsole.Exception(ex);
                else
                    Failure = ex;
            }
            finally
            {
                done?.Set();
            }
        }

        public void Drop()
        {
            Dropped = true;
            done?.Set();
        }
    }
}
