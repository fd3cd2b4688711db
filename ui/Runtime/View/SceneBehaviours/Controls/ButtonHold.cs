using Novaro.Engine.Hosting;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>
/// A press-scaling button that repeats its click every <see cref="_threshold"/> seconds while held (the first time
/// <see cref="_threshold"/> after the press, <see cref="state"/> Hold), clicks once on a release sooner than that
/// (<see cref="state"/> Click), and raises <see cref="on_up"/> on every release. Taps do nothing of their own.
/// </summary>
/// <remarks>Holding counts game time: each fixed step (<see cref="Engine.Loop.FrameStage.FixedUpdate"/>) adds
/// that step's time, so the repeats follow the time scale and stop while the game is paused. The quick-release
/// test reads real time since start-up. A press that repeated never clicks again on release.</remarks>
public sealed class ButtonHold : ScaleButtonEx
{
    /// <summary>How the latest press was raised.</summary>
    public enum State
    {
        Click = 0,
        Hold = 1,
    }

    public float _threshold = 0.2f;

    public UIEvent _on_up = new();

    private State _state = State.Click;

    /// <summary>Real seconds since start-up at the press.</summary>
    public float _down_time;

    public float _hold_time;

    public bool _has_down;

    private bool _held;

    public UIEvent on_up => _on_up;

    public State state => _state;

    // Fixed steps of 0.02 s summed in single precision fall just short of a round threshold (ten of them make
    // 0.19999997), which would push every repeat one step late; this absorbs that rounding and nothing more.
    private const float StepRounding = 1e-5f;

    private static float Now => (float)EngineContext.Current.Loop.Clock.RealTimeSinceStartup;

    public override void OnPointerDown(PointerEventData eventData)
    {
        _down_time = Now;
        _hold_time = 0;
        _has_down = true;
        _held = false;
        base.OnPointerDown(eventData);
    }

    protected override void OnFixedUpdate()
    {
        if (!_has_down)
        {
            _hold_time = 0;
            return;
        }
        // Inside a fixed step the scaled delta is that step's length.
        _hold_time += (float)EngineContext.Current.Loop.Clock.DeltaTime;
        if (_hold_time + StepRounding >= _threshold)
        {
            _hold_time = 0;
            _state = State.Hold;
            _held = true;
            Press();
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        _has_down = false;
        _hold_time = 0;
        base.OnPointerUp(eventData);
        if (!_held && _threshold > Now - _down_time)
        {
            _state = State.Click;
            Press();
        }
        _down_time = 0;
        _on_up.Invoke();
    }

    /// <summary>Clicks come only from holding and releasing.</summary>
    public override void OnPointerClick(PointerEventData eventData)
    {
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _has_down = false;
    }

    private void Press()
    {
        if (IsInteractable())
            OnClick.Invoke();
    }
}
