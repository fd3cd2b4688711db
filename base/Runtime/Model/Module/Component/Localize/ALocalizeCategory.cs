namespace Novaro;

/// <summary>A language table: texts of one language by key.</summary>
public abstract class ALocalizeCategory
{
    /// <summary>True when the table has a row for the key with a non-empty text; the text, or "" when there is none.</summary>
    public abstract bool TryGetValue(string key, out string value);

    /// <summary>As <see cref="TryGetValue(string, out string)"/> for the holder's key; without a row the value is the holder's current text.</summary>
    public abstract bool TryGetValue(TranslateText translateText, out string value);

    public abstract ALocalizeConfig? GetData(string key);

    /// <summary>Adds each row whose key the table lacks; rows already present stay unchanged.</summary>
    public abstract void AppendKeyValue(IReadOnlyDictionary<string, ALocalizeConfig> rows);
}
