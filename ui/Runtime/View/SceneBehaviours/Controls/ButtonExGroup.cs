using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Sets the looks of a row of <see cref="ButtonEx"/> from one selected index.</summary>
public sealed class ButtonExGroup : Behaviour
{
    public List<ButtonEx> _buttons = [];

    /// <summary>The button at <paramref name="index"/> gets <paramref name="index_state"/>, every other one
    /// <paramref name="other_state"/>; nothing for an index outside the row.</summary>
    public void SetState(int index, ButtonExState index_state, ButtonExState other_state)
    {
        if (index < 0 || index >= _buttons.Count)
            return;
        for (var i = 0; i < _buttons.Count; i++)
            _buttons[i].State = i == index ? index_state : other_state;
    }
}
