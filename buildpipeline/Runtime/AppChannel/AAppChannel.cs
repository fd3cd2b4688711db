using System.Reflection;
using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>
/// A build's distribution channel: a class without state of its own that answers the channel's fixed
/// traits. The channel's name is the argument of the <see cref="AppChannelNameAttribute"/> on its class.
/// </summary>
public abstract class AAppChannel
{
    private string? _name;

    /// <summary>
    /// The channel name from the class's <see cref="AppChannelNameAttribute"/>, read once and cached.
    /// Fails with an <see cref="ArgumentException"/> when the class carries no such attribute.
    /// </summary>
    public string name
    {
        get
        {
            if (_name is not null)
                return _name;
            var attribute = GetType().GetCustomAttribute<AppChannelNameAttribute>(inherit: false)
                ?? throw new ArgumentException(GetType().FullName + " must have AppChannelNameAttribute");
            _name = attribute.channel_name;
            return _name;
        }
    }

    /// <summary>The channel's content folder: <see cref="Category"/>, "/", and the name of <see cref="platform"/>.</summary>
    public string cdn_path => $"{Category}/{platform}";

    public override string ToString() => name;

    /// <summary>A developer build.</summary>
    public abstract bool IsDev { get; }

    /// <summary>Whether the build is an app bundle; false for every channel of this system.</summary>
    public abstract bool is_aab { get; }

    public abstract string ShortName { get; }

    public abstract string Category { get; }

    public abstract DevicePlatform platform { get; }
}
