using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Novaro.Engine.Diagnostics;

namespace Novaro;

/// <summary>
/// The registry of code modules and the dispatcher that drives entities. Modules are filed by name; every
/// registration rebuilds the class index, the systems table and the event and invoke indexes from all
/// filed modules, then runs the load queue. Registered entities are kept by <see cref="Entity.InstanceId"/>
/// and visited by the per-kind queues.
/// </summary>
/// <remarks>
/// <para>Main thread only. A rebuild is built aside and swapped in only when every step succeeded: an
/// <see cref="Add(CodeModule)"/> that fails leaves the modules, indexes and handlers exactly as they were,
/// and the failure reaches its caller.</para>
/// <para>Every system and handler call runs in its own guard: a failure is logged through
/// <see cref="Log.Error(Exception)"/> and the next one runs.</para>
/// </remarks>
public sealed partial class EventSystem : IDisposable
{
    private static EventSystem? _instance;

    private readonly Dictionary<long, Entity> _all_entities = [];
    private OrderedDictionary<string, CodeModule> _assemblies = [];
    private Dictionary<Type, HashSet<Type>> _types = [];
    private TypeSystems _type_systems = new();

    private static byte s_lastStamp;

    /// <summary>The kinds whose systems run from a queue of registered entities.</summary>
    private const SystemType QueuedKinds =
        SystemType.Load | SystemType.Update | SystemType.LateUpdate | SystemType.FixUpdate | SystemType.DrawGizmos;

    /// <summary>
    /// Written into the entities this registry files (<see cref="Entity.registeredWith"/>). Never 0, and
    /// different from the stamps of the registries made just before, so an entity still filed with a dropped
    /// registry is not taken for one of this registry's.
    /// </summary>
    private readonly byte _stamp;

    /// <summary>
    /// Moves on whenever the systems table that entities take their flags from may have changed: a registry
    /// made or dropped, and every successful registration. Per-class caches compare it to know they are current.
    /// </summary>
    internal static int TableVersion { get; private set; }

    private EventSystem()
    {
        TableVersion++;
        s_lastStamp = (byte)(s_lastStamp == byte.MaxValue ? 1 : s_lastStamp + 1);
        _stamp = s_lastStamp;
    }

    /// <summary>The registry; the first use makes it and registers "Novaro.Model", the module that holds it.</summary>
    public static EventSystem Instance => _instance ?? Make();

    // Out of line, so the getter above stays small enough to inline at every entity operation.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static EventSystem Make()
    {
        _instance = new EventSystem();
        _instance.Add(typeof(EventSystem).Assembly);
        return _instance;
    }

    /// <summary>The registry when one exists; never makes one.</summary>
    internal static EventSystem? Current => _instance;

    /// <summary>Number of registered entities.</summary>
    public int entity_count => _all_entities.Count;

    /// <summary>Files <paramref name="assembly"/> under its name + ".dll" (replacing a module of that name in place) and rebuilds.</summary>
    public void Add(Assembly assembly) => Add([CodeModule.FromAssembly(assembly)]);

    /// <summary>Files every assembly as <see cref="Add(Assembly)"/> does, then rebuilds once.</summary>
    public void Add(IReadOnlyList<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        Add(assemblies.Select(CodeModule.FromAssembly).ToArray());
    }

    public void Add(CodeModule module) => Add([module]);

    /// <summary>
    /// Files each module under its name + ".dll" (a module of the same name is replaced in place), then
    /// rebuilds once. On failure nothing is changed and the failure is thrown.
    /// </summary>
    public void Add(IReadOnlyList<CodeModule> modules)
    {
        ArgumentNullException.ThrowIfNull(modules);
        ThreadSafety.EnsureMainThread();
        var next = new OrderedDictionary<string, CodeModule>(_assemblies);
        foreach (var module in modules)
            next[module.Name + ".dll"] = module;
        Rebuild(next);
    }

    /// <summary>Whether a module is filed under <paramref name="name"/> (with ".dll").</summary>
    public bool TryGetAssembly(string name, [NotNullWhen(true)] out CodeModule? module) =>
        _assemblies.TryGetValue(name, out module);

    /// <summary>
    /// The classes filed under <paramref name="attributeType"/>, in discovery order. The set is the index's
    /// own, valid until the next registration; an empty set when none.
    /// </summary>
    public IReadOnlySet<Type> GetTypes(Type attributeType) =>
        _types.TryGetValue(attributeType, out var set) ? set : new HashSet<Type>();

    /// <summary>A new list of every class of every registered module, modules in registration order.</summary>
    public List<Type> GetTypes() => _assemblies.Values.SelectMany(m => m.Types).ToList();

    /// <summary>The OR of the flags of the systems registered for exactly <paramref name="type"/>.</summary>
    public bool TryGetSystemType(Type type, out SystemType flags) => _type_systems.TryGetSystemType(type, out flags);

