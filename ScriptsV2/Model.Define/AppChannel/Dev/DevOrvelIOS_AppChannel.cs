/*
 * Describes a partner-specific iOS development channel: a local build whose category is shared
 * with its Android counterpart, not with "Dev".
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Dev_Orvel_iOS")]
public sealed class DevOrvelIOS_AppChannel : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "DevOrvelIOS";

    public override string Category => "DevOrvel";

    public override DevicePlatform platform => DevicePlatform.IOS;

    public override bool IsLocal => true;
}
