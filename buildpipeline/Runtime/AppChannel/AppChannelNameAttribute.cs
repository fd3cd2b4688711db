namespace Novaro;

/// <summary>Names the distribution channel a channel class stands for; the channel lookup of <see cref="AppConfig"/> binds by it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class AppChannelNameAttribute(string channel_name) : Attribute
{
    public string channel_name { get; } = channel_name;
}
