using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>The simplified Chinese language table.</summary>
[LocalizeConfig(Language.ChineseSimplified, "简体中文")]
public sealed class LocalizeConfig_CN_Category : ALocalizeCategory<LocalizeConfig_CN>
{
}
