/*
 * Describes the "Release_JP_Android" channel: an Android release that is neither development nor
 * local, grouped under "ReleaseJP" with its iOS counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Release_JP_Android")]
public sealed class ReleaseJPAndroid_AppChannel : ACustomAppChannel
{
    public override bool IsDev => false;

    public override string ShortName => "RelJPAndroid";

    public override string Category => "ReleaseJP";

    public override DevicePlatform platform => DevicePlatform.Android;

    public override bool IsLocal => false;
}
