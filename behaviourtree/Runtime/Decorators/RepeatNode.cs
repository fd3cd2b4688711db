using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// Steps its child again after Success (<see cref="restartOnSuccess"/>) or Failure (<see cref="restartOnFailure"/>),
/// within one step of its own, until the child answers a result it does not restart on, the child answers Running,
/// or <see cref="maxRepeatCount"/> counted restarts are reached (Success, or Failure with <see cref="failWhenExceed"/>).
/// With the defaults the child repeats while it succeeds, without limit, and its first Failure is the answer.
/// </summary>
/// <remarks>
/// A pass whose child step completed without waiting is followed by a one-frame wait (bound to the node's
/// cancellation source) before the child is stepped again, so a repeat over an instant child gives the frame
/// loop back once per pass instead of spinning inside one frame.
/// </remarks>
public sealed class RepeatNode : DecoratorNode
{
    public bool restartOnSuccess = true;

    public bool restartOnFailure;

    /// <summary>Number of counted restarts after which the node stops repeating; 0 or less: no limit.</summary>
    public int maxRepeatCount;

    public bool failWhenExceed;

    public bool countSuccessRestart = true;

    public bool countFailureRestart = true;

    /// <summary>Counted restarts of the current run.</summary>
    [NonSerialized]
    public int _currentCount;

    protected override ValueTask _OnStart()
    {
        _currentCount = 0;
        return base._OnStart();
    }

    protected override async ValueTask<State> _OnNext()
    {
        while (true)
        {
            var step = StepChild(child);
            var instant = step.IsCompleted;
            var result = await step;
            bool restart, counted;
            switch (result)
            {
                case State.Running:
                    return State.Running;
                case State.Failure:
                    restart = restartOnFailure;
                    counted = countFailureRestart;
                    break;
                case State.Success:
                    restart = restartOnSuccess;
                    counted = countSuccessRestart;
                    break;
                default:
                    await YieldIf(instant);
                    continue;
            }
            if (!restart)
                return result;
            if (maxRepeatCount > 0 && counted)
                _currentCount++;
            if (counted && maxRepeatCount > 0 && _currentCount >= maxRepeatCount)
                return failWhenExceed ? State.Failure : State.Success;
            await YieldIf(instant);
        }
    }

    private Task YieldIf(bool instant) =>
        instant ? FrameTasks.NextFrame(HasCancellationSource ? _Token : default) : Task.CompletedTask;
}
