/*
 * Describes the plain Android release channel: neither development nor local, sharing the category
 * "Release" with the two desktop channels.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Release_Android")]
public sealed class ReleaseAndroid_AppChannel : ACustomAppChannel
{
    public override bool IsDev => false;

    public override string ShortName => "RelAnd";

    public override string Category => "Release";

    public override DevicePlatform platform => DevicePlatform.Android;

    public override bool IsLocal => false;
}
