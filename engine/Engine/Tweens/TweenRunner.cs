using Novaro.Engine.Hosting;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Tweens;

/// <summary>
/// Steps the tweens of one engine: once per frame at <see cref="Stage"/>, position <see cref="Position"/>, in the
/// order they were made. Made for an engine with its first tween; the step goes with the engine's frame loop.
/// </summary>
/// <remarks>Tweens made or killed by a tween's setter or completion take effect at once: new ones first advance
/// next frame, killed ones never write again. A step of tweens allocates nothing. Main thread only.</remarks>
public sealed class TweenRunner
{
    /// <summary>The stage tweens run at.</summary>
    public const FrameStage Stage = FrameStage.Update;

    /// <summary>Just after the framework's update: tweens write over what behaviours and update systems set this frame.</summary>
    public const int Position = StepOrder.Framework + 1;

    /// <summary>The name of the runner's step in the frame loop.</summary>
    public const string StepName = "tweens.step";

    private readonly FrameClock _clock;
    private readonly List<Tween> _tweens = [];

    private TweenRunner(EngineContext context)
    {
        _clock = context.Loop.Clock;
        context.Loop.AddStep(Stage, StepName, Step, Position);
    }

    /// <summary>The runner of the running engine (<see cref="EngineContext.Current"/>), made on first use.</summary>
    public static TweenRunner Current => EngineContext.Current.GetService(static context => new TweenRunner(context));

    /// <summary>Number of tweens still active.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween.IsActive)
                    count++;
            }
            return count;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Register(_clock.FrameCount);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Ends every active tween whose <see cref="Tween.Target"/> is <paramref name="target"/>; answers how many.</summary>
    internal int Kill(object target, bool complete)
    {
        var killed = 0;
        // By index: a completing kill may run handlers that make or kill tweens.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    internal bool IsTweening(object target)
    {
        foreach (var tween in _tweens)
        {
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
                return true;
        }
        return false;
    }

    private void Step()
    {
        // Tweens appended during the pass are visited too (they wait for the next frame); ended ones are dropped
        // by compacting the survivors in place.
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Step(_clock))
                _tweens[kept++] = tween;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
