using Novaro.Engine.Tasks;

namespace Novaro;

/// <summary>
/// Waits <see cref="duration_ms"/> on the clock <see cref="type"/>, resuming at the Update stage, then answers
/// Success. Stopping or aborting the node ends the wait with <see cref="OperationCanceledException"/>; stepped
/// without a start it fails with <see cref="NullReferenceException"/>.
/// </summary>
public sealed class WaitNode : ActionNode
{
    public int duration_ms = 1;

    public DelayClock type = DelayClock.Scaled;

    protected override async ValueTask<State> _OnNext()
    {
        await FrameTasks.Delay(duration_ms, type, _Token);
        return State.Success;
    }
}
