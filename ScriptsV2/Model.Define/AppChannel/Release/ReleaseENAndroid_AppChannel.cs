using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Release_EN_Android")]
public sealed class ReleaseENAndroid_AppChannel : ACustomAppChannel
{
    public override bool IsDev => false;

    public override string ShortName => "RelENAndroid";

    public override string Category => "ReleaseEN";

    public override RuntimePlatform platform => RuntimePlatform.Android;

    public override bool IsLocal => false;
}
