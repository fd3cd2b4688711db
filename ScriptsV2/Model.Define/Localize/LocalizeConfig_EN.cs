using System.Text.Json.Serialization;

namespace Novaro;

/// <summary>A row of the English language table: its text is "text_en".</summary>
public sealed class LocalizeConfig_EN : ALocalizeConfig
{
    [JsonInclude]
    public string text_en = string.Empty;

    public override string value => text_en;
}
