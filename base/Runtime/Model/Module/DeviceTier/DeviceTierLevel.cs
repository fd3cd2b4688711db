namespace Novaro;

/// <summary>A device's performance tier.</summary>
public enum DeviceTierLevel
{
    Low = 0,
    Mid = 1,
    High = 2,
}
