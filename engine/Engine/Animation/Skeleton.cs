using System.Text.Json;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Animation;

/// <summary>
/// A skeleton data asset as the desktop stand-in for skeletal animation knows it: a name and named animations of
/// fixed lengths. Stored as JSON: {"name": "...", "animations": {"animation": 1.5, ...}} (seconds).
/// </summary>
public sealed class SkeletonData
{
    public SkeletonData(string name, IReadOnlyDictionary<string, float> animations)
    {
        Name = name ?? "";
        Animations = animations ?? throw new ArgumentNullException(nameof(animations));
    }

    public string Name { get; }

    /// <summary>Animation lengths in seconds, by name.</summary>
    public IReadOnlyDictionary<string, float> Animations { get; }

    /// <summary>Reads a skeleton data asset.</summary>
    /// <exception cref="FormatException">The text is not a skeleton, or an animation's length is negative or not a number.</exception>
    public static SkeletonData Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            if (!root.TryGetProperty("animations", out var list) || list.ValueKind != JsonValueKind.Object)
                throw new FormatException("a skeleton needs an \"animations\" object");
            var animations = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var animation in list.EnumerateObject())
            {
                var length = animation.Value.ValueKind == JsonValueKind.Number ? animation.Value.GetSingle() : float.NaN;
                if (!float.IsFinite(length) || length < 0)
                    throw new FormatException($"animation \"{animation.Name}\" has no length of 0 seconds or more");
                animations[animation.Name] = length;
            }
            return new SkeletonData(name, animations);
        }
        catch (JsonException e)
        {
            throw new FormatException("the skeleton does not parse: " + e.Message, e);
        }
    }

    /// <summary>The animation named <paramref name="preferred"/>, else the longest (the first of equals); none without animations.</summary>
    public string? PickAnimation(string preferred)
    {
        if (Animations.ContainsKey(preferred))
            return preferred;
        string? best = null;
        foreach (var (name, length) in Animations)
            if (best is null || length > Animations[best])
                best = name;
        return best;
    }
}

/// <summary>One animation playing on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(string animation, float duration, bool loop)
    {
        Animation = animation;
        Duration = duration;
        Loop = loop;
    }

    public string Animation { get; }

    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>Seconds played so far.</summary>
    public float Time { get; internal set; }

    /// <summary>Raised on the frame clock each time the animation reaches its end (every cycle when looping).</summary>
    public event Action<TrackEntry>? Complete;

    internal void RaiseComplete() => Complete?.Invoke(this);
}

/// <summary>
/// Plays a skeleton's animations on tracks, advanced by the scaled frame time at every update; a track's completion
/// events come out in the update of the frame that reaches the animation's end.
/// </summary>
public sealed class SkeletonAnimator : Behaviour
{
    private readonly Dictionary<int, TrackEntry> _tracks = [];

    public SkeletonData? Skeleton { get; set; }

    public TrackEntry? GetCurrent(int track) => _tracks.GetValueOrDefault(track);

    /// <summary>Plays <paramref name="animation"/> on <paramref name="track"/>, replacing what it played.</summary>
    /// <exception cref="ArgumentException">The skeleton has no such animation (or no skeleton is set).</exception>
    public TrackEntry SetAnimation(int track, string animation, bool loop)
    {
        if (Skeleton is null || !Skeleton.Animations.TryGetValue(animation, out var duration))
            throw new ArgumentException($"the skeleton has no animation \"{animation}\"", nameof(animation));
        var entry = new TrackEntry(animation, duration, loop);
        _tracks[track] = entry;
        return entry;
    }

    protected internal override void OnUpdate() => Advance((float)EngineContext.Current.Loop.Clock.DeltaTime);

    /// <summary>Moves every track on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        foreach (var (track, entry) in _tracks.ToList())
        {
            entry.Time += seconds;
            if (entry.Time < entry.Duration)
                continue;
            if (entry.Loop && entry.Duration > 0)
                entry.Time %= entry.Duration;
            else
                _tracks.Remove(track);
            entry.RaiseComplete();
        }
    }
}
