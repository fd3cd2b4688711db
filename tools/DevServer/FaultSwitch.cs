namespace Novaro.DevServer;

/// <summary>
/// The faults in force, by route. A fault set on a path prefix (for example "/cdn/main/a.bundle", or
/// "/v2/bootstrap/") applies to every request whose path starts with it; the longest matching prefix wins.
/// Thread-safe: tests switch faults while requests are served.
/// </summary>
public sealed class FaultSwitch
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Armed> _faults = new(StringComparer.Ordinal);

    /// <summary>Sets (or replaces) the fault of <paramref name="pathPrefix"/>.</summary>
    public void Set(string pathPrefix, Fault fault)
    {
        ArgumentException.ThrowIfNullOrEmpty(pathPrefix);
        ArgumentNullException.ThrowIfNull(fault);
        lock (_gate)
            _faults[pathPrefix] = new Armed(fault, fault.Times);
    }

    public void Clear(string pathPrefix)
    {
        lock (_gate)
            _faults.Remove(pathPrefix);
    }

    public void ClearAll()
    {
        lock (_gate)
            _faults.Clear();
    }

    /// <summary>The fault for a request of <paramref name="path"/>, counted as used; null when none applies.</summary>
    public Fault? Take(string path)
    {
        lock (_gate)
        {
            string? best = null;
            foreach (var prefix in _faults.Keys)
            {
                if (path.StartsWith(prefix, StringComparison.Ordinal) && (best is null || prefix.Length > best.Length))
                    best = prefix;
            }
            if (best is null)
                return null;
            var armed = _faults[best];
            if (--armed.Left <= 0)
                _faults.Remove(best);
            return armed.Fault;
        }
    }

    private sealed class Armed(Fault fault, int left)
    {
        public Fault Fault { get; } = fault;
        public int Left { get; set; } = left;
    }
}
