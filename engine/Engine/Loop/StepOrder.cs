namespace Novaro.Engine.Loop;

/// <summary>
/// The named positions of steps within a stage, lowest first: the one table that says where every step
/// the engine, the framework and later layers add to <see cref="FrameLoop"/> runs. Pass one of these (or an
/// offset from one, to sit just before or after it) as the <c>order</c> of <see cref="FrameLoop.AddStep"/>;
/// steps at the same position run in the order they were added.
/// </summary>
/// <remarks>
/// <para>The engine's own steps, stage by stage (<see cref="FrameLoop.StepNames"/> lists them):</para>
/// <list type="bullet">
/// <item>every stage: "Tasks.Resume" at <see cref="ResumeWaits"/> (waits for that stage resume).</item>
/// <item><see cref="FrameStage.Initialization"/>: "input.begin" at <see cref="InputBegin"/> (once pointer input is used).</item>
/// <item><see cref="FrameStage.EarlyUpdate"/>: "WebRequests.Poll" at <see cref="WebRequestPoll"/>; with a UI,
/// "ui.events" at <see cref="UIEvents"/>.</item>
/// <item><see cref="FrameStage.FixedUpdate"/>: "scene.fixed-update" at <see cref="Behaviours"/>, then the
/// framework's fixed update at <see cref="Framework"/>.</item>
/// <item><see cref="FrameStage.PreUpdate"/>: "scene.start" at <see cref="Behaviours"/>.</item>
/// <item><see cref="FrameStage.Update"/>: "Tasks.Drain" at <see cref="Drain"/>, "Tasks.Waits" at
/// <see cref="ResumeWaits"/>, "assets.operations" at <see cref="AssetOperations"/> (once an asset operation has
/// started), "scene.update" at <see cref="Behaviours"/>, the framework's update at
/// <see cref="Framework"/>.</item>
/// <item><see cref="FrameStage.LateUpdate"/>: "scene.late-update" at <see cref="Behaviours"/>, the
/// framework's late update at <see cref="Framework"/>.</item>
/// <item><see cref="FrameStage.PostLateUpdate"/>: "render.reset" at <see cref="RenderReset"/>; with a UI,
/// "ui.canvases" at <see cref="UICanvases"/>; with cameras, "render.cameras" at <see cref="CameraRender"/>; then
/// the drawers at <see cref="Render"/> and after.</item>
/// <item><see cref="FrameStage.EndOfFrame"/>: "scene.destroy" at <see cref="Destroy"/>.</item>
/// </list>
/// </remarks>
public static class StepOrder
{
    /// <summary>The draw list is emptied for the frame, before any drawer (<see cref="FrameStage.PostLateUpdate"/>).</summary>
    public const int RenderReset = int.MinValue;

    /// <summary>The pointer events that arrived since the last frame become this frame's (<see cref="FrameStage.Initialization"/>).</summary>
    public const int InputBegin = int.MinValue;

    /// <summary>The UI turns the frame's pointer events into UI events (<see cref="FrameStage.EarlyUpdate"/>), after
    /// web requests are polled and waits resumed, before behaviours update.</summary>
    public const int UIEvents = 100;

    /// <summary>Canvases are scaled, laid out and recorded (<see cref="FrameStage.PostLateUpdate"/>), before cameras render.</summary>
    public const int UICanvases = -200;

    /// <summary>Cameras render their content and passes (<see cref="FrameStage.PostLateUpdate"/>), before the plain drawers.</summary>
    public const int CameraRender = -100;

    /// <summary>The main-thread synchronization context is drained (<see cref="FrameStage.Update"/>).</summary>
    public const int Drain = -1000;

    /// <summary>Running web requests are polled (<see cref="FrameStage.EarlyUpdate"/>), before that stage's waits
    /// resume, so work resumed there already sees this frame's results.</summary>
    public const int WebRequestPoll = -950;

    /// <summary>Frame waits resume: yields at every stage, frame counts, delays and conditions at <see cref="FrameStage.Update"/>.</summary>
    public const int ResumeWaits = -900;

    /// <summary>Asset operations advance and complete (<see cref="FrameStage.Update"/>), after the drain and the
    /// frame waits, so loads that finish resume their awaiters at the next drain; progress reports follow at
    /// <c>AssetOperations + 1</c>.</summary>
    public const int AssetOperations = -500;

    /// <summary>Behaviours' callbacks (start, update, late and fixed update); also the default position.</summary>
    public const int Behaviours = 0;

    /// <summary>Drawers of the render stage (<see cref="FrameStage.PostLateUpdate"/>) start here; a later
    /// order covers an earlier one.</summary>
    public const int Render = 0;

    /// <summary>The entity framework's update, late update and fixed update, after behaviours.</summary>
    public const int Framework = 10;

    /// <summary>Deferred destruction, after everything else of the frame (<see cref="FrameStage.EndOfFrame"/>).</summary>
    public const int Destroy = 1000;
}
