using System.Text.Json.Serialization;

namespace Novaro;

/// <summary>A row of a language table: its key and its text in the table's language.</summary>
public abstract class ALocalizeConfig
{
    protected ALocalizeConfig()
    {
    }

    protected ALocalizeConfig(string key) => this.key = key;

    /// <summary>The row's key; not read from the text (a table gives each row its key in the table).</summary>
    [JsonIgnore]
    public string key { get; protected set; } = string.Empty;

    /// <summary>The row's text in its table's language.</summary>
    [JsonIgnore]
    public abstract string value { get; }

    internal void AssignKey(string rowKey) => key = rowKey;
}
