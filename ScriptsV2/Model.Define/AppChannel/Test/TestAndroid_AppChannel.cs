/*
 * Describes the Android test channel, which counts as both development and local but has the
 * category "Test" instead of "Dev".
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Test_Android")]
public sealed class TestAndroid_AppChannel : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "TestAnd";

    public override string Category => "Test";

    public override DevicePlatform platform => DevicePlatform.Android;

    public override bool IsLocal => true;
}
