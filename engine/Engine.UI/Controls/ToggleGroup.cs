using Novaro.Engine.Scene;

namespace Novaro.Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on: switching one on switches the others off (in the order they joined).
/// Without <see cref="AllowSwitchOff"/> one stays on: the group switches its first toggle on when it starts
/// with none on, and the last toggle on cannot be switched off.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.IsOn)
                return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    /// <summary>Switches every toggle off, even without <see cref="AllowSwitchOff"/>.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                t.Set(false, sendCallback);
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Switches off every other toggle that is on, each with its own notifications when <paramref name="sendCallback"/>.</summary>
    internal void NotifyToggleOn(Toggle toggle, bool sendCallback)
    {
        foreach (var other in _toggles.ToArray())
        {
            if (other == toggle || !other.IsOn)
                continue;
            // Switching off is always allowed here: the caller is on.
            var allow = AllowSwitchOff;
            AllowSwitchOff = true;
            try
            {
                other.Set(false, sendCallback);
            }
            finally
            {
                AllowSwitchOff = allow;
            }
        }
    }

    protected override void OnStart()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
            _toggles[0].IsOn = true;
    }
}
