using System.Runtime.CompilerServices;

namespace Novaro;

public sealed partial class EventSystem
{
    private readonly EntityQueue _loaders = new();
    private readonly EntityQueue _updates = new();
    private readonly EntityQueue _late_updates = new();
    private readonly EntityQueue _fix_updates = new();
    private readonly EntityQueue _draw_gizmos = new();

    private interface IQueueKind
    {
        static abstract SystemType Flag { get; }

        /// <summary>Whether the kind's queues keep the entity beside its id (the per-frame kinds do).</summary>
        static abstract bool HoldsEntities { get; }

        static abstract object[]? Systems(TypeSystems.OneTypeSystems systems);

        static abstract void Run(object system, Entity entity);
    }

    /// <summary>Runs the argument-free awake systems of the entity's exact class; nothing when it has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Awake(Entity entity)
    {
        // The flag test stays inlinable at every AddChild; most classes have no awake system.
        if ((entity.systemType & SystemType.Awake) != 0)
            RunAwake(entity);
    }

    private void RunAwake(Entity entity)
    {
        var systems = _type_systems.Get(entity.GetType())?.Awake;
        if (systems is null)
            return;
        foreach (var system in systems)
        {
            try
            {
                Unsafe.As<IAwakeSystem>(system).Run(entity);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    /// <summary>
    /// Runs the awake systems for one argument of type <typeparamref name="A"/>. When the class has awake
    /// systems but none for that argument list, logs "[EventSystem] Awake function is null, type: ..." and runs nothing.
    /// </summary>
    public void Awake<A>(Entity entity, A a)
    {
        var systems = AwakeSystems(entity, typeof(IAwakeSystem<A>), typeof(A));
        foreach (var system in systems)
        {
            try
            {
                ((IAwakeSystem<A>)system).Run(entity, a);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    public void Awake<A, B>(Entity entity, A a, B b)
    {
        var systems = AwakeSystems(entity, typeof(IAwakeSystem<A, B>), typeof(A), typeof(B));
        foreach (var system in systems)
        {
            try
            {
                ((IAwakeSystem<A, B>)system).Run(entity, a, b);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    public void Awake<A, B, C>(Entity entity, A a, B b, C c)
    {
        var systems = AwakeSystems(entity, typeof(IAwakeSystem<A, B, C>), typeof(A), typeof(B), typeof(C));
        foreach (var system in systems)
        {
            try
            {
                ((IAwakeSystem<A, B, C>)system).Run(entity, a, b, c);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    public void Awake<A, B, C, D>(Entity entity, A a, B b, C c, D d)
    {
        var systems = AwakeSystems(entity, typeof(IAwakeSystem<A, B, C, D>), typeof(A), typeof(B), typeof(C), typeof(D));
        foreach (var system in systems)
        {
            try
            {
                ((IAwakeSystem<A, B, C, D>)system).Run(entity, a, b, c, d);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    /// <summary>Runs the destroy systems of the entity's exact class, when its flags include <see cref="SystemType.Destroy"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Destroy(Entity entity)
    {
        if ((entity.systemType & SystemType.Destroy) != 0)
            RunDestroy(entity);
    }

    // A loop of its own rather than RunEach: every pooled entity with a destroy system comes through here.
    private void RunDestroy(Entity entity)
    {
        var systems = _type_systems.Get(entity.GetType())?.Destroy;
        if (systems is null)
            return;
        foreach (var system in systems)
        {
            try
            {
                Unsafe.As<IDestroySystem>(system).Run(entity);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    /// <summary>Runs the deserialize systems of the entity's exact class, whatever its flags say.</summary>
    public void Deserialize(Entity entity) =>
        RunEach(_type_systems.Get(entity.GetType())?.Deserialize, entity, static (s, e) => Unsafe.As<IDeserializeSystem>(s).Run(e));

    /// <summary>One pass of the load queue; also run at the end of every registration.</summary>
    public void Load() => RunQueue<LoadKind>(_loaders);

    /// <summary>One pass of the update queue: every queued, live entity whose class has update systems, in registration order.</summary>
    public void Update() => RunQueue<UpdateKind>(_updates);

    public void LateUpdate() => RunQueue<LateUpdateKind>(_late_updates);

    public void FixUpdate() => RunQueue<FixUpdateKind>(_fix_updates);

    public void DrawGizmos() => RunQueue<DrawGizmosKind>(_draw_gizmos);

    private IReadOnlyList<object> AwakeSystems(Entity entity, Type kind, params ReadOnlySpan<Type> argumentTypes)
    {
        if ((entity.systemType & SystemType.Awake) == 0)
            return [];
        var systems = _type_systems.GetSystems(entity.GetType(), kind);
        if (systems.Count == 0)
        {
            var text = "[EventSystem] Awake function is null, type: " + entity.GetType().Name;
            for (var i = 0; i < argumentTypes.Length; i++)
                text += ", T" + (i + 1) + " = " + argumentTypes[i].Name;
            Log.Error(text);
        }
        return systems;
    }

    private static void RunEach(object[]? systems, Entity entity, Action<object, Entity> run)
    {
        if (systems is null)
            return;
        foreach (var system in systems)
        {
            try
            {
                run(system, entity);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    /// <summary>
    /// One pass over a queue, in order: entries of entities that are gone, disposed, lack the kind's flag
    /// or whose class has no systems of the kind in the current table drop out; the others stay, in
    /// order, and their systems run. Entries appended during the pass are reached by it. A pass started
    /// while the same queue's pass runs does nothing; the running pass goes on with the current table.
    /// </summary>
    /// <remarks>
    /// The survivors are compacted in place, so a pass in which nothing drops out writes nothing to the
    /// queue; this replaces the pair of queues that swap roles after every pass.
    /// </remarks>
    private void RunQueue<TKind>(EntityQueue queue) where TKind : struct, IQueueKind
    {
        if (queue.Running)
            return;
        queue.Running = true;
        queue.Read = queue.Kept = 0;
        try
        {
            Pass<TKind>(queue);
        }
        finally
        {
            // Normally every entry was read; leaving early keeps the unread ones after the survivors.
            queue.Compact();
            queue.Running = false;
        }
    }

    // The loop itself, without an exception region, so its state stays in registers; the positions are
    // mirrored into the queue for the compaction that follows.
    private void Pass<TKind>(EntityQueue queue) where TKind : struct, IQueueKind
    {
        var read = 0;
        var kept = 0;
        Type? lastType = null;
        TypeSystems? lastTable = null;
        object[]? systems = null;
        // Count and array are read afresh each time: a system may register entities, which appends.
        while (read < queue.Count)
        {
            var items = queue.Items;
            ref var slot = ref items[read];
            queue.Read = ++read;
            var entity = slot.Entity;
            if (entity is null)
            {
                // Queues that run seldom keep ids only, so they never hold on to disposed entities.
                if (!_all_entities.TryGetValue(slot.Id, out entity) || entity.InstanceId == 0)
                    continue;
            }
            else if (entity.InstanceId != slot.Id || entity.registeredWith != _stamp)
            {
                // Disposed (id 0), reused from the pool (a new id) or forgotten by this registry.
                continue;
            }
            if ((entity.systemType & TKind.Flag) == 0)
                continue;
            // Consecutive entities are often of one class; the table is looked up again after a rebuild.
            if (!ReferenceEquals(slot.Type, lastType) || !ReferenceEquals(lastTable, _type_systems))
            {
                lastType = slot.Type;
                lastTable = _type_systems;
                var one = lastTable.Get(lastType);
                systems = one is null ? null : TKind.Systems(one);
            }
            if (systems is null)
                continue;
            if (kept != read - 1)
                items[kept] = slot;
            queue.Kept = ++kept;
            if (systems.Length == 1)
                RunGuarded<TKind>(systems[0], entity);
            else
            {
                foreach (var system in systems)
                    RunGuarded<TKind>(system, entity);
            }
        }
    }

    // Kept out of the pass loop: each call gets its own guard without a handler inside the loop.
    private static void RunGuarded<TKind>(object system, Entity entity) where TKind : struct, IQueueKind
    {
        try
        {
            TKind.Run(system, entity);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Queues <paramref name="entity"/> (registered under <paramref name="id"/>) for every kind its class has systems of.</summary>
    private void Enqueue(TypeSystems.OneTypeSystems systems, long id, Entity entity, Type type)
    {
        if (systems.Load is not null)
            _loaders.Enqueue(id, LoadKind.HoldsEntities ? entity : null, type);
        if (systems.Update is not null)
            _updates.Enqueue(id, UpdateKind.HoldsEntities ? entity : null, type);
        if (systems.LateUpdate is not null)
            _late_updates.Enqueue(id, LateUpdateKind.HoldsEntities ? entity : null, type);
        if (systems.FixUpdate is not null)
            _fix_updates.Enqueue(id, FixUpdateKind.HoldsEntities ? entity : null, type);
        if (systems.DrawGizmos is not null)
            _draw_gizmos.Enqueue(id, DrawGizmosKind.HoldsEntities ? entity : null, type);
    }

    /// <summary>Number of entries in the update queue (for tests and tools).</summary>
    internal int UpdateQueueCount => _updates.Count;

    /// <summary>
    /// The entries of one kind's queue, oldest first: (instance id, entity) for the per-frame kinds, the id
    /// alone for the others. Grown by doubling and never shrunk, so a queue that has reached its size
    /// allocates nothing more.
    /// </summary>
    private sealed class EntityQueue
    {
        public Entry[] Items = new Entry[16];
        public int Count;
        public bool Running;

        /// <summary>During a pass: entries read so far, and survivors moved to the front so far.</summary>
        public int Read;
        public int Kept;

        public void Enqueue(long id, Entity? entity, Type type)
        {
            if (Count == Items.Length)
                Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = new Entry(id, entity, type);
        }

        /// <summary>After a pass: closes the gap between the survivors at the front and the entries not read.</summary>
        public void Compact()
        {
            if (Kept == Read)
                return;
            var rest = Count - Read;
            Array.Copy(Items, Read, Items, Kept, rest);
            // The slots freed at the end let go of their entities.
            Array.Clear(Items, Kept + rest, Read - Kept);
            Count = Kept + rest;
        }
    }

    /// <summary>A queued entity: its id, the entity itself (per-frame kinds only) and its class, which never changes.</summary>
    private readonly struct Entry(long id, Entity? entity, Type type)
    {
        public readonly long Id = id;
        public readonly Entity? Entity = entity;
        public readonly Type Type = type;
    }

    private readonly struct LoadKind : IQueueKind
    {
        public static SystemType Flag => SystemType.Load;

        public static bool HoldsEntities => false;

        public static object[]? Systems(TypeSystems.OneTypeSystems systems) => systems.Load;

        public static void Run(object system, Entity entity) => Unsafe.As<ILoadSystem>(system).Run(entity);
    }

    private readonly struct UpdateKind : IQueueKind
    {
        public static SystemType Flag => SystemType.Update;

        public static bool HoldsEntities => true;

        public static object[]? Systems(TypeSystems.OneTypeSystems systems) => systems.Update;

        public static void Run(object system, Entity entity) => Unsafe.As<IUpdateSystem>(system).Run(entity);
    }

    private readonly struct LateUpdateKind : IQueueKind
    {
        public static SystemType Flag => SystemType.LateUpdate;

        public static bool HoldsEntities => true;

        public static object[]? Systems(TypeSystems.OneTypeSystems systems) => systems.LateUpdate;

        public static void Run(object system, Entity entity) => Unsafe.As<ILateUpdateSystem>(system).Run(entity);
    }

    private readonly struct FixUpdateKind : IQueueKind
    {
        public static SystemType Flag => SystemType.FixUpdate;

        public static bool HoldsEntities => true;

        public static object[]? Systems(TypeSystems.OneTypeSystems systems) => systems.FixUpdate;

        public static void Run(object system, Entity entity) => Unsafe.As<IFixUpdateSystem>(system).Run(entity);
    }

    private readonly struct DrawGizmosKind : IQueueKind
    {
        public static SystemType Flag => SystemType.DrawGizmos;

        public static bool HoldsEntities => false;

        public static object[]? Systems(TypeSystems.OneTypeSystems systems) => systems.DrawGizmos;

        public static void Run(object system, Entity entity) => Unsafe.As<IDrawGizmosSystem>(system).Run(entity);
    }
}
