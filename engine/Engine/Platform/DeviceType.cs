namespace Novaro.Engine.Platform;

/// <summary>The kind of device, as <see cref="SystemInfo.DeviceType"/> reports it.</summary>
public enum DeviceType
{
    Unknown = 0,
    Desktop = 1,
    Handheld = 2,
}
