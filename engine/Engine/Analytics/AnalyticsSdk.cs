using System.Collections.Concurrent;

namespace Novaro.Engine.Analytics;

/// <summary>One event the analytics SDK was asked to track.</summary>
public sealed record TrackedEvent(string AppId, string Name, IReadOnlyDictionary<string, object?> Properties, int ThreadId);

/// <summary>What automatic tracking covers.</summary>
[Flags]
public enum AutoTrack
{
    None = 0,
    AppStart = 1,
    AppEnd = 2,
    AppInstall = 4,
}

/// <summary>
/// The analytics SDK, as a stand-in: instances by app id (the default one has the empty id) record what they are
/// asked (events with their properties, log-outs, cleared super properties, automatic tracking) so tests can
/// assert on it. Sending, batching and storage are the real SDK's business and are not modelled. Thread-safe.
/// </summary>
public sealed class AnalyticsSdk
{
    private static readonly ConcurrentDictionary<string, AnalyticsSdk> s_instances = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<TrackedEvent> _events = new();

    private AnalyticsSdk(string appId) => AppId = appId;

    /// <summary>The default instance (empty app id).</summary>
    public static AnalyticsSdk Default => Instance("");

    public static AnalyticsSdk Instance(string appId) => s_instances.GetOrAdd(appId ?? "", static id => new AnalyticsSdk(id));

    public string AppId { get; }

    public IReadOnlyList<TrackedEvent> Events => [.. _events];

    public int LogoutCount { get; private set; }

    public int SuperPropertiesCleared { get; private set; }

    public AutoTrack AutoTracking { get; private set; }

    public void Track(string eventName, IReadOnlyDictionary<string, object?> properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        _events.Enqueue(new TrackedEvent(AppId, eventName, new Dictionary<string, object?>(properties), Environment.CurrentManagedThreadId));
    }

    public void Logout() => LogoutCount++;

    public void ClearSuperProperties() => SuperPropertiesCleared++;

    public void EnableAutoTrack(AutoTrack what) => AutoTracking |= what;

    /// <summary>Forgets every instance and what it recorded.</summary>
    public static void ResetAll() => s_instances.Clear();
}
