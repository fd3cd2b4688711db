using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.Config;

/// <summary>One row of the friend table: a friend of the sample player.</summary>
public sealed class FriendConfig
{
    [JsonInclude] public int id;
    [JsonInclude] public string name = "";
    [JsonInclude] public int level;
    [JsonInclude] public bool online;

    /// <summary>Language key of the friend's title line.</summary>
    [JsonInclude] public string title_key = "";
}

/// <summary>The friend table: the content text asset "FriendConfig", a JSON object with a "rows" array.</summary>
public sealed class FriendConfigTable
{
    /// <summary>The name of the table's text asset in the content package.</summary>
    public const string AssetName = "FriendConfig";

    [JsonInclude] public List<FriendConfig> rows = [];

    /// <summary>Reads the table's text.</summary>
    /// <exception cref="FormatException">The text is not a friend table, or two rows share an id.</exception>
    public static FriendConfigTable Parse(string json)
    {
        FriendConfigTable? table;
        try
        {
            table = JsonSerializer.Deserialize<FriendConfigTable>(json);
        }
        catch (JsonException e)
        {
            throw new FormatException("the friend table does not parse: " + e.Message, e);
        }
        if (table?.rows is null)
            throw new FormatException("the friend table has no rows");
        var ids = new HashSet<int>();
        foreach (var row in table.rows)
            if (row is null || !ids.Add(row.id))
                throw new FormatException("the friend table repeats an id or holds an empty row");
        return table;
    }
}
