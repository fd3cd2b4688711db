using System.Text.Json.Serialization;

namespace Novaro;

/// <summary>
/// A language table over rows of class <typeparamref name="T"/>, read from JSON as
/// <c>{"m_Dict": {"key": {"text_xx": "..."}, ...}}</c>; a row's key is its name in "m_Dict".
/// </summary>
/// <remarks>
/// Lookups never fail: a missing row map, a missing row or a row without text all answer no text.
/// </remarks>
public abstract class ALocalizeCategory<T> : ALocalizeCategory, ILocalizeMergeable, IJsonOnDeserialized
    where T : ALocalizeConfig, new()
{
    [JsonInclude]
    [JsonPropertyName("m_Dict")]
    public Dictionary<string, T?>? m_Dict;

    public override bool TryGetValue(string key, out string value)
    {
        value = string.Empty;
        if (m_Dict is null || key is null || !m_Dict.TryGetValue(key, out var row) || row is null)
            return false;
        value = row.value ?? string.Empty;
        return value.Length != 0;
    }

    public override bool TryGetValue(TranslateText translateText, out string value)
    {
        ArgumentNullException.ThrowIfNull(translateText);
        if (TryGetValue(translateText.key, out var text))
        {
            value = text;
            return true;
        }
        value = translateText.text;
        return false;
    }

    public override ALocalizeConfig? GetData(string key) =>
        m_Dict is not null && key is not null && m_Dict.TryGetValue(key, out var row) ? row : null;

    /// <summary>
    /// Adds each row whose key is missing. A row of another row class is added as a row of this table's
    /// class without text, so the key is present but answers no text.
    /// </summary>
    public override void AppendKeyValue(IReadOnlyDictionary<string, ALocalizeConfig> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        m_Dict ??= [];
        foreach (var (rowKey, row) in rows)
        {
            if (rowKey is null || m_Dict.ContainsKey(rowKey))
                continue;
            var own = row as T ?? new T();
            own.AssignKey(rowKey);
            m_Dict.Add(rowKey, own);
        }
    }

    /// <summary>Adds every row of <paramref name="source"/> whose key is missing here, when the source has the same row class; existing rows are never replaced.</summary>
    public void MergeMissingFrom(ALocalizeCategory source)
    {
        if (source is not ALocalizeCategory<T> same || same.m_Dict is null)
            return;
        m_Dict ??= [];
        foreach (var (rowKey, row) in same.m_Dict)
            m_Dict.TryAdd(rowKey, row);
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        if (m_Dict is null)
            return;
        foreach (var (rowKey, row) in m_Dict)
            row?.AssignKey(rowKey);
    }
}