    /// <summary>
    /// Registers <paramref name="entity"/> under its <see cref="Entity.InstanceId"/> and queues it once for
    /// each of the load, update, late-update, fixed-update and draw-gizmos kinds its class has now (true);
    /// or forgets it (false), leaving its queued ids to drop out at their next pass. An entity whose flags
    /// (<see cref="Entity.systemType"/>) name none of those kinds is not queued: every pass would drop it.
    /// </summary>
    /// <exception cref="ArgumentException">The id is already registered.</exception>
    public void RegisterSystem(Entity entity, bool isRegister)
    {
        ArgumentNullException.ThrowIfNull(entity);
        ThreadSafety.EnsureMainThread();
        if (!isRegister)
        {
            Remove(entity.InstanceId);
            return;
        }
        var id = entity.InstanceId;
        _all_entities.Add(id, entity);
        entity.registeredWith = _stamp;
        // A pass drops every entry of an entity whose flags lack the queue's kind, so an entity with none of
        // the queued kinds (most of them, and every entity not made by the framework) is not queued at all.
        if ((entity.systemType & QueuedKinds) == 0)
            return;
        var type = entity.GetType();
        var systems = _type_systems.Get(type);
        if (systems is not null)
            Enqueue(systems, id, entity, type);
    }

    /// <summary>Forgets the entity registered under <paramref name="instanceId"/>; its queue entries drop out at their next pass.</summary>
    public void Remove(long instanceId)
    {
        if (_all_entities.Remove(instanceId, out var entity) && entity.registeredWith == _stamp)
            entity.registeredWith = 0;
    }

    public Entity? Get(long instanceId)
    {
        _all_entities.TryGetValue(instanceId, out var entity);
        return entity;
    }

    public bool IsRegister(long instanceId) => _all_entities.ContainsKey(instanceId);

    public void EnsureCapacity(int count) => _all_entities.EnsureCapacity(count);

    /// <summary>
    /// The entity report: classes of registered entities without parent, then without domain, then the
    /// count per class (falling, classes with a single entity left out).
    /// </summary>
    public override string ToString()
    {
        var noParent = new HashSet<Type>();
        var noDomain = new HashSet<Type>();
        var counts = new OrderedDictionary<Type, int>();
        foreach (var entity in _all_entities.Values)
        {
            var type = entity.GetType();
            if (entity.Parent is null)
                noParent.Add(type);
            if (entity.Domain is null)
                noDomain.Add(type);
            counts[type] = counts.TryGetValue(type, out var n) ? n + 1 : 1;
        }
        var sb = new StringBuilder();
        sb.Append("not set parent type: \n");
        foreach (var type in noParent)
            sb.Append('\t').Append(type.Name).Append('\n');
        sb.Append("not set domain type: \n");
        foreach (var type in noDomain)
            sb.Append('\t').Append(type.Name).Append('\n');
        sb.Append("Entity Count: \n");
        // OrderBy is stable, so classes of equal count keep the order the report met them in.
        foreach (var (type, count) in counts.Where(p => p.Value != 1).OrderByDescending(p => p.Value))
            sb.Append(CultureInfo.CurrentCulture, $"\t{type.Name}: {count}").Append('\n');
        return sb.ToString();
    }

    /// <summary>Forgets the singleton: the next <see cref="Instance"/> is a new registry that knows only "Novaro.Model".</summary>
    public void Dispose()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            TableVersion++;
        }
    }

    private void Rebuild(OrderedDictionary<string, CodeModule> modules)
    {
        var types = new Dictionary<Type, HashSet<Type>>();
        foreach (var module in modules.Values)
        {
            foreach (var type in module.Types)
            {
                // Open generic definitions cannot be made, so they count as abstract here.
                if (type.IsAbstract || type.ContainsGenericParameters)
                    continue;
                foreach (var attribute in type.GetCustomAttributes(typeof(BaseAttribute), inherit: true))
                {
                    var key = ((BaseAttribute)attribute).AttributeType;
                    if (!types.TryGetValue(key, out var set))
                        types.Add(key, set = []);
                    set.Add(type);
                }
            }
        }

        var typeSystems = new TypeSystems();
        foreach (var type in Filed(types, typeof(ObjectSystemAttribute)))
        {
            if (Activator.CreateInstance(type) is ISystemType system)
                typeSystems.Add(system);
        }
        typeSystems.Freeze();

        var events = BuildEventIndex(types);
        var invokers = BuildInvokeIndex(types);

        _assemblies = modules;
        _types = types;
        _type_systems = typeSystems;
        TableVersion++;
        _all_events = events;
        _all_invokers = invokers;
        _event_slots = new object?[_event_slots.Length];
        _invoke_slots = new object?[_invoke_slots.Length];

        Load();
    }

    private static IEnumerable<Type> Filed(Dictionary<Type, HashSet<Type>> types, Type attributeType) =>
        types.TryGetValue(attributeType, out var set) ? set : [];
}
