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
/// is such an unfinished save and is deleted unread. A file that cannot be parsed or decoded (cut short, not
/// UTF-8, a text with a lone surrogate) is logged as a warning, renamed to "preferences.json.corrupt" (or
/// ".corrupt.2" and so on, so every damaged file is kept) and the preferences start empty. A leading UTF-8
/// byte-order mark is skipped.</para>
/// <para>A file that exists but cannot be read (an I/O error, no permission, the data folder unreachable) is
/// never saved over: the preferences answer defaults and keep changes in memory, and <see cref="Save"/>
/// first reads the file again, applies the changes over what it read, and fails with an
/// <see cref="IOException"/> while the file still cannot be read.</para>
/// <para>Keys and string values must be valid UTF-16 (no lone surrogate), so every text reads back exactly
/// as it was set and two keys never collapse into one.</para>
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

    // While the file exists but could not be read: the changes made meanwhile, replayed over it once it can be.
    private List<Action<Dictionary<string, object>>>? _unreadChanges;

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
        EnsureWellFormed(value, "value");
        Set(key, value);
    }

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key) => Get(key) is not null;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            Change(values => values.Remove(key));
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            Change(values =>
            {
                var any = values.Count > 0;
                values.Clear();
                return any;
            });
        }
    }

    /// <summary>Writes the preferences to disk when they changed since the last save (see the remarks for how).
    /// Blocks the caller for the write; IO failures are thrown and the changes stay unsaved. While the file
    /// exists but cannot be read, it is read again first, and this fails rather than write over it.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (!_dirty)
                return;
            _ = Values;
            if (_unreadChanges is not null && !TryReadAgain())
                throw new IOException($"[Preferences] \"{SafeFilePath()}\" could not be read, so it is not saved over; the changes stay in memory");
            AtomicFile.WriteAllBytes(FilePath, Serialize(Values));
            _dirty = false;
        }
    }

    private Dictionary<string, object> Values => _values ??= Load();

    /// <summary>Applies <paramref name="change"/> (which answers whether it changed anything); remembers it while the file is unread.</summary>
    private void Change(Func<Dictionary<string, object>, bool> change)
    {
        if (change(Values))
            _dirty = true;
        _unreadChanges?.Add(values => change(values));
    }

    /// <summary>Reads the file again after a failed read; on success the changes made meanwhile go over it.</summary>
    private bool TryReadAgain()
    {
        var pending = _unreadChanges!;
        _unreadChanges = null;
        var values = Load();
        if (_unreadChanges is not null)
        {
            _unreadChanges = pending;
            return false;
        }
        foreach (var change in pending)
            change(values);
        _values = values;
        return true;
    }

    private string SafeFilePath()
    {
        try
        {
            return FilePath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return FileName;
        }
    }

    private static void EnsureWellFormed(string text, string what)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i]))
                continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            throw new ArgumentException($"[Preferences] the {what} holds a lone surrogate at {i}, which cannot be stored as text", what);
        }
    }

    private object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return Values.GetValueOrDefault(key);
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureWellFormed(key, "key");
        lock (_gate)
        {
            Change(values =>
            {
                values[key] = value;
                return true;
            });
        }
    }

    /// <summary>Reads the file (see the remarks). A file that exists but cannot be read answers empty
    /// preferences and marks them unread, so that nothing is saved over it.</summary>
    private Dictionary<string, object> Load()
    {
        string path = FileName;
        byte[] bytes;
        try
        {
            path = FilePath;
            if (AtomicFile.DiscardUnfinishedWrite(path))
                EngineConsole.Warning($"[Preferences] discarded an unfinished save beside \"{path}\"; keeping the last complete file");
            if (!File.Exists(path))
                return [];
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"[Preferences] cannot read \"{path}\" ({ex.Message}); using defaults, and nothing is saved over the file until it can be read");
            _unreadChanges ??= [];
            return [];
        }
        try
        {
            return Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException)
        {
            // InvalidOperationException: a string that is not valid UTF-8 or holds an escaped lone surrogate.
            var aside = AtomicFile.FreeName(path, ".corrupt");
            try
            {
                File.Move(path, aside);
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
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            text = text[3..];
        using var document = JsonDocument.Parse(text);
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
