namespace Novaro.Engine.UI;

/// <summary>
/// The listeners of a control event in the order added, each marked authored or run-time. Calls go through a
/// snapshot taken when the list last changed, so changes made by a listener take effect from the next call
/// and an unchanged list is called without allocating.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<(TDelegate Listener, bool Authored)> _listeners = [];
    private (TDelegate Listener, bool Authored)[]? _snapshot;

    public int Count => _listeners.Count;

    public int RuntimeCount => _listeners.Count(l => !l.Authored);

    public void Add(TDelegate listener, bool authored)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add((listener, authored));
        _snapshot = null;
    }

    /// <summary>Removes the last-added run-time registration of <paramref name="listener"/>.</summary>
    public void Remove(TDelegate listener)
    {
        for (var i = _listeners.Count - 1; i >= 0; i--)
            if (!_listeners[i].Authored && _listeners[i].Listener == listener)
            {
                _listeners.RemoveAt(i);
                _snapshot = null;
                return;
            }
    }

    public void RemoveRuntime()
    {
        if (_listeners.RemoveAll(l => !l.Authored) > 0)
            _snapshot = null;
    }

    public (TDelegate Listener, bool Authored)[] Snapshot() => _snapshot ??= [.. _listeners];

    /// <summary>Reports a listener's failure; the caller goes on with the next listener.</summary>
    public static void Report(Exception ex) => Diagnostics.EngineConsole.Exception(ex);
}
