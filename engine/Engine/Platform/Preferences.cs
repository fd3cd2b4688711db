using System.Globalization;
using System.Text.Json;
using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Platform;

/// <summary>
/// The player preferences: small typed values (32-bit integers, 32-bit floats, strings) under string keys,
/// kept in the file <see cref="FileName"/> in the persistent data folder.
/// </summary>
/// <remarks>
/// <para>The file is read on first use, not at start-up. A key holds one value of one type; reading it as
/// another type answers the default (an integer is not a string). Changes stay in memory until
/// <see cref="Save"/>, which the application also calls when it quits.</para>
/// <para>Saving writes a temporary file beside the preferences file, flushes it to disk and renames it over
/// the old file, so a crash mid-save leaves the previous file whole. A leftover temporary file found at load
/// is such an unfinished save and is deleted unread. A file that cannot be parsed (for instance cut short)
/// is logged as a warning, renamed to "preferences.json.corrupt" and the preferences start empty.</para>
/// <para>Floats are written as JSON numbers (culture-independent, "." as decimal point); NaN and infinities as
/// the strings "NaN", "Infinity" and "-Infinity".</para>
/// <para>Safe to use from any thread. One process is expected to own a data folder's preferences.</para>
/// </remarks>
public sealed class Preferences
{
    /// <summary>Name of the preferences file in the data folder.</summary>
    public const string FileName = "preferences.json";

    private const int FormatVersion = 1;

    private readonly object _gate = new();
    private readonly Func<string> _dataFolder;
    private Dictionary<string, object>? _values;
    private bool _dirty;

    /// <summary>Creates preferences kept in the folder <paramref name="dataFolder"/> answers when first used.</summary>
    public Preferences(Func<string> dataFolder) => _dataFolder = dataFolder ?? throw new ArgumentNullException(nameof(dataFolder));

    /// <summary>Full path of the preferences file.</summary>
    public string FilePath => Path.Combine(_dataFolder(), FileName);

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
                return _dirty;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key) is int value ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Get(key) is float value ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => Get(key) is string value ? value : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key) => Get(key) is not null;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (Values.Remove(key))
                _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (Values.Count > 0)
                _dirty = true;
            Values.Clear();
        }
    }

    /// <summary>Writes the preferences to disk when they changed since the last save (see the remarks for how).
    /// Blocks the caller for the write; IO failures are thrown and the changes stay unsaved.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (!_dirty)
                return;
            AtomicFile.WriteAllBytes(FilePath, Serialize(Values));
            _dirty = false;
        }
    }

    private Dictionary<string, object> Values => _values ??= Load();

    private object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return Values.GetValueOrDefault(key);
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Values[key] = value;
            _dirty = true;
        }
    }

    private Dictionary<string, object> Load()
    {
        var path = FilePath;
        if (AtomicFile.DiscardUnfinishedWrite(path))
            EngineConsole.Warning($"[Preferences] discarded an unfinished save beside \"{path}\"; keeping the last complete file");
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return [];
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"[Preferences] cannot read \"{path}\" ({ex.Message}); starting empty");
            return [];
        }
        try
        {
            return Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            var aside = path + ".corrupt";
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                aside = $"(could not be moved: {moveEx.Message})";
            }
            EngineConsole.Warning($"[Preferences] \"{path}\" is unreadable ({ex.Message}); kept aside as \"{aside}\", starting empty");
            return [];
        }
    }

    private static Dictionary<string, object> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("entries", out var entries)
            || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no \"entries\" object");
        var values = new Dictionary<string, object>();
        foreach (var entry in entries.EnumerateObject())
        {
            if (ReadValue(entry.Value) is { } value)
                values[entry.Name] = value;
            else
                EngineConsole.Warning($"[Preferences] key \"{entry.Name}\" has an unreadable value; dropped");
        }
        return values;
    }

    private static object? ReadValue(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            return null;
        using var properties = element.EnumerateObject();
        if (!properties.MoveNext())
            return null;
        var p = properties.Current;
        return (p.Name, p.Value.ValueKind) switch
        {
            ("int", JsonValueKind.Number) when p.Value.TryGetInt32(out var i) => i,
            ("float", JsonValueKind.Number) when p.Value.TryGetSingle(out var f) => f,
            ("float", JsonValueKind.String) when float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
            ("string", JsonValueKind.String) => p.Value.GetString(),
            _ => null,
        };
    }

    private static byte[] Serialize(Dictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteStartObject("entries");
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        writer.WriteNumber("int", i);
                        break;
                    case float f when float.IsFinite(f):
                        writer.WriteNumber("float", f);
                        break;
                    case float f:
                        writer.WriteString("float", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        writer.WriteString("string", s);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
