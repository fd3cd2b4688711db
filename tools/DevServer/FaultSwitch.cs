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

    /// <summary>The command-line names of the fault kinds, in order.</summary>
    public static IReadOnlyList<string> KindNames { get; } = [.. Enum.GetValues<FaultKind>().Select(KindName)];

    /// <summary>
    /// Reads a command-line fault, "ROUTE=KIND[:N][*TIMES]": the route prefix (begins with "/"), the kind by its
    /// <see cref="KindNames">command-line name</see> ("drop-mid-body", "truncate", "corrupt-byte", "stall", "status",
    /// "ignore-range"), N (the status of "status", 500 when left out; the body byte where the other kinds act) and how
    /// many replies it spoils (every one when left out).
    /// </summary>
    /// <exception cref="ArgumentException">The text is not of that form; the message says what is wrong.</exception>
    public static (string PathPrefix, Fault Fault) ParseSwitch(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var equals = text.IndexOf('=', StringComparison.Ordinal);
        if (equals <= 0)
            throw new ArgumentException("a fault is ROUTE=KIND, for example /cdn/main/ui.bundle=drop-mid-body");
        var route = text[..equals];
        if (route[0] != '/' || route.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            throw new ArgumentException($"the route \"{route}\" does not begin with \"/\" or holds blanks");
        var spec = text[(equals + 1)..];
        int? times = null;
        var star = spec.IndexOf('*', StringComparison.Ordinal);
        if (star >= 0)
        {
            times = Number(spec[(star + 1)..], "TIMES", min: 1);
            spec = spec[..star];
        }
        var colon = spec.IndexOf(':', StringComparison.Ordinal);
        var name = colon < 0 ? spec : spec[..colon];
        long? n = colon < 0 ? null : Number(spec[(colon + 1)..], "N", min: 0);
        var kind = Enum.GetValues<FaultKind>().Cast<FaultKind?>().FirstOrDefault(k => KindName(k!.Value) == name)
            ?? throw new ArgumentException($"no fault kind \"{name}\"; the kinds are {string.Join(", ", KindNames)}");
        var fault = new Fault(kind) { Times = times ?? int.MaxValue };
        if (kind == FaultKind.Status)
            fault = fault with { Status = n is null ? 500 : n is >= 100 and <= 599 ? (int)n : throw new ArgumentException($"{n} is not an HTTP status") };
        else if (kind == FaultKind.IgnoreRange && n is not null)
            throw new ArgumentException("ignore-range takes no N");
        else
            fault = fault with { AtByte = n };
        return (route, fault);

        static int Number(string digits, string what, int min) =>
            digits.Length is > 0 and <= 9 && !digits.AsSpan().ContainsAnyExceptInRange('0', '9') && int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture) is var value && value >= min
                ? value
                : throw new ArgumentException($"{what} is a whole number of at least {min}, not \"{digits}\"");
    }

    /// <summary>A fault as <see cref="ParseSwitch"/> reads it (without its route).</summary>
    public static string Describe(Fault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        var text = KindName(fault.Kind);
        if (fault.Kind == FaultKind.Status)
            text += ":" + fault.Status.ToString(System.Globalization.CultureInfo.InvariantCulture);
        else if (fault.AtByte is { } at)
            text += ":" + at.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (fault.Times != int.MaxValue)
            text += "*" + fault.Times.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>"DropMidBody" as "drop-mid-body".</summary>
    private static string KindName(FaultKind kind) =>
        string.Concat(kind.ToString().Select((c, i) => char.IsUpper(c) ? (i > 0 ? "-" : "") + char.ToLowerInvariant(c) : c.ToString()));

    private sealed class Armed(Fault fault, int left)
    {
        public Fault Fault { get; } = fault;
        public int Left { get; set; } = left;
    }
}
