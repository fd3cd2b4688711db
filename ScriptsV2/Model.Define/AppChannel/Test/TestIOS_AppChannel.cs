/*
 * Describes the iOS test channel, which counts as development and local and shares category "Test"
 * with its Android counterpart.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Test_iOS")]
public sealed class TestIOS_AppChannel : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "TestIOS";

    public override string Category => "Test";

    public override DevicePlatform platform => DevicePlatform.IOS;

    public override bool IsLocal => true;
}
