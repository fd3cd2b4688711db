/*
 * Describes the plain Android development channel: a local development build that shares the
 * category "Dev" with its iOS counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Dev_Android")]
public sealed class DevAndroid_AppChannel : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "DevAnd";

    public override string Category => "Dev";

    public override DevicePlatform platform => DevicePlatform.Android;

    public override bool IsLocal => true;
}
