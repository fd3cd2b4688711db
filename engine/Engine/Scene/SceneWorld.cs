using System.Buffers;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Loop;

namespace Novaro.Engine.Scene;

/// <summary>
/// The running engine's scene: its roots, the behaviours waiting for their start, and the objects and
/// components waiting for their deferred destruction. Reached as <c>EngineContext.Scenes</c>; made and
/// shut down by the engine context, never by user code.
/// </summary>
/// <remarks>
/// Frame steps it adds (all main thread):
/// <list type="bullet">
/// <item><see cref="FrameStage.FixedUpdate"/>, at <see cref="StepOrder.Behaviours"/>: fixed update of started, enabled, active behaviours.</item>
/// <item><see cref="FrameStage.PreUpdate"/>, at <see cref="StepOrder.Behaviours"/>: starts of the behaviours enabled since the last pass.
/// A behaviour enabled during this pass starts at the next one.</item>
/// <item><see cref="FrameStage.Update"/>, at <see cref="StepOrder.Behaviours"/>: update, after the main-thread
/// synchronization context's drain and the frame waits.</item>
/// <item><see cref="FrameStage.LateUpdate"/>, at <see cref="StepOrder.Behaviours"/>: late update.</item>
/// <item><see cref="FrameStage.EndOfFrame"/>, at <see cref="StepOrder.Destroy"/>: deferred destruction, after
/// the end-of-frame resumptions and every other step. Destroys queued while it runs are carried out in the same pass.</item>
/// </list>
/// Behaviours are called in the order they became enabled; one that is disabled or destroyed during a pass
/// is not called again in that pass, one enabled during a pass first runs in the next.
/// <para>Destroying any number of objects costs time in proportion to their number: behaviours keep their
/// slots in the world's lists (removal empties a slot; holes are squeezed out later, in order), and the
/// destructions of a scene load, of the deferred destroys and of shut-down take their objects out of their
/// sibling lists in one sweep at the end.</para>
/// </remarks>
public sealed class SceneWorld
{
    private readonly List<SceneObject> _roots = [];
    private readonly SlotList<Behaviour> _live = new(static b => ref b.LiveSlot);
    private readonly SlotList<Behaviour> _awoken = new(static b => ref b.AwokenSlot);
    private readonly List<Behaviour> _pendingStarts = [];
    private readonly List<object> _pendingDestroys = [];
    private readonly HashSet<SceneObject> _siblingsToSweep = [];
    private readonly IDisposable[] _steps;
    private int _sweepDepth;
    private bool _rootsToSweep;

    /// <summary>The snapshots activity changes walk (see <see cref="SceneObject.SetActive"/>).</summary>
    internal SnapshotStack<Component> ComponentSnapshots { get; } = new();

    internal SnapshotStack<SceneObject> ChildSnapshots { get; } = new();

    internal SceneWorld(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Roots = _roots.AsReadOnly();
        _steps =
        [
            loop.AddStep(FrameStage.FixedUpdate, "scene.fixed-update", () => RunLive(static b => b.OnFixedUpdate()), StepOrder.Behaviours),
            loop.AddStep(FrameStage.PreUpdate, "scene.start", RunStarts, StepOrder.Behaviours),
            loop.AddStep(FrameStage.Update, "scene.update", () => RunLive(static b => b.OnUpdate()), StepOrder.Behaviours),
            loop.AddStep(FrameStage.LateUpdate, "scene.late-update", () => RunLive(static b => b.OnLateUpdate()), StepOrder.Behaviours),
            loop.AddStep(FrameStage.EndOfFrame, "scene.destroy", RunPendingDestroys, StepOrder.Destroy),
        ];
    }

    /// <summary>The root objects in sibling order. A live view.</summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>Name of the scene last loaded with <see cref="LoadScene"/>; empty before any load.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Raised at the end of <see cref="LoadScene"/> with the scene's name. A handler that throws is reported to the console.</summary>
    public event Action<string>? SceneLoaded;

    internal List<SceneObject> RootList => _roots;

