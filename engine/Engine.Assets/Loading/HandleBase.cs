namespace Novaro.Engine.Assets;

/// <summary>
/// What a load hands the caller: the status, progress and error of the load it stands for, its completion,
/// and a release. A handle is released once; later releases do nothing.
/// </summary>
/// <remarks>Main thread only. Completion follows <see cref="AssetOperation.Completed"/>: once, and at once for a
/// handler added after the end.</remarks>
public abstract class HandleBase
{
    private Action<HandleBase>? _completed;
    private bool _subscribed;

    private protected HandleBase(AssetOperation operation)
    {
        Operation = operation;
    }

    internal AssetOperation Operation { get; }

    /// <summary>True until the handle is released (or what it loaded has been unloaded).</summary>
    public abstract bool IsValid { get; }

    public bool IsReleased { get; private set; }

    public OperationStatus Status => Operation.Status;

    public bool IsDone => Operation.IsDone;

    public float Progress => Operation.Progress;

    /// <summary>The load's error text; empty unless it failed.</summary>
    public string LastError => Operation.Error;

    /// <summary>The load as a task: completes when it ends, fails with its error text when it failed.</summary>
    public Task Task => Operation.Task;

    /// <summary>Raised once when the load ends; a handler added after the end runs at once.</summary>
    public event Action<HandleBase> Completed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            if (IsDone)
            {
                value(this);
                return;
            }
            _completed += value;
            if (!_subscribed)
            {
                _subscribed = true;
                Operation.Completed += _ =>
                {
                    var handlers = _completed;
                    _completed = null;
                    handlers?.Invoke(this);
                };
            }
        }
        remove => _completed -= value;
    }

    /// <summary>Gives the handle's reference back. Only the first call counts.</summary>
    public void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        OnRelease();
    }

    private protected abstract void OnRelease();
}
