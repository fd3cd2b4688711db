/*
 * Describes an iOS release channel that reports itself as local though it is not a development
 * one, like its Android counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Release_Orvel_iOS")]
public sealed class ReleaseOrvelIOS_AppChannel : ACustomAppChannel
{
    public override bool IsDev => false;

    public override string ShortName => "ReleaseOrvelIOS";

    public override string Category => "ReleaseOrvel";

    public override DevicePlatform platform => DevicePlatform.IOS;

    public override bool IsLocal => true;
}
