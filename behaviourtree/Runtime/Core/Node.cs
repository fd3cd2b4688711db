using System.Numerics;

namespace Novaro;

/// <summary>
/// A node of a behaviour tree: an asset that answers one <see cref="State"/> per step. The step protocol is
/// <see cref="Next"/>: an optional <see cref="prev"/> hook, the start of a run, the node's own step, the stop of
/// the run once the step answers other than Running, and an optional <see cref="post"/> hook.
/// </summary>
/// <remarks>
/// <para>A run begins with <see cref="_OnStart"/> and lasts until the node stops (a step answering Failure or
/// Success), is aborted, or a step fails by throwing. While it lasts, <see cref="started"/> is set, so the
/// steps after a Running answer continue the same run: per-run data set at the start (a resume index, a start
/// time, a count) and the run's cancellation source carry over to them.</para>
/// <para>Failures are never caught or logged here: anything a hook or step throws, cancellation included,
/// travels to the awaiter of <see cref="Next"/> and so to the caller of <see cref="BehaviourTree.Update"/>.</para>
/// <para>Steps answer <see cref="ValueTask{TResult}"/> so that a step completing at once allocates nothing;
/// each step is awaited exactly once, by its parent (a parallel composite turns its children's steps into
/// tasks before sharing them). Main thread only; a node has at most one step of its own in flight.</para>
/// </remarks>
public abstract class Node : SerializedAssetObject
{
    /// <summary>The result of a step.</summary>
    public enum State
    {
        Running = 0,
        Failure = 1,
        Success = 2,
    }

    /// <summary>Hook node stepped before this node; its Failure keeps this node from running.</summary>
    public Node? prev;

    /// <summary>Hook node stepped after this node; its result is ignored.</summary>
    public Node? post;

    /// <summary>Result of the node's last step; Running at creation.</summary>
    public State state;

    /// <summary>True from the start of a run until it ends (see the class remarks).</summary>
    public bool started;

    /// <summary>Identity of the node within its tree; <see cref="BehaviourTree.DeepClone"/> matches copies by it.</summary>
    public string guid = "";

    /// <summary>Where an editor places the node; not read at run time.</summary>
    public Vector2 position;

    /// <summary>Set by <see cref="BehaviourTree.Bind"/>.</summary>
    public Context? context;

    /// <summary>The tree's blackboard, set by <see cref="BehaviourTree.Bind"/>.</summary>
    public Blackboard? blackboard;

    /// <summary>A note for authors; not read at run time.</summary>
    public string description = "";

    /// <summary>True after construction; not read at run time.</summary>
    public bool auto_desc;

    /// <summary>Called after any node finishes a step with Failure or Success, after its stop. Nothing in the
    /// framework sets it.</summary>
    public static Action<Node, State>? OnAfterNext;

    /// <summary>The cancellation source of the current run; none when stopped.</summary>
    [NonSerialized]
    private CancellationTokenSource? _cts;

    /// <summary>A source that ended a run without anyone having taken its token: nothing can observe whether it
    /// was cancelled, so the next run reuses it instead of allocating one.</summary>
    [NonSerialized]
    private CancellationTokenSource? _spare_cts;

    /// <summary>Whether the token of <see cref="_cts"/> was handed out during this run.</summary>
    [NonSerialized]
    private bool _token_taken;

    protected Node()
    {
        auto_desc = true;
    }

    /// <summary>Whether the node holds a cancellation source (a run was started and has not been stopped).</summary>
    public bool HasCancellationSource => _cts is not null;

    /// <summary>
    /// The token of the current run's cancellation source, cancelled when the run stops or is aborted. Fails
    /// with <see cref="NullReferenceException"/> when the node has no source (stepped without a start).
    /// </summary>
    protected CancellationToken _Token
    {
        get
        {
            var cts = _cts ?? throw new NullReferenceException($"{GetType().Name} has no cancellation source: it was stepped without being started");
            _token_taken = true;
            return cts.Token;
        }
    }

    /// <summary>Visits each alive child, in order.</summary>
    public abstract void ForEachChild(Action<Node>? visit);

    /// <summary>Visits each alive child, in order, awaiting each visit before the next.</summary>
    public abstract ValueTask ForEachChild(Func<Node, ValueTask> visit);

    public abstract void AddChild(Node child);

    /// <summary>Removes <paramref name="child"/>; true when it was a child.</summary>
    public abstract bool RemoveChild(Node child);

    /// <summary>A copy of this node with copies of its hooks (and, in the bases that have them, of its children).</summary>
    public virtual Node CloneDeep()
    {
        var copy = Instantiate(this);
        if (IsAlive(post))
            copy.post = post!.CloneDeep();
        if (IsAlive(prev))
            copy.prev = prev!.CloneDeep();
        return copy;
    }

    /// <summary>A copy of this node alone, without hooks.</summary>
    public virtual Node Clone()
    {
        var copy = Instantiate(this);
        copy.prev = null;
        copy.post = null;
        return copy;
    }

    /// <summary>
    /// One step of the node: the <see cref="prev"/> hook (its Failure answers Failure at once, without running
    /// this node or its <see cref="post"/> hook), the run's start when none is under way, the node's own step,
    /// the run's stop and <see cref="OnAfterNext"/> when the step answers Failure or Success, then the
    /// <see cref="post"/> hook. Answers the node's step result.
    /// </summary>
    public ValueTask<State> Next() => IsAlive(prev) ? NextAfterPrev() : RunStep();

    // Next is written as a synchronous path that falls back to an awaiting continuation at the first part that
    // does not complete at once, so a step of nodes that answer at once runs no async machinery at all. Nothing
    // throws out of these methods: failures come back as faulted steps, as from an awaited method.

