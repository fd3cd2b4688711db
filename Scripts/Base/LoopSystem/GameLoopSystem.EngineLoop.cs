using System.Runtime.CompilerServices;
using Novaro.Engine.Loop;

namespace Corvane;

public static partial class GameLoopSystem
{
    /// <summary>The engine steps this layer added, per loop, by marker type.</summary>
    private static readonly ConditionalWeakTable<FrameLoop, Dictionary<Type, IDisposable>> s_Installed = [];

    /// <summary>
    /// Inserts the layer's marker steps into <paramref name="loop"/>: <see cref="GameUpdate"/> just before the
    /// behaviours' update, <see cref="GameLateUpdate"/> just before their late update and
    /// <see cref="GameFixedUpdate"/> just before their fixed update. Markers already there are removed first, so a
    /// repeated run does not duplicate them. A missing anchor leaves that marker out. Run once the engine is up,
    /// before the first scene.
    /// </summary>
    public static void InsertIntoEngineLoop(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        RemoveStep<GameFixedUpdate>(loop, FrameStage.FixedUpdate);
        RemoveStep<GameUpdate>(loop, FrameStage.Update);
        RemoveStep<GameLateUpdate>(loop, FrameStage.LateUpdate);
        InsertStep<GameFixedUpdate>(loop, FrameStage.FixedUpdate, EngineAnchors.FixedUpdate, LoopSystemPosition.Before,
            static () => RunStage(GameLoopStage.FixedUpdate));
        InsertStep<GameUpdate>(loop, FrameStage.Update, EngineAnchors.Update, LoopSystemPosition.Before,
            static () => RunStage(GameLoopStage.Update));
        InsertStep<GameLateUpdate>(loop, FrameStage.LateUpdate, EngineAnchors.LateUpdate, LoopSystemPosition.Before,
            static () => RunStage(GameLoopStage.PreLateUpdate));
    }

    /// <summary>The engine step name of marker <typeparamref name="TMarker"/>.</summary>
    public static string StepName<TMarker>() => "Corvane." + typeof(TMarker).Name;

    /// <summary>
    /// Places a step for <typeparamref name="TMarker"/> before or after the anchor step <paramref name="anchorName"/> of
    /// <paramref name="stage"/> (no anchor: at the start for Before, at the end for After); answers false, changing
    /// nothing, when the stage has no such step.
    /// </summary>
    public static bool InsertStep<TMarker>(FrameLoop loop, FrameStage stage, string? anchorName, LoopSystemPosition position, Action step)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(step);
        int order;
        if (anchorName is null)
        {
            order = position == LoopSystemPosition.Before ? int.MinValue : int.MaxValue;
        }
        else
        {
            if (!loop.StepNames(stage).Contains(anchorName) || !EngineAnchors.TryGetPosition(anchorName, out var anchor))
                return false;
            order = position == LoopSystemPosition.Before ? anchor - 1 : anchor + 1;
        }
        var handle = loop.AddStep(stage, StepName<TMarker>(), step, order);
        var installed = s_Installed.GetOrCreateValue(loop);
        installed.Remove(typeof(TMarker), out var previous);
        previous?.Dispose();
        installed[typeof(TMarker)] = handle;
        return true;
    }

    /// <summary>Removes the step of <typeparamref name="TMarker"/> from <paramref name="stage"/>; answers whether there was one.</summary>
    public static bool RemoveStep<TMarker>(FrameLoop loop, FrameStage stage)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (!loop.StepNames(stage).Contains(StepName<TMarker>()))
            return false;
        if (!s_Installed.TryGetValue(loop, out var installed) || !installed.Remove(typeof(TMarker), out var handle))
            return false;
        handle.Dispose();
        return true;
    }

    /// <summary>The engine steps the layer anchors on, and their positions in the engine's table of step positions.</summary>
    private static class EngineAnchors
    {
        public const string FixedUpdate = "scene.fixed-update";
        public const string Update = "scene.update";
        public const string LateUpdate = "scene.late-update";

        public static bool TryGetPosition(string name, out int position)
        {
            switch (name)
            {
                case FixedUpdate or Update or LateUpdate:
                    position = StepOrder.Behaviours;
                    return true;
                default:
                    position = 0;
                    return false;
            }
        }
    }
}
