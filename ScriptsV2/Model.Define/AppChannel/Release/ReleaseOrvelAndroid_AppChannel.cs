/*
 * Describes an Android release channel that still reports itself as local, so IsLocal cannot be
 * read as the opposite of a release.
 */
using Novaro;
using Novaro.Engine.Platform;

namespace Corvane;

[AppChannelName("Release_Orvel_Android")]
public sealed class ReleaseOrvelAndroid_AppChannel : ACustomAppChannel
{
    public override bool IsDev => false;

    public override string ShortName => "ReleaseOrvelAndroid";

    public override string Category => "ReleaseOrvel";

    public override DevicePlatform platform => DevicePlatform.Android;

    public override bool IsLocal => true;
}