    private async ValueTask<State> NextAfterPrev()
    {
        if (await prev!.Next() == State.Failure)
            return State.Failure;
        return await RunStep();
    }

    /// <summary>Starts a run when none is under way, then steps.</summary>
    private ValueTask<State> RunStep()
    {
        if (started)
            return OwnStep();
        ValueTask start;
        try
        {
            start = _OnStart();
        }
        catch (Exception ex)
        {
            return ValueTask.FromException<State>(ex);
        }
        if (!start.IsCompletedSuccessfully)
            return OwnStepAfterStart(start);
        start.GetAwaiter().GetResult();
        started = true;
        return OwnStep();
    }

    private async ValueTask<State> OwnStepAfterStart(ValueTask start)
    {
        await start;
        started = true;
        return await OwnStep();
    }

    private ValueTask<State> OwnStep()
    {
        ValueTask<State> step;
        try
        {
            step = _OnNext();
        }
        catch (Exception ex)
        {
            // A failed step ends the run without a stop; the next step starts a new one.
            started = false;
            return ValueTask.FromException<State>(ex);
        }
        return step.IsCompletedSuccessfully ? Finish(step.Result) : FinishAfterStep(step);
    }

    private async ValueTask<State> FinishAfterStep(ValueTask<State> step)
    {
        State result;
        try
        {
            result = await step;
        }
        catch
        {
            started = false;
            throw;
        }
        return await Finish(result);
    }

    /// <summary>Stores the result, stops the run on Failure or Success, then steps the post hook.</summary>
    private ValueTask<State> Finish(State result)
    {
        state = result;
        if (result != State.Running)
        {
            started = false;
            try
            {
                var stop = _OnStop();
                if (!stop.IsCompletedSuccessfully)
                    return PostAfterStop(stop, result);
                stop.GetAwaiter().GetResult();
                OnAfterNext?.Invoke(this, result);
            }
            catch (Exception ex)
            {
                return ValueTask.FromException<State>(ex);
            }
        }
        return Post(result);
    }

    private async ValueTask<State> PostAfterStop(ValueTask stop, State result)
    {
        await stop;
        OnAfterNext?.Invoke(this, result);
        return await Post(result);
    }

    /// <summary>Steps the post hook, if any, and answers <paramref name="result"/> whatever the hook answers.</summary>
    private ValueTask<State> Post(State result)
    {
        if (!IsAlive(post))
            return new(result);
        var hook = post!.Next();
        if (!hook.IsCompletedSuccessfully)
            return AfterPost(hook, result);
        _ = hook.Result;
        return new(result);
    }

    private static async ValueTask<State> AfterPost(ValueTask<State> hook, State result)
    {
        await hook;
        return result;
    }

    /// <summary>
    /// Stops this node and everything under it, parents before children, each stop awaited before the next.
    /// Hook nodes are not stopped and <see cref="state"/> keeps its value.
    /// </summary>
    public ValueTask Abort() => BehaviourTree.Traverse(this, static node => node.StopRun());

    /// <summary>Begins a run, default: gives the node a new cancellation source (cancelling one still held).</summary>
    protected virtual ValueTask _OnStart()
    {
        ReleaseSource();
        _cts = _spare_cts ?? new CancellationTokenSource();
        _spare_cts = null;
        _token_taken = false;
        return default;
    }

    /// <summary>Ends a run, default: cancels and drops the node's cancellation source.</summary>
    protected virtual ValueTask _OnStop()
    {
        ReleaseSource();
        return default;
    }

    /// <summary>The node's own step.</summary>
    protected abstract ValueTask<State> _OnNext();

    /// <summary>Cancels and drops the node's cancellation source at once and ends its run, for nodes that give up
    /// their waits outside a stop.</summary>
    protected void _Cancel()
    {
        ReleaseSource();
        started = false;
    }

    /// <summary>Steps <paramref name="child"/>; a missing (unset or destroyed) child fails with
    /// <see cref="NullReferenceException"/>.</summary>
    protected static ValueTask<State> StepChild(Node? child) =>
        IsAlive(child) ? child!.Next() : throw new NullReferenceException("the child node is missing");

    /// <summary>
    /// Steps <paramref name="child"/> and awaits it bound to this node's cancellation source: when the source is
    /// cancelled first, the wait ends with <see cref="OperationCanceledException"/> while the child's step goes
    /// on by itself. Fails with <see cref="NullReferenceException"/> when this node has no source.
    /// </summary>
    protected ValueTask<State> StepChildWithCancellation(Node? child)
    {
        if (_cts is null)
            throw new NullReferenceException($"{GetType().Name} has no cancellation source: it was stepped without being started");
        var step = StepChild(child);
        if (step.IsCompleted)
            return step;
        return new ValueTask<State>(step.AsTask().WaitAsync(_Token));
    }

    /// <summary>
    /// <paramref name="step"/>'s result passed through <paramref name="map"/>, without async machinery when the step
    /// has already completed (pass a static lambda, and nothing is allocated either).
    /// </summary>
    protected static ValueTask<State> MapResult(ValueTask<State> step, Func<State, State> map) =>
        step.IsCompletedSuccessfully ? new(map(step.Result)) : MapLater(step, map);

    private static async ValueTask<State> MapLater(ValueTask<State> step, Func<State, State> map) => map(await step);

    private ValueTask StopRun()
    {
        started = false;
        return _OnStop();
    }

    private void ReleaseSource()
    {
        var cts = _cts;
        if (cts is null)
            return;
        _cts = null;
        if (_token_taken)
            cts.Cancel();
        else
            _spare_cts = cts;
        _token_taken = false;
    }
}
