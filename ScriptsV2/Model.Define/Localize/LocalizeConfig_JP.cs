using System.Text.Json.Serialization;

namespace Novaro;

/// <summary>A row of the Japanese language table: its text is "text_jp".</summary>
public sealed class LocalizeConfig_JP : ALocalizeConfig
{
    [JsonInclude]
    public string text_jp = string.Empty;

    public override string value => text_jp;
}
