/*
 * Describes the "Dev_EN_IOS" channel: a local iOS development build, grouped under "DevEN"
 * together with its Android counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Dev_EN_IOS")]
public sealed class DevENIOS_AppChannel : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "DevENIOS";

    public override string Category => "DevEN";

    public override DevicePlatform platform => DevicePlatform.IOS;

    public override bool IsLocal => true;
}
