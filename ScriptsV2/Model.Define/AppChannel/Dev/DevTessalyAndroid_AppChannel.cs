/*
 * Describes an Android development channel that counts as local and has a category of its own,
 * separate from the plain "Dev".
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Dev_Tessaly_Android")]
public sealed class DevTessalyAndroid_AppChannel : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "DevTessalyAndroid";

    public override string Category => "DevTessaly";

    public override DevicePlatform platform => DevicePlatform.Android;

    public override bool IsLocal => true;
}
