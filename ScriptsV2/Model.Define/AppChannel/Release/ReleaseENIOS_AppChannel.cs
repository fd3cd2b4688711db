/*
 * Describes the "Release_EN_IOS" channel: an iOS release that is neither development nor local,
 * grouped under "ReleaseEN" with its Android counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Release_EN_IOS")]
public sealed class ReleaseENIOS_AppChannel : ACustomAppChannel
{
    public override bool IsDev => false;

    public override string ShortName => "RelENIOS";

    public override string Category => "ReleaseEN";

    public override DevicePlatform platform => DevicePlatform.IOS;

    public override bool IsLocal => false;
}
