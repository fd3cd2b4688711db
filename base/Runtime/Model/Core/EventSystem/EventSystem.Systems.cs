using System.Runtime.CompilerServices;

namespace Novaro;

public sealed partial class EventSystem
{
    private readonly QueuePair _loaders = new();
    private readonly QueuePair _updates = new();
    private readonly QueuePair _late_updates = new();
    private readonly QueuePair _fix_updates = new();
    private readonly QueuePair _draw_gizmos = new();

    private interface IQueueKind
    {
        static abstract SystemType Flag { get; }

        static abstract object[]? Systems(TypeSystems.OneTypeSystems systems);

        static abstract void Run(object system, Entity entity);
    }

    /// <summary>Runs the argument-free awake systems of the entity's exact class; nothing when it has none.</summary>
    public void Awake(Entity entity)
    {
        if ((entity.systemType & SystemType.Awake) == 0)
            return;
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
    public void Destroy(Entity entity)
    {
        if ((entity.systemType & SystemType.Destroy) == 0)
            return;
        RunEach(_type_systems.Get(entity.GetType())?.Destroy, entity, static (s, e) => Unsafe.As<IDestroySystem>(s).Run(e));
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
    /// Drains the primary queue: ids of entities that are gone, disposed, lack the kind's flag or whose class
    /// has no systems of the kind in the current table drop out; the others move to the secondary queue
    /// and their systems run. Then the queues swap roles. A pass started while the same queue's pass runs
    /// does nothing; the running pass goes on with the current table.
    /// </summary>
    private void RunQueue<TKind>(QueuePair queues) where TKind : struct, IQueueKind
    {
        if (queues.Running)
            return;
        queues.Running = true;
        try
        {
            var primary = queues.Primary;
            var secondary = queues.Secondary;
            Type? lastType = null;
            TypeSystems? lastTable = null;
            object[]? systems = null;
            while (primary.TryDequeue(out var id))
            {
                if (!_all_entities.TryGetValue(id, out var entity) || entity.InstanceId == 0 || (entity.systemType & TKind.Flag) == 0)
                    continue;
                var type = entity.GetType();
                // Consecutive entities are often of one class; the table is looked up again after a rebuild.
                if (!ReferenceEquals(type, lastType) || !ReferenceEquals(lastTable, _type_systems))
                {
                    lastType = type;
                    lastTable = _type_systems;
                    var one = lastTable.Get(type);
                    systems = one is null ? null : TKind.Systems(one);
                }
                if (systems is null)
                    continue;
                secondary.Enqueue(id);
                foreach (var system in systems)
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
            }
            queues.Swap();
        }
        finally
        {
            queues.Running = false;
        }
    }

    /// <summary>Number of ids in the primary and secondary queue of the update kind (for tests and tools).</summary>
    internal (int Primary, int Secondary) UpdateQueueCounts => (_updates.Primary.Count, _updates.Secondary.Count);

    private sealed class QueuePair
    {
        public Queue<long> Primary = new();
        public Queue<long> Secondary = new();
        public bool Running;

        public void Swap() => (Primary, Secondary) = (Secondary, Primary);
    }

    private readonly struct LoadKind : IQueueKind
    {
        public static SystemType Flag => SystemType.Load;

        public static object[]? Systems(TypeSystems.OneTypeSystems systems) => systems.Load;

        public static void Run(object system, Entity entity) => Unsafe.As<ILoadSystem>(system).Run(entity);
    }

    private readonly struct UpdateKind : IQueueKind
    {
        public static SystemType Flag => SystemType.Update;

        public static object[]? Systems(TypeSystems.OneTypeSystems systems) => systems.Update;

        public static void Run(object system, Entity entity) => Unsafe.As<IUpdateSystem>(system).Run(entity);
    }

    private readonly struct LateUpdateKind : IQueueKind
    {
        public static SystemType Flag => SystemType.LateUpdate;

        public static object[]? Systems(TypeSystems.OneTypeSystems systems) => systems.LateUpdate;

        public static void Run(object system, Entity entity) => Unsafe.As<ILateUpdateSystem>(system).Run(entity);
    }

    private readonly struct FixUpdateKind : IQueueKind
    {
        public static SystemType Flag => SystemType.FixUpdate;

        public static object[]? Systems(TypeSystems.OneTypeSystems systems) => systems.FixUpdate;

        public static void Run(object system, Entity entity) => Unsafe.As<IFixUpdateSystem>(system).Run(entity);
    }

    private readonly struct DrawGizmosKind : IQueueKind
    {
        public static SystemType Flag => SystemType.DrawGizmos;

        public static object[]? Systems(TypeSystems.OneTypeSystems systems) => systems.DrawGizmos;

        public static void Run(object system, Entity entity) => Unsafe.As<IDrawGizmosSystem>(system).Run(entity);
    }
}
