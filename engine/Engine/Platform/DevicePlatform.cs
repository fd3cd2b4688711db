namespace Novaro.Engine.Platform;

/// <summary>The platform the application runs on.</summary>
public enum DevicePlatform
{
    LinuxDesktop = 0,
    WindowsDesktop = 1,
    MacDesktop = 2,

    /// <summary>Only reported when set on <see cref="Application.Platform"/>, to exercise mobile code paths against stand-ins.</summary>
    Android = 3,

    /// <summary>Only reported when set on <see cref="Application.Platform"/>, to exercise mobile code paths against stand-ins.</summary>
    IOS = 4,
}
