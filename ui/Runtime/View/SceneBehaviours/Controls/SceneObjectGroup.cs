using System.Collections;
using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>One list of scene objects of a <see cref="SceneObjectGroup"/>.</summary>
public sealed class SceneObjectList : IEnumerable<SceneObject>
{
    public List<SceneObject> _list = [];

    public IEnumerator<SceneObject> GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Shows one list of scene objects out of several.</summary>
public sealed class SceneObjectGroup : Behaviour
{
    public List<SceneObjectList> _list = [];

    public int _current_index;

    /// <summary>Hides every list but <paramref name="index"/>, then shows that one; an index outside the lists hides them all.</summary>
    public void SetIndex(int index)
    {
        _current_index = index;
        for (var i = 0; i < _list.Count; i++)
            if (i != index)
                foreach (var obj in _list[i])
                    obj.SetActive(false);
        if (index < 0 || index >= _list.Count)
            return;
        foreach (var obj in _list[index])
            obj.SetActive(true);
    }
}
