/*
 * Describes an Android release channel with its own category; it is not a development channel, yet
 * it reports itself as local.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Release_Tessaly_Android")]
public sealed class ReleaseTessalyAndroid_AppChannel : ACustomAppChannel
{
    public override bool IsDev => false;

    public override string ShortName => "ReleaseTessalyAndroid";

    public override string Category => "ReleaseTessaly";

    public override DevicePlatform platform => DevicePlatform.Android;

    public override bool IsLocal => true;
}
