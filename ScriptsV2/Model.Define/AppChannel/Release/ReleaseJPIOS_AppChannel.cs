/*
 * Describes the "Release_JP_IOS" channel: an iOS release that is neither development nor local,
 * grouped under "ReleaseJP" with its Android counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Release_JP_IOS")]
public sealed class ReleaseJPIOS_AppChannel : ACustomAppChannel
{
    public override bool IsDev => false;

    public override string ShortName => "RelJPIOS";

    public override string Category => "ReleaseJP";

    public override DevicePlatform platform => DevicePlatform.IOS;

    public override bool IsLocal => false;
}
