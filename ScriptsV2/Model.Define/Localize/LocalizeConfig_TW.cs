using System.Text.Json.Serialization;

namespace Novaro;

/// <summary>A row of the traditional Chinese language table: its text is "text_tw".</summary>
public sealed class LocalizeConfig_TW : ALocalizeConfig
{
    [JsonInclude]
    public string text_tw = string.Empty;

    public override string value => text_tw;
}
