using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Shows one scene object of a list.</summary>
public sealed class ToggleGroupEx : Behaviour
{
    public List<SceneObject> _group_items = [];

    private int _current_index;

    public int current_index => _current_index;

    /// <summary>Shows the object at <paramref name="index"/> and hides the one shown before; the same index again
    /// only with <paramref name="force_set"/> (hidden and shown again). Nothing for an index outside the list.</summary>
    public void SetIndex(int index, bool force_set)
    {
        if (index < 0 || index >= _group_items.Count)
            return;
        if (index == _current_index && !force_set)
            return;
        if (_current_index >= 0 && _current_index < _group_items.Count)
            _group_items[_current_index].SetActive(false);
        _current_index = index;
        _group_items[index].SetActive(true);
    }
}
