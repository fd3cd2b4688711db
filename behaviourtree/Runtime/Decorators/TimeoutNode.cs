using Novaro.Engine.Hosting;

namespace Novaro;

/// <summary>
/// Answers its child's results until <see cref="duration"/> seconds of scaled game time have passed since the
/// run started; from then on it answers Failure without stepping the child (which is not aborted). The clock is
/// the frame clock's scaled time, so the limit stretches with the time scale and never runs out at scale 0.
/// </summary>
public sealed class TimeoutNode : DecoratorNode
{
    public float duration = 1f;

    /// <summary>Scaled game time, in seconds, at which the current run started.</summary>
    [NonSerialized]
    public float startTime;

    protected override ValueTask _OnStart()
    {
        startTime = ScaledTime;
        return base._OnStart();
    }

    protected override ValueTask<State> _OnNext() =>
        duration < ScaledTime - startTime ? new(State.Failure) : StepChild(child);

    private static float ScaledTime => (float)EngineContext.Current.Loop.Clock.Time;
}
