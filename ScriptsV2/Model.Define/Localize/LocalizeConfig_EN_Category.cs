using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>The English language table.</summary>
[LocalizeConfig(Language.English, "English")]
public sealed class LocalizeConfig_EN_Category : ALocalizeCategory<LocalizeConfig_EN>
{
}
