namespace Novaro;

/// <summary>One entry of the local data file: a key and its value, both as text.</summary>
public sealed class LocalDataItem
{
    public string key;

    public string value;

    public LocalDataItem(string key, string value)
    {
        this.key = key;
        this.value = value;
    }
}
