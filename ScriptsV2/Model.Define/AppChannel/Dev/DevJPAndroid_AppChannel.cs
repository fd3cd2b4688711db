/*
 * Describes the "Dev_JP_Android" channel: a local Android development build, grouped under "DevJP"
 * together with its iOS counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Dev_JP_Android")]
public sealed class DevJPAndroid_AppChannel : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "DevJPAndroid";

    public override string Category => "DevJP";

    public override DevicePlatform platform => DevicePlatform.Android;

    public override bool IsLocal => true;
}
