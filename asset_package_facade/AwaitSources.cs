using System.Runtime.CompilerServices;
using Novaro.Engine.Assets;
using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Novaro;

/// <summary>
/// The await sources behind <see cref="AssetOperationAwaitExtensions"/> and <see cref="AssetHandleAwaitExtensions"/>:
/// pooled watchers that report progress at a chosen frame stage while an operation or handle runs and
/// settle a task when it ends. One frame step per stage visits them (added on first use per engine).
/// </summary>
internal static class AwaitSources
{
    private static readonly Stack<Source> s_pool = new();
    private static readonly List<Source>[] s_active = NewLists();
    private static readonly IDisposable?[] s_steps = new IDisposable?[Enum.GetValues<FrameStage>().Length];
    private static EngineContext? s_engine;

    /// <summary>Await sources handed out and not yet finished (for tests of the pooling).</summary>
    internal static int ActiveCount => s_active.Sum(l => l.Count);

    internal static int PooledCount => s_pool.Count;

    public static Task Watch(Func<float> progressOf, Func<bool> progressValid, Action<Action> subscribe, Func<string?> failureOf, IProgress<float>? progress, FrameStage timing)
    {
        EnsureSteps(timing);
        var source = s_pool.Count > 0 ? s_pool.Pop() : new Source();
        source.Start(progressOf, progressValid, failureOf, progress, timing);
        s_active[(int)timing].Add(source);
        subscribe(source.OnCompleted);
        return source.Task;
    }

    private static List<Source>[] NewLists()
    {
        var lists = new List<Source>[Enum.GetValues<FrameStage>().Length];
        for (var i = 0; i < lists.Length; i++)
            lists[i] = [];
        return lists;
    }

    private static void EnsureSteps(FrameStage timing)
    {
        var engine = EngineContext.Current;
        if (!ReferenceEquals(engine, s_engine))
        {
            s_engine = engine;
            Array.Clear(s_steps);
            foreach (var list in s_active)
                list.Clear();
        }
        s_steps[(int)timing] ??= engine.Loop.AddStep(timing, "assets.await-progress", () => Visit(timing), AssetSystem.StepOrder + 1);
    }

    private static void Visit(FrameStage timing)
    {
        var list = s_active[(int)timing];
        for (var i = 0; i < list.Count; i++)
            list[i].Report();
    }

    internal static void ResetForTests()
    {
        s_pool.Clear();
        foreach (var list in s_active)
            list.Clear();
        Array.Clear(s_steps);
        s_engine = null;
    }

    private sealed class Source
    {
        private TaskCompletionSource _task = null!;
        private Func<float> _progressOf = null!;
        private Func<bool> _progressValid = null!;
        private Func<string?> _failureOf = null!;
        private IProgress<float>? _progress;
        private FrameStage _timing;
        private bool _done;

        public Task Task => _task.Task;

        public void Start(Func<float> progressOf, Func<bool> progressValid, Func<string?> failureOf, IProgress<float>? progress, FrameStage timing)
        {
            _task = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _progressOf = progressOf;
            _progressValid = progressValid;
            _failureOf = failureOf;
            _progress = progress;
            _timing = timing;
            _done = false;
        }

        public void Report()
        {
            if (!_done && _progress is not null && _progressValid())
                _progress.Report(_progressOf());
        }

        public void OnCompleted()
        {
            if (_done)
                return;
            _done = true;
            var task = _task;
            var failure = _failureOf();
            s_active[(int)_timing].Remove(this);
            _progress = null;
            _progressOf = null!;
            _progressValid = null!;
            _failureOf = null!;
            s_pool.Push(this);
            if (failure is not null)
                task.TrySetException(new AssetOperationException(failure));
            else
                task.TrySetResult();
        }
    }
}

/// <summary>Makes the asset system's operations awaitable tasks that resume at the update stage.</summary>
public static class AssetOperationAwaitExtensions
{
    /// <summary>
    /// The operation as a task. An operation that has ended already gives a completed task at once, whatever
    /// its status (callers look at the status afterwards). Otherwise progress goes to
    /// <paramref name="progress"/> at every <paramref name="timing"/> stage until the end, and the task fails
    /// with the operation's error text when it fails.
    /// </summary>
    public static Task ToAsyncTask(this AssetOperation operation, IProgress<float>? progress = null, FrameStage timing = FrameStage.Update)
    {
        ArgumentNullException.ThrowIfNull(operation, "handle");
        if (operation.IsDone)
            return Task.CompletedTask;
        return AwaitSources.Watch(
            () => operation.Progress,
            () => !operation.IsDone,
            done =>
            {
                void Handler(AssetOperation _)
                {
                    operation.Completed -= Handler;
                    done();
                }
                operation.Completed += Handler;
            },
            () => operation.Status == OperationStatus.Failed ? operation.Error : null,
            progress, timing);
    }

    public static TaskAwaiter GetAwaiter(this AssetOperation operation) => operation.ToAsyncTask().GetAwaiter();
}

/// <summary>Makes the asset system's handles awaitable tasks that resume at the update stage.</summary>
public static class AssetHandleAwaitExtensions
{
    /// <summary>
    /// The handle's load as a task. A handle that is no longer valid, or whose load has ended, gives a
    /// completed task at once. Otherwise progress goes to <paramref name="progress"/> at every
    /// <paramref name="timing"/> stage while the handle is valid, and the task fails with the load's error
    /// text when it fails.
    /// </summary>
    public static Task ToAsyncTask(this HandleBase handle, IProgress<float>? progress = null, FrameStage timing = FrameStage.Update)
    {
        ArgumentNullException.ThrowIfNull(handle, "handle");
        if (!handle.IsValid || handle.IsDone)
            return Task.CompletedTask;
        return AwaitSources.Watch(
            () => handle.Progress,
            () => handle.IsValid,
            done =>
            {
                void Handler(HandleBase _)
                {
                    handle.Completed -= Handler;
                    done();
                }
                handle.Completed += Handler;
            },
            () => handle.Status == OperationStatus.Failed ? handle.LastError : null,
            progress, timing);
    }

    public static TaskAwaiter GetAwaiter(this HandleBase handle) => handle.ToAsyncTask().GetAwaiter();
}
