/*
 * Describes the plain iOS development channel: a local development build that shares category
 * "Dev" with its Android counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Dev_iOS")]
public sealed class DevIOS_AppChannel : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "DevIOS";

    public override string Category => "Dev";

    public override DevicePlatform platform => DevicePlatform.IOS;

    public override bool IsLocal => true;
}
