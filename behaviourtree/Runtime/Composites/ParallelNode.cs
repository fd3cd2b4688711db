using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// Steps all its children at once and decides by its two modes: with <see cref="_fail_mode"/> One the first
/// child to finish decides a Failure, with All every child must finish and none succeed; with
/// <see cref="_succeed_mode"/> One the first child to finish decides a Success, with All every child must
/// finish and none fail. While the modes have not decided and some child answered Running, it answers Running;
/// when every child has given a final answer and the modes still leave the result open (All/All over a Success
/// and a Failure, say), the step fails with a message-less <see cref="InvalidOperationException"/>, since
/// stepping those children again would only repeat the same answers.
/// </summary>
/// <remarks>
/// <para>Without children there is no first finisher: the One modes decide nothing and the All modes judge the
/// empty set, so fail One with succeed All answers Success (as a childless sequencer does) and every other pair
/// answers Failure (as a childless selector does).</para>
/// <para>Children still running when the node answers go on until the node stops, which aborts every child.
/// While it answers Running, a child whose step is still in flight is not stepped again: its step is kept and
/// awaited by the next steps of the node; every other child is stepped anew.</para>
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
            if (AllFinal(steps))
                throw new InvalidOperationException(string.Empty);
            return State.Running;
        }
        finally
        {
            ForgetFinishedSteps(steps);
        }
    }

    /// <summary>True when every step has ended with Success or Failure: nothing is left that a later step could change.</summary>
    private static bool AllFinal(Task<State>[] steps)
    {
        foreach (var step in steps)
        {
            if (!step.IsCompletedSuccessfully || step.Result == State.Running)
                return false;
        }
        return true;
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
