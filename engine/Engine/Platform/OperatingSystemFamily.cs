namespace Novaro.Engine.Platform;

/// <summary>The family of the operating system the engine runs on.</summary>
public enum OperatingSystemFamily
{
    Other = 0,
    MacOSX = 1,
    Windows = 2,
    Linux = 3,
}
