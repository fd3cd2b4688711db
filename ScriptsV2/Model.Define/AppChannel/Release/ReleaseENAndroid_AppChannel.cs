/*
 * Describes the "Release_EN_Android" channel: an Android release that is neither development nor
 * local, grouped under "ReleaseEN" with its iOS counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Release_EN_Android")]
public sealed class ReleaseENAndroid_AppChannel : ACustomAppChannel
{
    public override bool IsDev => false;

    public override string ShortName => "RelENAndroid";

    public override string Category => "ReleaseEN";

    public override DevicePlatform platform => DevicePlatform.Android;

    public override bool IsLocal => false;
}
