namespace Novaro.Engine.Diagnostics;

/// <summary>Collects console entries from its creation until it is disposed.</summary>
public sealed class ConsoleCapture : IDisposable
{
    private readonly List<ConsoleEntry> _entries = [];

    internal ConsoleCapture()
    {
    }

    /// <summary>A copy of the entries captured so far, oldest first.</summary>
    public IReadOnlyList<ConsoleEntry> Entries
    {
        get
        {
            lock (_entries)
                return [.. _entries];
        }
    }

    public IEnumerable<ConsoleEntry> OfKind(ConsoleEntryKind kind) => Entries.Where(e => e.Kind == kind);

    internal void Add(ConsoleEntry entry)
    {
        lock (_entries)
            _entries.Add(entry);
    }

    public void Dispose() => EngineConsole.EndCapture(this);
}
