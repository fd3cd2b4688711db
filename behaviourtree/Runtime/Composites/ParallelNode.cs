using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// Steps all its children at once and decides by its two modes: with <see cref="_fail_mode"/> One the first
/// child to finish decides a Failure, with All every child must finish and none succeed; with
/// <see cref="_succeed_mode"/> One the first child to finish decides a Success, with All every child must
/// finish and none fail. A Running answer counts as neither: it never decides a One mode, spoils no All mode, and
/// the node itself never answers Running. When the modes leave the result open (All/All over a Success and a
/// Failure, or One/One whose first finisher answered Running), the step fails with a message-less
/// <see cref="InvalidOperationException"/>.
/// </summary>
/// <remarks>
/// <para>Without children there is no first finisher: the One modes decide nothing and the All modes judge the
/// empty set, so fail One with succeed All answers Success (as a childless sequencer does) and every other pair
/// answers Failure (as a childless selector does).</para>
/// <para>Children still running when the node answers go on until the node stops, which aborts every child.
/// Should the node be stepped again before it stops (its step failed, say), a child whose step is still in flight
/// is not stepped a second time: that step is kept and awaited again; every other child is stepped anew.</para>
/// <para>Waits are bound to the node's cancellation source; a missing child fails the step with
/// <see cref="NullReferenceException"/> when its step is awaited.</para>
/// </remarks>
public sealed class ParallelNode : CompositeNode
{
    public enum ParallelMode
    {
        One = 0,
        All = 1,
    }

    public ParallelMode _fail_mode = ParallelMode.One;

    public ParallelMode _succeed_mode = ParallelMode.One;

    /// <summary>The children's steps of the current run, by child index; an entry still in flight carries over to
    /// the node's next step.</summary>
    [NonSerialized]
    private Task<State>?[]? _steps;

    protected override async ValueTask _OnStop()
    {
        _steps = null;
        foreach (var child in children)
        {
            if (child is not null)
                await child.Abort();
        }
        await base._OnStop();
    }

    protected override async ValueTask<State> _OnNext()
    {
        var token = _Token;
        if (children.Count == 0)
            return _fail_mode == ParallelMode.One && _succeed_mode == ParallelMode.All ? State.Success : State.Failure;
        var steps = StartSteps();
        try
        {
            if (_fail_mode == ParallelMode.One && await FirstFinished(steps, token) == State.Failure)
                return State.Failure;
            if (_succeed_mode == ParallelMode.One && await FirstFinished(steps, token) == State.Success)
                return State.Success;
            if (_fail_mode == ParallelMode.All)
            {
                var results = await FrameTasks.WhenAll(steps).WaitAsync(token);
                if (Array.IndexOf(results, State.Success) < 0)
                    return State.Failure;
            }
            if (_succeed_mode == ParallelMode.All)
            {
                var results = await FrameTasks.WhenAll(steps).WaitAsync(token);
                if (Array.IndexOf(results, State.Failure) < 0)
                    return State.Success;
            }
            throw new InvalidOperationException(string.Empty);
        }
        finally
        {
            ForgetFinishedSteps(steps);
        }
    }

    /// <summary>Starts every child's step in list order, keeping steps still in flight from the previous step.</summary>
    private Task<State>[] StartSteps()
    {
        if (_steps is null || _steps.Length != children.Count)
            _steps = new Task<State>?[children.Count];
        var steps = new Task<State>[children.Count];
        for (var i = 0; i < steps.Length; i++)
        {
            // A missing child fails only when its step is awaited, so the children before and after it still run.
            _steps[i] ??= IsAlive(children[i])
                ? StepChild(children[i]).AsTask()
                : Task.FromException<State>(new NullReferenceException("the child node is missing"));
            steps[i] = _steps[i]!;
        }
        return steps;
    }

    /// <summary>Finished steps are used up: their children are stepped anew at the node's next step.</summary>
    private void ForgetFinishedSteps(Task<State>[] steps)
    {
        if (_steps is null || _steps.Length != steps.Length)
            return;
        for (var i = 0; i < steps.Length; i++)
        {
            if (ReferenceEquals(_steps[i], steps[i]) && steps[i].IsCompleted)
                _steps[i] = null;
        }
    }

    /// <summary>The result of the first step to finish (the first in list order among steps already finished).</summary>
    private static async Task<State> FirstFinished(Task<State>[] steps, CancellationToken token)
    {
        var first = await FrameTasks.WhenAny(steps).WaitAsync(token);
        return await steps[first];
    }
}
