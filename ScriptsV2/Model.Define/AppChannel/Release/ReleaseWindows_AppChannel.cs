/*
 * Describes the Windows desktop release channel: neither development nor local, sharing category
 * "Release" with the macOS and plain Android channels.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Release_Windows")]
public sealed class ReleaseWindows_AppChannel : ACustomAppChannel
{
    public override bool IsDev => false;

    public override string ShortName => "RelWin";

    public override string Category => "Release";

    public override DevicePlatform platform => DevicePlatform.WindowsDesktop;

    public override bool IsLocal => false;
}
