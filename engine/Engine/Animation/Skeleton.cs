using System.Text.Json;
using Novaro.Engine.Assets;
using Novaro.Engine.Hosting;
using Novaro.Engine.Scene;

namespace Novaro.Engine.Animation;

/// <summary>The rectangle a skeleton covers in its setup pose, in skeleton units (y up).</summary>
public readonly record struct SkeletonBounds(float X, float Y, float Width, float Height)
{
    public bool IsEmpty => !(Width > 0 && Height > 0);
}

/// <summary>
/// A skeleton data asset as the desktop stand-in for skeletal animation knows it: a name, the bounds of its setup
/// pose and named animations of fixed lengths. Stored as JSON:
/// {"name": "...", "bounds": [x, y, width, height], "animations": {"animation": 1.5, ...}} (lengths in seconds;
/// the bounds may be left out).
/// </summary>
public sealed class SkeletonData : AssetObject
{
    public SkeletonData(string name, IReadOnlyDictionary<string, float> animations, SkeletonBounds bounds = default) : base(name ?? "")
    {
        Animations = animations ?? throw new ArgumentNullException(nameof(animations));
        Bounds = bounds;
    }

    /// <summary>Animation lengths in seconds, by name.</summary>
    public IReadOnlyDictionary<string, float> Animations { get; }

    /// <summary>The setup pose's bounds; empty when the asset gives none.</summary>
    public SkeletonBounds Bounds { get; }

    /// <summary>Reads a skeleton data asset; <paramref name="fallbackName"/> names it when the text does not.</summary>
    /// <exception cref="FormatException">The text is not a skeleton, an animation's length is negative or not a number, or the bounds are not four numbers.</exception>
    public static SkeletonData Parse(string json, string fallbackName = "")
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("a skeleton is a JSON object");
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallbackName;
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
            var bounds = default(SkeletonBounds);
            if (root.TryGetProperty("bounds", out var b))
            {
                var values = b.ValueKind == JsonValueKind.Array ? b.EnumerateArray().Select(v => v.ValueKind == JsonValueKind.Number ? v.GetSingle() : float.NaN).ToArray() : [];
                if (values.Length != 4 || values.Any(v => !float.IsFinite(v)))
                    throw new FormatException("\"bounds\" must be four numbers: x, y, width, height");
                bounds = new SkeletonBounds(values[0], values[1], values[2], values[3]);
            }
            return new SkeletonData(name, animations, bounds);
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

    /// <summary>Seconds played so far (within the current cycle when looping).</summary>
    public float Time { get; internal set; }

    /// <summary>How far the current cycle is, 0 to 1 (1 for an animation of no length).</summary>
    public float Progress => Duration > 0 ? Math.Clamp(Time / Duration, 0, 1) : 1;

    /// <summary>Raised on the frame clock each time the animation reaches its end (every cycle when looping).</summary>
    public event Action<TrackEntry>? Complete;

    internal void RaiseComplete() => Complete?.Invoke(this);
}

/// <summary>
/// The tracks of one skeleton: each plays one animation of the skeleton's data. <see cref="Update"/> moves them on;
/// an animation played once leaves its track in the update that reaches its end, after its completion event.
/// </summary>
public sealed class AnimationState
{
    private readonly Dictionary<int, TrackEntry> _tracks = [];
    private readonly List<(int Track, TrackEntry Entry)> _pass = [];

    public SkeletonData? Data { get; set; }

    public TrackEntry? GetCurrent(int track) => _tracks.GetValueOrDefault(track);

    /// <summary>Plays <paramref name="animation"/> on <paramref name="track"/>, replacing what it played.</summary>
    /// <exception cref="ArgumentException">The skeleton has no such animation (or no skeleton data is set).</exception>
    public TrackEntry SetAnimation(int track, string animation, bool loop)
    {
        if (Data is null || !Data.Animations.TryGetValue(animation, out var duration))
            throw new ArgumentException($"the skeleton has no animation \"{animation}\"", nameof(animation));
        var entry = new TrackEntry(animation, duration, loop);
        _tracks[track] = entry;
        return entry;
    }

    public void ClearTracks() => _tracks.Clear();

    /// <summary>Moves every track on by <paramref name="seconds"/>, raising the completion of each that reached its end.</summary>
    public void Update(float seconds)
    {
        _pass.Clear();
        foreach (var (track, entry) in _tracks)
            _pass.Add((track, entry));
        foreach (var (track, entry) in _pass)
        {
            entry.Time += seconds;
            if (entry.Time < entry.Duration)
                continue;
            if (entry.Loop && entry.Duration > 0)
                entry.Time %= entry.Duration;
            else if (_tracks.TryGetValue(track, out var current) && ReferenceEquals(current, entry))
                _tracks.Remove(track);
            entry.RaiseComplete();
        }
    }
}

/// <summary>
/// Plays a skeleton's animations on tracks, advanced by the scaled frame time at every update; a track's completion
/// events come out in the update of the frame that reaches the animation's end.
/// </summary>
public sealed class SkeletonAnimator : Behaviour
{
    public AnimationState State { get; } = new();

    public SkeletonData? Skeleton
    {
        get => State.Data;
        set => State.Data = value;
    }

    public TrackEntry? GetCurrent(int track) => State.GetCurrent(track);

    /// <inheritdoc cref="AnimationState.SetAnimation"/>
    public TrackEntry SetAnimation(int track, string animation, bool loop) => State.SetAnimation(track, animation, loop);

    protected internal override void OnUpdate() => Advance((float)EngineContext.Current.Loop.Clock.DeltaTime);

    /// <summary>Moves every track on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds) => State.Update(seconds);
}
