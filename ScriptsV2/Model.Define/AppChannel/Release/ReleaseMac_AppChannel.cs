/*
 * Describes the macOS desktop release channel: neither development nor local, sharing category
 * "Release" with the Windows and plain Android channels.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Release_MacOS")]
public sealed class ReleaseMac_AppChannel : ACustomAppChannel
{
    public override bool IsDev => false;

    public override string ShortName => "RelMac";

    public override string Category => "Release";

    public override DevicePlatform platform => DevicePlatform.MacDesktop;

    public override bool IsLocal => false;
}
