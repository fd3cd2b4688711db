using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>
/// The red-dot registry: dots by type and id, switched on and off per group, with a graph of types in which
/// a dot switched on lights every dot of its parent types. Bound marks show exactly while their dot shows.
/// Dots and edges are never removed. Main thread only.
/// </summary>
public sealed class RedDotComponent : Entity
{
    public static RedDotComponent? Instance { get; internal set; }

    internal readonly Dictionary<string, HashSet<string>> _parent = [];
    internal readonly Dictionary<string, HashSet<string>> _child = [];
    internal readonly Dictionary<string, Dictionary<string, RedDot>> _redDotDic = [];
    internal readonly Dictionary<SceneObject, RedDot> _last_red_dot_go = [];

    internal void Awake() => Instance = this;

    /// <summary>Switches the dot (type, id) on or off as its own source in <paramref name="group"/>.</summary>
    public void Set(string type, bool value, string id, string group)
    {
        var dot = _GetOrCreateRedDot(type, id);
        _ChangeActiveGroup(dot, dot, value, group);
    }

    /// <summary>Switches every dot of the type off as its own source; sources from child types stay.</summary>
    public void ClearType(string type)
    {
        if (!_redDotDic.TryGetValue(type, out var ids) || ids.Count == 0)
            return;
        foreach (var dot in ids.Values.ToArray())
        {
            if (dot.active_group.Count == 0)
                continue;
            foreach (var group in dot.active_group.Keys.ToArray())
                _ChangeActiveGroup(dot, dot, false, group);
        }
    }

    /// <summary>Whether <paramref name="group"/> (one exact name) is active on the dot; creates the dot.</summary>
    public bool GetState(string type, string id, string group) => _GetOrCreateRedDot(type, id).active_group.ContainsKey(group);

    /// <summary>Gives <paramref name="child_type"/> the parent <paramref name="type"/>; changes no existing dot.</summary>
    public void Regist(string type, string child_type)
    {
        _GetOrCreateRedDot(type, string.Empty);
        _GetOrCreateRedDot(child_type, string.Empty);
        Add(_parent, child_type, type);
        Add(_child, type, child_type);
    }

    private static void Add(Dictionary<string, HashSet<string>> map, string key, string value)
    {
        if (!map.TryGetValue(key, out var set))
            map[key] = set = [];
        set.Add(value);
    }

    /// <summary>Binds a mark to the dot (type, id) with the group text, and shows or hides it.</summary>
    public void RegistRedDotSceneObject(string type, string id, string group, SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive)
            return;
        UnregistRedDotSceneObject(obj);
        var dot = _GetOrCreateRedDot(type, id);
        dot.gos.Add(obj);
        dot.group = Filter(group);
        _CheckRedDotState(dot);
        obj.SetActive(dot.showed);
        _last_red_dot_go[obj] = dot;
        if (obj.GetComponent<RedDotUI>() is { } mark)
        {
            mark.red_dot_type = type;
            mark.red_dot_id = id;
            mark.red_dot_group = group;
        }
    }

    /// <summary>Unbinds a mark; its active state is left as it is.</summary>
    public void UnregistRedDotSceneObject(SceneObject obj)
    {
        if (_last_red_dot_go.Remove(obj, out var dot))
            dot.gos.Remove(obj);
    }

    /// <summary>Replaces the filter of an existing dot and re-checks it; creates nothing.</summary>
    public void UpdateGroup(string type, string id, string group)
    {
        var dot = _GetRedDot(type, id);
        var filter = Filter(group);
        if (dot is not null)
            _UpdateGroup(dot, filter);
    }

    private static string[]? Filter(string? group) => string.IsNullOrEmpty(group) ? null : group.Split('|');

    internal RedDot _GetOrCreateRedDot(string type, string id)
    {
        if (!_redDotDic.TryGetValue(type, out var ids))
            _redDotDic[type] = ids = [];
        if (!ids.TryGetValue(id, out var dot))
            ids[id] = dot = new RedDot(type, id);
        if (_child.TryGetValue(type, out var children))
        {
            foreach (var childType in children)
            {
                if (!_redDotDic.TryGetValue(childType, out var childDots))
                    continue;
                foreach (var child in childDots.Values)
                {
                    foreach (var (group, sources) in child.active_group)
                    {
                        if (!dot.active_group.TryGetValue(group, out var own))
                            dot.active_group[group] = own = [];
                        own.UnionWith(sources);
                    }
                }
            }
        }
        return dot;
    }

    internal RedDot? _GetRedDot(string type, string id) =>
        _redDotDic.TryGetValue(type, out var ids) && ids.TryGetValue(id, out var dot) ? dot : null;

    /// <summary>Switches <paramref name="source"/> in <paramref name="group"/> of the dot, re-checks it and walks up the type graph; a dot whose set did not change stops the walk.</summary>
    internal void _ChangeActiveGroup(RedDot dot, RedDot source, bool value, string group)
    {
        ArgumentNullException.ThrowIfNull(group);
        dot.active_group.TryGetValue(group, out var set);
        if (value)
        {
            if (set is null)
                dot.active_group[group] = set = [];
            if (!set.Add(source))
                return;
        }
        else
        {
            if (set is null)
                return;
            var removed = set.Remove(source);
            if (set.Count == 0)
                dot.active_group.Remove(group);
            if (!removed)
                return;
        }
        _CheckRedDotState(dot);
        if (!_parent.TryGetValue(dot.type, out var parents))
            return;
        foreach (var parentType in parents)
        {
            if (!_redDotDic.TryGetValue(parentType, out var parentDots))
                continue;
            foreach (var parent in parentDots.Values.ToArray())
                _ChangeActiveGroup(parent, source, value, group);
        }
    }

    internal void _CheckRedDotState(RedDot dot)
    {
        bool visible;
        if (dot.group is { Length: > 0 } filter)
        {
            visible = false;
            foreach (var name in filter)
            {
                if (dot.active_group.ContainsKey(name))
                {
                    visible = true;
                    break;
                }
            }
        }
        else
            visible = dot.active_group.Count > 0;
        _SetRedDotState(dot, visible);
    }

    internal static void _SetRedDotState(RedDot dot, bool value)
    {
        if (dot.showed == value)
            return;
        dot.showed = value;
        dot.gos.RemoveWhere(go => !go.IsAlive);
        foreach (var go in dot.gos)
            go.SetActive(value);
    }

    internal void _UpdateGroup(RedDot dot, string[]? group)
    {
        dot.group = group;
        _CheckRedDotState(dot);
    }
}

/// <summary>Makes the awaking component the registry's <see cref="RedDotComponent.Instance"/>.</summary>
public sealed class RedDotComponentAwakeSystem : AwakeSystem<RedDotComponent>
{
    protected override void Awake(RedDotComponent self) => RedDotComponent.Instance = self;
}
