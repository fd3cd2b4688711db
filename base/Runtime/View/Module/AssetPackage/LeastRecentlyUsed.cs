using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>
/// Parked instances of one LRU group, for reuse by the next instantiation of the same location. The pool
/// keeps the <c>size</c> most recently parked objects over all locations; an older one is destroyed when a
/// newer one pushes it out. Main thread only.
/// </summary>
public sealed class LeastRecentlyUsed(int size, string name, bool logEnable)
{
    private readonly int _lruSize = size;
    private readonly string _name = name;
#pragma warning disable IDE0052 // Stored for the settings' sake; parking writes no log.
    private readonly bool _logEnable = logEnable;
#pragma warning restore IDE0052

    /// <summary>Newest first.</summary>
    private readonly LinkedList<LruItemInfo> _leastRecentlyUsedList = new();

    /// <summary>Per location, oldest first.</summary>
    private readonly Dictionary<string, LinkedList<LruItemInfo>> _typeGroup = [];

    public string name => _name;

    public int count => _leastRecentlyUsedList.Count;

    /// <summary>Parks <paramref name="value"/> as the newest object, then destroys the oldest ones beyond the pool's size.</summary>
    public void AddToLru(string key, SceneObject value)
    {
        if (key is null || value is null)
            return;
        var item = new LruItemInfo(key, value);
        item.node = _leastRecentlyUsedList.AddFirst(item);
        if (!_typeGroup.TryGetValue(key, out var byKey))
            _typeGroup.Add(key, byKey = new LinkedList<LruItemInfo>());
        item.typeNode = byKey.AddLast(item);
        while (_leastRecentlyUsedList.Count > _lruSize)
        {
            var oldest = _leastRecentlyUsedList.Last!.Value;
            Remove(oldest);
            if (oldest.value.IsAlive)
                AssetPackageEx.ReleaseInstance(oldest.value);
        }
    }

    /// <summary>Takes the most recently parked object of the location; an object destroyed while parked comes back as null.</summary>
    public bool TryGet(string key, out SceneObject? value)
    {
        value = null;
        if (key is null || !_typeGroup.TryGetValue(key, out var byKey) || byKey.Last is null)
            return false;
        var item = byKey.Last.Value;
        Remove(item);
        value = item.value.IsAlive ? item.value : null;
        return true;
    }

    /// <summary>Destroys every parked object, newest first; a failure is logged and the next object still goes.</summary>
    public void Clear()
    {
        using var alive = ListComponent<SceneObject>.Create();
        foreach (var item in _leastRecentlyUsedList)
        {
            if (item.value.IsAlive)
                alive.Add(item.value);
        }
        _leastRecentlyUsedList.Clear();
        _typeGroup.Clear();
        foreach (var sceneObject in alive.List)
        {
            if (!sceneObject.IsAlive)
                continue;
            try
            {
                AssetPackageEx.ReleaseInstance(sceneObject);
            }
            catch (Exception e)
            {
                Log.Error("[LRU]: " + _name + " failed to release object: " + e.Message);
            }
        }
    }

    private void Remove(LruItemInfo item)
    {
        _leastRecentlyUsedList.Remove(item.node!);
        var byKey = _typeGroup[item.key];
        byKey.Remove(item.typeNode!);
        if (byKey.Count == 0)
            _typeGroup.Remove(item.key);
    }

    private sealed class LruItemInfo(string key, SceneObject value)
    {
        public readonly string key = key;
        public readonly SceneObject value = value;
        public LinkedListNode<LruItemInfo>? node;
        public LinkedListNode<LruItemInfo>? typeNode;
    }
}
