using System.Text.Json.Serialization;

namespace Novaro;

/// <summary>A row of the simplified Chinese language table: its text is "text_cn".</summary>
public sealed class LocalizeConfig_CN : ALocalizeConfig
{
    [JsonInclude]
    public string text_cn = string.Empty;

    public override string value => text_cn;
}