    /// <summary>
    /// The first object active in the hierarchy called <paramref name="nameOrPath"/>, searching roots and then
    /// their subtrees depth first. A path with slashes ("root/child/leaf") starts at a root of that name.
    /// Null when none matches.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.Trim('/');
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in _roots)
            {
                if (root.Name != rootName || !root.ActiveInHierarchy)
                    continue;
                var found = slash < 0 ? root : root.Find(trimmed[(slash + 1)..]);
                if (found is { ActiveInHierarchy: true })
                    return found;
            }
            return null;
        }
        foreach (var root in _roots)
            if (FindActive(root, nameOrPath) is { } found)
                return found;
        return null;
    }

    /// <summary>
    /// Starts a fresh scene called <paramref name="name"/>: every root not marked
    /// <see cref="SceneObject.KeepAcrossSceneLoads"/> is destroyed now, with all its callbacks, then
    /// <see cref="SceneLoaded"/> is raised. Deferred destroys already queued stay queued.
    /// </summary>
    public void LoadScene(string name)
    {
        ThreadSafety.EnsureMainThread();
        ArgumentNullException.ThrowIfNull(name);
        using (SweepSiblingsAfter())
        {
            foreach (var root in _roots.ToArray())
                if (!root.KeepAcrossSceneLoads)
                    root.DestroyNow();
        }
        ActiveSceneName = name;
        EventRaiser.Raise(SceneLoaded, h => h(name));
    }

    /// <summary>Calls <see cref="Behaviour.OnApplicationFocusChanged"/> on every awoken, alive behaviour whose object is active in the hierarchy.</summary>
    public void BroadcastApplicationFocus(bool hasFocus) => Broadcast(b => b.OnApplicationFocusChanged(hasFocus));

    /// <summary>Calls <see cref="Behaviour.OnApplicationPauseChanged"/> on the same set as <see cref="BroadcastApplicationFocus"/>.</summary>
    public void BroadcastApplicationPause(bool paused) => Broadcast(b => b.OnApplicationPauseChanged(paused));

    /// <summary>Calls <see cref="Behaviour.OnApplicationQuitting"/> on the same set as <see cref="BroadcastApplicationFocus"/>; objects are not destroyed by it.</summary>
    public void BroadcastApplicationQuit() => Broadcast(static b => b.OnApplicationQuitting());

    internal void AddRoot(SceneObject root) => _roots.Add(root);

    internal void QueueDestroy(object target)
    {
        switch (target)
        {
            case SceneObject o when o.IsAlive && !o.IsDestroyPending:
                o.IsDestroyPending = true;
                _pendingDestroys.Add(o);
                break;
            case Component { IsAlive: true, DestroyQueued: false } c:
                c.DestroyQueued = true;
                _pendingDestroys.Add(c);
                break;
        }
    }

    /// <summary>
    /// Takes a destroyed object out of its siblings: at once, or, while a sweep is open, at its end together
    /// with every other object destroyed meanwhile (one pass over each sibling list instead of one per object).
    /// </summary>
    internal void RemoveFromSiblings(SceneObject destroyed, SceneObject? parent, List<SceneObject> siblings)
    {
        if (_sweepDepth == 0)
        {
            siblings.Remove(destroyed);
            return;
        }
        if (parent is null)
            _rootsToSweep = true;
        else
            _siblingsToSweep.Add(parent);
    }

    /// <summary>Opens a sweep (see <see cref="RemoveFromSiblings"/>); dispose the answer to close it.</summary>
    private SiblingSweep SweepSiblingsAfter()
    {
        _sweepDepth++;
        return new SiblingSweep(this);
    }

    private void EndSweep()
    {
        if (--_sweepDepth > 0)
            return;
        if (_rootsToSweep)
        {
            _rootsToSweep = false;
            _roots.RemoveAll(static r => !r.IsAlive);
        }
        foreach (var parent in _siblingsToSweep)
            parent.SweepDeadChildren();
        _siblingsToSweep.Clear();
    }

    private readonly struct SiblingSweep(SceneWorld world) : IDisposable
    {
        public void Dispose() => world.EndSweep();
    }

    /// <summary>The object became active in the hierarchy: awake once, then enable when the behaviour is enabled.</summary>
    internal void ActivateBehaviour(Behaviour behaviour)
    {
        if (!behaviour.HasAwoken)
        {
            behaviour.HasAwoken = true;
            _awoken.Add(behaviour);
            Guard(behaviour, static b => b.OnAwake());
        }
        if (behaviour.Enabled && behaviour.IsAlive && behaviour.SceneObject.ActiveInHierarchy)
            EnableBehaviour(behaviour);
    }

    internal void EnableBehaviour(Behaviour behaviour)
    {
        if (behaviour.IsLive)
            return;
        behaviour.IsLive = true;
        _live.Add(behaviour);
        if (!behaviour.HasStarted && !behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            _pendingStarts.Add(behaviour);
        }
        Guard(behaviour, static b => b.OnEnabled());
    }

    internal void DisableBehaviour(Behaviour behaviour)
    {
        if (!behaviour.IsLive)
            return;
        behaviour.IsLive = false;
        _live.Remove(behaviour);
        Guard(behaviour, static b => b.OnDisabled());
    }

    /// <summary>Disable (when live), then the destroy callback (when awoken); the caller marks it dead.</summary>
    internal void DestroyBehaviour(Behaviour behaviour)
    {
        DisableBehaviour(behaviour);
        // A queued start stays in the list: the start pass skips behaviours that are not live.
        if (behaviour.HasAwoken && behaviour.AwokenSlot >= 0)
        {
            _awoken.Remove(behaviour);
            Guard(behaviour, static b => b.OnDestroyed());
        }
    }

    /// <summary>Destroys every object, kept or not; the engine is shutting down.</summary>
    internal void Shutdown()
    {
        foreach (var step in _steps)
            step.Dispose();
        // Destroy callbacks may make new objects; a few rounds catch those without looping forever.
        for (var round = 0; round < 4 && _roots.Count > 0; round++)
        {
            using (SweepSiblingsAfter())
            {
                foreach (var root in _roots.ToArray())
                    root.DestroyNow();
            }
        }
        _pendingDestroys.Clear();
        _pendingStarts.Clear();
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy)
            return null;
        if (o.Name == name)
            return o;
        foreach (var child in o.Children)
            if (FindActive(child, name) is { } found)
                return found;
        return null;
    }

    private void RunStarts()
    {
        if (_pendingStarts.Count == 0)
            return;
        var (batch, count) = Take(_pendingStarts);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var behaviour = batch[i];
                behaviour.StartQueued = false;
                // Not live: disabled before its first frame; EnableBehaviour queues it again.
                if (!behaviour.IsLive || behaviour.HasStarted)
                    continue;
                behaviour.HasStarted = true;
                Guard(behaviour, static b => b.OnStart());
            }
        }
        finally
        {
            Give(batch, count);
        }
    }

    private void RunLive(Action<Behaviour> callback) =>
        _live.ForEach(callback, static (behaviour, call) =>
        {
            if (behaviour.IsLive && behaviour.HasStarted)
                Guard(behaviour, call);
        });

    private void RunPendingDestroys()
    {
        using var sweep = SweepSiblingsAfter();
        while (_pendingDestroys.Count > 0)
        {
            var (batch, count) = Take(_pendingDestroys);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    switch (batch[i])
                    {
                        case SceneObject o:
                            o.DestroyNow();
                            break;
                        case Component c:
                            c.DestroyQueued = false;
                            if (c.IsAlive)
                                c.SceneObject.RemoveComponent(c);
                            break;
                    }
                }
            }
            finally
            {
                Give(batch, count);
            }
        }
    }

    /// <summary>Moves the list's items into a borrowed array (give it back with <see cref="Give{T}"/>) and empties
    /// the list, so that the pass over them can queue more.</summary>
    private static (T[] Batch, int Count) Take<T>(List<T> list)
    {
        var batch = ArrayPool<T>.Shared.Rent(list.Count);
        var count = list.Count;
        list.CopyTo(batch);
        list.Clear();
        return (batch, count);
    }

    private static void Give<T>(T[] batch, int count)
    {
        Array.Clear(batch, 0, count);
        ArrayPool<T>.Shared.Return(batch);
    }

    private void Broadcast(Action<Behaviour> callback)
    {
        ThreadSafety.EnsureMainThread();
        foreach (var behaviour in _awoken.ToArray())
            if (behaviour.IsAlive && behaviour.SceneObject.ActiveInHierarchy)
                Guard(behaviour, callback);
    }

    private static void Guard(Behaviour behaviour, Action<Behaviour> callback)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception ex)
        {
            EngineConsole.Exception(ex);
        }
    }
}
