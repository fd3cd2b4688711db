namespace Corvane;

/// <summary>The older layer's own frame-loop stages.</summary>
public enum GameLoopStage : byte
{
    Unset = 0,
    Initialization = 1,
    EarlyUpdate = 2,
    FixedUpdate = 3,
    PreUpdate = 4,
    Update = 5,
    PreLateUpdate = 6,
    PostScriptLateUpdate = 8,
    PostLateUpdate = 7,
}
