/*
 * Describes the "Dev_EN_Android" channel: a local Android development build, grouped under "DevEN"
 * together with its iOS counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Dev_EN_Android")]
public sealed class DevENAndroid_AppChannel : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "DevENAndroid";

    public override string Category => "DevEN";

    public override DevicePlatform platform => DevicePlatform.Android;

    public override bool IsLocal => true;
}
