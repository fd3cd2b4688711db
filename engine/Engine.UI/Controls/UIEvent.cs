namespace Novaro.Engine.UI;

/// <summary>
/// An event of a control with two kinds of listener: authored ones (set up with the control, as a template
/// does) and run-time ones. <see cref="Invoke"/> calls them all in the order they were added;
/// <see cref="RemoveAllListeners"/> removes the run-time ones only. Listeners added or removed while it runs
/// take effect from the next call. A listener that throws is reported and the rest still run.
/// </summary>
public class UIEvent
{
    private readonly ListenerList<Action> _listeners = new();

    /// <summary>Run-time and authored listeners together.</summary>
    public int ListenerCount => _listeners.Count;

    public int RuntimeListenerCount => _listeners.RuntimeCount;

    public void AddListener(Action listener) => _listeners.Add(listener, authored: false);

    /// <summary>Adds a listener that belongs to the control's authored set-up; <see cref="RemoveAllListeners"/> keeps it.</summary>
    public void AddAuthoredListener(Action listener) => _listeners.Add(listener, authored: true);

    /// <summary>Removes the last-added run-time registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener added at run time; authored ones stay.</summary>
    public void RemoveAllListeners() => _listeners.RemoveRuntime();

    public void Invoke()
    {
        foreach (var (listener, _) in _listeners.Snapshot())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                ListenerList<Action>.Report(ex);
            }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> that passes a value (a toggle's state, a slider's value).</summary>
public class UIEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public int RuntimeListenerCount => _listeners.RuntimeCount;

    public void AddListener(Action<T> listener) => _listeners.Add(listener, authored: false);

    public void AddAuthoredListener(Action<T> listener) => _listeners.Add(listener, authored: true);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.RemoveRuntime();

    public void Invoke(T value)
    {
        foreach (var (listener, _) in _listeners.Snapshot())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                ListenerList<Action<T>>.Report(ex);
            }
        }
    }
}
