/*
 * Answers the fixed traits of the channel that AppConfig creates by reflection, without arguments,
 * when channelName is exactly "Default".
 */
using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>The desktop developer channel "Default".</summary>
[AppChannelName("Default")]
public sealed class DefaultChannel : AAppChannel
{
    public override bool IsDev => true;

    public override bool is_aab => false;

    public override string ShortName => "Def";

    /// <summary>
    /// Begins cdn_path, here "Default/WindowsDesktop", so changing it changes the content folder.
    /// </summary>
    public override string Category => "Default";

    public override DevicePlatform platform => DevicePlatform.WindowsDesktop;
}
