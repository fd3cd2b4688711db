using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.UI.Animation;

/// <summary>
/// The animator of a UI: plays its <see cref="intro"/> each time its object is enabled, and its
/// <see cref="outro"/> when asked (<see cref="PlayOutro"/>). Steps advance in the behaviours' update on the
/// unscaled frame time, so a paused game still animates its UI.
/// </summary>
public sealed class UIAnimator : Behaviour
{
    public List<UIAnimationStep> intro = [];

    public List<UIAnimationStep> outro = [];

    private List<UIAnimationStep>? _playing;
    private float _time;

    /// <summary>Whether the outro is the animation playing (or last played).</summary>
    public bool IsOutro { get; private set; }

    /// <summary>Whether an animation is still running.</summary>
    public bool IsPlaying => _playing is not null;

    /// <summary>Length in seconds of the current animation (the one playing or last started): its longest step's end; 0 for none.</summary>
    public float CurrentDuration { get; private set; }

    /// <summary>Starts the outro from its beginning, replacing whatever plays.</summary>
    public void PlayOutro()
    {
        IsOutro = true;
        Play(outro);
    }

    /// <summary>Starts the intro from its beginning, replacing whatever plays.</summary>
    public void PlayIntro()
    {
        IsOutro = false;
        Play(intro);
    }

    protected override void OnEnabled() => PlayIntro();

    protected override void OnUpdate() => Advance((float)EngineContext.Current.Loop.Clock.UnscaledDeltaTime);

    private void Play(List<UIAnimationStep> steps)
    {
        _time = 0;
        var duration = 0f;
        foreach (var step in steps)
        {
            step.Begin();
            duration = Math.Max(duration, step.EndTime);
        }
        CurrentDuration = duration;
        _playing = steps;
        Apply();
    }

    /// <summary>Moves the playing animation on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        if (_playing is null)
            return;
        _time += seconds;
        Apply();
    }

    private void Apply()
    {
        var steps = _playing!;
        foreach (var step in steps)
        {
            var delay = Math.Max(0, step.Delay);
            if (_time < delay)
                continue;
            var t = step.Duration <= 0 ? 1 : Math.Clamp((_time - delay) / step.Duration, 0, 1);
            step.Apply(t);
        }
        if (_time >= CurrentDuration)
            _playing = null;
    }
}
