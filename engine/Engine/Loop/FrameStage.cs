namespace Novaro.Engine.Loop;

/// <summary>
/// The stages of one engine frame, in the order <see cref="FrameLoop.RunFrame(double)"/> runs them.
/// This is the single authoritative list: every per-frame callback, awaitable resumption and
/// inserted step runs at exactly one of these stages.
/// </summary>
/// <remarks>
/// <list type="number">
/// <item><see cref="Initialization"/>: frame bookkeeping (input, window events).</item>
/// <item><see cref="EarlyUpdate"/>: web request polling and other work that must see a fresh frame.</item>
/// <item><see cref="FixedUpdate"/>: run zero or more times per frame, once per 0.02 s of scaled time
/// accumulated (see <see cref="FrameClock.FixedDeltaTime"/>).</item>
/// <item><see cref="PreUpdate"/>: start callbacks of behaviours enabled since the last frame.</item>
/// <item><see cref="Update"/>: the main-thread synchronization context is drained, then behaviours update.</item>
/// <item><see cref="PreLateUpdate"/>: work that must follow every update.</item>
/// <item><see cref="LateUpdate"/>: behaviours' late update.</item>
/// <item><see cref="PostLateUpdate"/>: rendering and presentation.</item>
/// <item><see cref="EndOfFrame"/>: deferred destruction and end-of-frame resumptions.</item>
/// </list>
/// </remarks>
public enum FrameStage
{
    Initialization = 0,
    EarlyUpdate = 1,
    FixedUpdate = 2,
    PreUpdate = 3,
    Update = 4,
    PreLateUpdate = 5,
    LateUpdate = 6,
    PostLateUpdate = 7,
    EndOfFrame = 8,
}
