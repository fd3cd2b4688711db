/*
 * Describes the "Dev_JP_IOS" channel: a local iOS development build, grouped under "DevJP"
 * together with its Android counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Dev_JP_IOS")]
public sealed class DevJPIOS_AppChannel : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "DevJPIOS";

    public override string Category => "DevJP";

    public override DevicePlatform platform => DevicePlatform.IOS;

    public override bool IsLocal => true;
}
