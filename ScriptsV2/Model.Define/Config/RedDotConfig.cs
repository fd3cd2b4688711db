using System.Text.Json.Serialization;

namespace Corvane;

/// <summary>One edge of the red-dot type graph: <see cref="type"/> has <see cref="parentType"/> as a parent.</summary>
public sealed class RedDotConfig
{
    public RedDotConfig()
    {
    }

    public RedDotConfig(string type, string parentType)
    {
        this.type = type;
        this.parentType = parentType;
    }

    [JsonInclude, JsonPropertyName("type")]
    public string type = string.Empty;

    [JsonInclude, JsonPropertyName("parentType")]
    public string parentType = string.Empty;
}
