using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Assets;

/// <summary>
/// A piece of asset work that takes frames: initialising a package, asking for a version, updating a
/// manifest, downloading, loading. It moves from <see cref="OperationStatus.None"/> through
/// <see cref="OperationStatus.Processing"/> to <see cref="OperationStatus.Succeeded"/> or
/// <see cref="OperationStatus.Failed"/> (with <see cref="Error"/> set).
/// </summary>
/// <remarks>
/// <para>An operation never finishes inside the call that starts it: its work begins at the next run of the
/// asset step (<see cref="AssetSystem.StepOrder"/> in <see cref="Loop.FrameStage.Update"/>), and it finishes in
/// that step, on the main thread, in a later frame or the same one. <see cref="Completed"/> is raised once, there; a
/// handler added after the end runs at once, inside the <c>add</c>.</para>
/// <para><see cref="Task"/> is the operation as a .NET task: it completes when the operation ends and fails with
/// an <see cref="AssetOperationException"/> carrying <see cref="Error"/> when the operation failed; awaiters
/// resume at the main thread's next drain, never inside the asset step.</para>
/// <para>Main thread only, except <see cref="Progress"/>, which may be read anywhere.</para>
/// </remarks>
public abstract class AssetOperation
{
    private Action<AssetOperation>? _completed;
    private TaskCompletionSource? _task;
    private Task? _worker;
    private volatile float _progress;

    public OperationStatus Status { get; private set; }

    /// <summary>Why the operation failed; empty unless <see cref="Status"/> is <see cref="OperationStatus.Failed"/>.</summary>
    public string Error { get; private set; } = "";

    /// <summary>How far the work is, from 0 to 1; 1 once it succeeded.</summary>
    public float Progress
    {
        get => _progress;
        protected set => _progress = Math.Clamp(value, 0f, 1f);
    }

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    /// <summary>Raised once when the operation ends; a handler added after the end runs at once.</summary>
    public event Action<AssetOperation> Completed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            if (IsDone)
                Invoke(value);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>The operation as a task (see the remarks).</summary>
    public Task Task
    {
        get
        {
            if (_task is null)
            {
                _task = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (IsDone)
                    SettleTask();
            }
            return _task.Task;
        }
    }

    /// <summary>The work, run from the asset step on the main thread; awaits inside it resume on the main thread.
    /// It ends by returning (success) or throwing (failure, the exception's message becomes <see cref="Error"/>).</summary>
    private protected abstract Task RunAsync();

    /// <summary>Called on the main thread at every asset step while running (watchdogs, progress callbacks).</summary>
    private protected virtual void OnPoll()
    {
    }

    /// <summary>Queues the operation to start at the next asset step.</summary>
    private protected void Begin()
    {
        Status = OperationStatus.Processing;
        Error = "";
        _worker = null;
        AssetSystem.Schedule(this);
    }

    /// <summary>Ends the operation now (synchronous loads). Does nothing when it has ended already.</summary>
    private protected void Finish(OperationStatus status, string error = "")
    {
        if (IsDone)
            return;
        Status = status;
        Error = status == OperationStatus.Failed ? error : "";
        if (status == OperationStatus.Succeeded)
            Progress = 1f;
        if (_task is not null)
        {
            // A restartable operation (a downloader) gets a fresh task for its next run.
            SettleTask();
        }
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
            Invoke((Action<AssetOperation>)handler);
    }

    /// <summary>Forgets the ended run so the operation can run again; its task and completion start anew.</summary>
    private protected void ResetForRestart()
    {
        _task = null;
        Status = OperationStatus.None;
        Error = "";
    }

    /// <summary>One asset step: starts the work on the first call, then answers true once the operation has ended.</summary>
    internal bool Poll()
    {
        if (IsDone)
            return true;
        _worker ??= RunGuarded();
        try
        {
            OnPoll();
        }
        catch (Exception e)
        {
            AssetSystem.ReportException(e);
        }
        if (!IsDone && _worker.IsCompleted)
        {
            if (_worker.IsFaulted)
                Finish(OperationStatus.Failed, MessageOf(_worker.Exception!.InnerException ?? _worker.Exception));
            else if (_worker.IsCanceled)
                Finish(OperationStatus.Failed, "the operation was cancelled");
            else
                Finish(OperationStatus.Succeeded);
        }
        return IsDone;
    }

    internal static string MessageOf(Exception e) => e is AggregateException { InnerException: { } inner } ? MessageOf(inner) : e.Message;

    private async Task RunGuarded()
    {
        // Yield once so that even work with nothing to wait for ends at a later asset step than its start.
        await Task.Yield();
        await RunAsync();
    }

    private void SettleTask()
    {
        if (Status == OperationStatus.Failed)
            _task!.TrySetException(new AssetOperationException(Error));
        else
            _task!.TrySetResult();
    }

    private void Invoke(Action<AssetOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            AssetSystem.ReportException(e);
        }
    }

    private protected static void ReportToConsole(Exception e) => EngineConsole.Exception(e);
}
