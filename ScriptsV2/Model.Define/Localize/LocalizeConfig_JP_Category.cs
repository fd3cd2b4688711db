using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>The Japanese language table.</summary>
[LocalizeConfig(Language.Japanese, "日本語")]
public sealed class LocalizeConfig_JP_Category : ALocalizeCategory<LocalizeConfig_JP>
{
}
