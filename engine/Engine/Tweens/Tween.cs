using Novaro.Engine.Diagnostics;
using Novaro.Engine.Loop;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Tweens;

/// <summary>
/// A value animated over time by the <see cref="TweenRunner"/>: after <see cref="Delay"/> it moves from its start
/// to its end value over <see cref="Duration"/> seconds along <see cref="Ease"/>, <see cref="Loops"/> times
/// (restarting from the start each time), then completes. Made by the factories <see cref="Float"/>,
/// <see cref="Alpha(IAlphaTarget, float, float)"/>, <see cref="Scale"/> and <see cref="Position"/>.
/// </summary>
/// <remarks>
/// <para>A tween advances once per frame, at the runner's step, by the frame time of its <see cref="Clock"/>;
/// it first advances in the frame after the one it was made in, so its settings can be changed until then (and
/// later: a change takes effect at the next step). Time left over at the end of a loop carries into the next.</para>
/// <para>Its value is written at every step (the per-step setter), and the end value once more when it completes.
/// It ends when it completes, when it is killed, or when the scene object it is linked to is destroyed; after
/// that <see cref="IsActive"/> is false and it never writes again. A setter that throws is reported to the
/// engine console and kills the tween. Main thread only.</para>
/// </remarks>
public abstract partial class Tween
{
    /// <summary>The <see cref="Loops"/> value of a tween that restarts for ever.</summary>
    public const int Endless = -1;

    private float _elapsed;
    private int _loops_done;
    private bool _begun;
    private long _made_in_frame;
    private SceneObject? _link;

    private protected Tween(object? target, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be finite and not negative");
        Target = target;
        Duration = duration;
    }

    /// <summary>What the tween animates: the key of <see cref="KillTweensOf"/>; may be null for a plain float tween.</summary>
    public object? Target { get; }

    /// <summary>Seconds from start to end value, per loop.</summary>
    public float Duration { get; }

    /// <summary>Seconds to wait before the first loop begins.</summary>
    public float Delay { get; set; }

    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>How many times the tween runs from start to end; <see cref="Endless"/> (or any value below 1) for ever.</summary>
    public int Loops { get; set; } = 1;

    public TweenClock Clock { get; set; } = TweenClock.Scaled;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween reached its end value by itself or by a completing kill.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Raised once when the tween completes (not when it is killed without completing).</summary>
    public event Action? Completed;

    /// <summary>Ties the tween to <paramref name="sceneObject"/>: the tween is killed, without completing, at its
    /// first step after the object was destroyed.</summary>
    public Tween LinkTo(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        _link = sceneObject;
        return this;
    }

    /// <summary>Ends the tween. With <paramref name="complete"/> it first jumps to its end value and raises
    /// <see cref="Completed"/>; otherwise it stays where it is. Killing an ended tween does nothing.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
            Finish();
        else
            IsActive = false;
    }

    internal void Register(long frame) => _made_in_frame = frame;

    /// <summary>Advances by this frame's time; answers false once the tween has ended.</summary>
    internal bool Step(FrameClock clock)
    {
        if (!IsActive)
            return false;
        if (_link is { IsAlive: false } || TargetIsGone())
        {
            IsActive = false;
            return false;
        }
        if (clock.FrameCount <= _made_in_frame)
            return true;
        _elapsed += (float)(Clock == TweenClock.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime);
        if (_elapsed < Delay)
            return true;
        try
        {
            if (!_begun)
            {
                _begun = true;
                Begin();
            }
            var t = _elapsed - Delay;
            while (Duration <= 0f || t >= Duration)
            {
                _loops_done++;
                if (Loops >= 1 && _loops_done >= Loops)
                {
                    Finish();
                    return false;
                }
                if (Duration <= 0f)
                {
                    // An endless tween of no length would loop for ever within one step: it holds its end value.
                    Apply(1f);
                    _loops_done = 0;
                    return true;
                }
                t -= Duration;
                _elapsed -= Duration;
            }
            Apply(EaseCurve.Evaluate(Ease, t / Duration));
        }
        catch (Exception ex)
        {
            EngineConsole.Exception(ex);
            IsActive = false;
            return false;
        }
        return true;
    }

    /// <summary>Called before the first write: where a "to" tween reads its start value.</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 = start, 1 = end).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>True when the target itself is a destroyed scene object or a component of one.</summary>
    private protected virtual bool TargetIsGone() => false;

    private void Finish()
    {
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        IsActive = false;
        IsComplete = true;
        Apply(1f);
        Completed?.Invoke();
    }
}
