/*
 * Describes a partner-specific Android development channel: a local build whose category is shared
 * with its iOS counterpart, not with "Dev".
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Dev_Orvel_Android")]
public sealed class DevOrvel_Android : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "DevOrvelAndroid";

    public override string Category => "DevOrvel";

    public override DevicePlatform platform => DevicePlatform.Android;

    public override bool IsLocal => true;
}
