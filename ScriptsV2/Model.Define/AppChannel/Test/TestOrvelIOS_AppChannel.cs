/*
 * Describes a second iOS test channel, also development and local, told apart from the plain one
 * by its own category.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Test_Orvel_iOS")]
public sealed class TestOrvelIOS_AppChannel : ACustomAppChannel
{
    public override bool IsDev => true;

    public override string ShortName => "TestOrvelIOS";

    public override string Category => "TestOrvel";

    public override DevicePlatform platform => DevicePlatform.IOS;

    public override bool IsLocal => true;
}
