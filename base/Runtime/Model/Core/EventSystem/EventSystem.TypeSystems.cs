namespace Novaro;

public sealed partial class EventSystem
{
    /// <summary>
    /// The systems table of one rebuild: per entity class, its systems by kind interface in discovery
    /// order, and the OR of their flags. Never changed once built; a rebuild makes a new one.
    /// </summary>
    public sealed class TypeSystems
    {
        private readonly Dictionary<Type, OneTypeSystems> _type_systems_map = [];

        // The last class looked up and its answer: making or registering entities of one class in a row is
        // the common case. The table never changes once built, so the pair stays true.
        private Type? _last_type;
        private OneTypeSystems? _last_systems;

        /// <summary>The OR of the flags of <paramref name="type"/>'s systems; false when it has none.</summary>
        public bool TryGetSystemType(Type type, out SystemType flags)
        {
            ArgumentNullException.ThrowIfNull(type);
            var one = Get(type);
            flags = one?.Flags ?? 0;
            return one is not null;
        }

        /// <summary>The systems of <paramref name="type"/> for the kind interface <paramref name="kind"/>, in discovery order; empty when none.</summary>
        public IReadOnlyList<object> GetSystems(Type type, Type kind)
        {
            ArgumentNullException.ThrowIfNull(type);
            ArgumentNullException.ThrowIfNull(kind);
            return Get(type) is { } one && one.ByKind.TryGetValue(kind, out var list) ? list : [];
        }

        internal OneTypeSystems? Get(Type type)
        {
            if (ReferenceEquals(type, _last_type))
                return _last_systems;
            _type_systems_map.TryGetValue(type, out var one);
            _last_type = type;
            _last_systems = one;
            return one;
        }

        internal void Add(ISystemType system)
        {
            _last_type = null;
            _last_systems = null;
            var type = system.Type();
            if (!_type_systems_map.TryGetValue(type, out var one))
                _type_systems_map.Add(type, one = new OneTypeSystems());
            var kind = system.SystemType();
            if (!one.ByKind.TryGetValue(kind, out var list))
                one.ByKind.Add(kind, list = []);
            list.Add(system);
            one.Flags |= system.system_type;
        }

        /// <summary>Fixes the per-kind arrays the hot paths walk, keeping only objects of the matching kind interface.</summary>
        internal void Freeze()
        {
            foreach (var one in _type_systems_map.Values)
            {
                one.Awake = Typed<IAwakeSystem>(one);
                one.Destroy = Typed<IDestroySystem>(one);
                one.Deserialize = Typed<IDeserializeSystem>(one);
                one.Update = Typed<IUpdateSystem>(one);
                one.LateUpdate = Typed<ILateUpdateSystem>(one);
                one.FixUpdate = Typed<IFixUpdateSystem>(one);
                one.Load = Typed<ILoadSystem>(one);
                one.DrawGizmos = Typed<IDrawGizmosSystem>(one);
            }
        }

        private static object[]? Typed<TKind>(OneTypeSystems one) where TKind : class
        {
            if (!one.ByKind.TryGetValue(typeof(TKind), out var list))
                return null;
            var typed = list.Where(s => s is TKind).ToArray();
            return typed.Length == 0 ? null : typed;
        }

        internal sealed class OneTypeSystems
        {
            public readonly Dictionary<Type, List<object>> ByKind = [];
            public SystemType Flags;
            public object[]? Awake;
            public object[]? Destroy;
            public object[]? Deserialize;
            public object[]? Update;
            public object[]? LateUpdate;
            public object[]? FixUpdate;
            public object[]? Load;
            public object[]? DrawGizmos;
        }
    }
}
