using System.Text.Json;

namespace Novaro;

/// <summary>
/// Base of a configuration table class. Every table inherits <see cref="ConfigAttribute"/>, so the
/// configuration loader finds it; its JSON text is fetched by <see cref="ConfigLoader.Load"/> and parsed
/// once, on the table's first use, by <see cref="InitConfig"/>.
/// </summary>
[Config]
public abstract class ACategory
{
    /// <summary>Completes the generated part of the table after parsing.</summary>
    public abstract void GenEndInit();

    public virtual void CustomEndInit()
    {
    }

    /// <summary>Binds references between tables.</summary>
    public abstract void BindRef();

    /// <summary>
    /// Takes the cached text of <paramref name="type"/> (see <see cref="ConfigLoader.GetBuffer"/>), parses it
    /// as that class with <see cref="ConfigLoader.SETTINGS"/>, then calls <see cref="GenEndInit"/>,
    /// <see cref="BindRef"/> and <see cref="CustomEndInit"/> on it, in that order.
    /// </summary>
    /// <exception cref="ArgumentException">No text is cached for the class (never loaded, or taken already).</exception>
    /// <exception cref="JsonException">The text is not JSON of the class, names a type outside the allow-list, or gives a
    /// row of a base class without its class name as the row's first member.</exception>
    /// <exception cref="InvalidOperationException">The text parses to nothing, or the class is not a table.</exception>
    public static ACategory InitConfig(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ACategory).IsAssignableFrom(type))
            throw new InvalidOperationException("[Config] not a configuration table class: " + type.FullName);
        var text = ConfigLoader.GetBuffer(type)
            ?? throw new ArgumentException("[Config] no text is cached for " + type.FullName, nameof(type));
        var category = Parse(type, text);
        category.GenEndInit();
        category.BindRef();
        category.CustomEndInit();
        return category;
    }

    private static ACategory Parse(Type type, string text)
    {
        object? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize(text, type, ConfigLoader.SETTINGS);
        }
        catch (NotSupportedException e)
        {
            // A row of a base class whose "$type" is missing or not its first member.
            throw new JsonException($"[Config] the text of {type.FullName} is not JSON of the class: {e.Message}", e);
        }
        var category = parsed as ACategory
            ?? throw new InvalidOperationException("[Config] the text of " + type.FullName + " parses to nothing");
        WarnRepeatedKeys(type, text);
        return category;
    }

    /// <summary>
    /// Warns of every key given twice in one object of the text (a row id repeated in a table, say): the
    /// parse keeps the last, silently.
    /// </summary>
    private static void WarnRepeatedKeys(Type table, string json) =>
        RepeatedKeyScan.Report(json, (where, key) =>
            Log.Warning($"[Config] {table.Name}: {(where.Length == 0 ? "the top level" : where)} has the key \"{key}\" more than once; the last one is kept"));
}
