using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>The traditional Chinese language table.</summary>
[LocalizeConfig(Language.ChineseTraditional, "繁體中文")]
public sealed class LocalizeConfig_TW_Category : ALocalizeCategory<LocalizeConfig_TW>
{
}
