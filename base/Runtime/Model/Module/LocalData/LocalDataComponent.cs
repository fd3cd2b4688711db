using System.Globalization;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>
/// A small persistent key/value store for the game's local settings: text keys mapped to text values,
/// held in memory and written through to one file of fixed-width records (see <see cref="LocalDataFile"/>),
/// with typed reads and writes for integers, floating-point numbers, longs and truth values.
/// </summary>
/// <remarks>
/// <para>Main thread only; one component per file. The file is opened only while it is loaded (at awake
/// and in <see cref="Clear"/>) or while one record is written, so nothing holds it between calls.</para>
/// <para>Memory and file stay in step: entry n of the store is record n of the file. A change is checked
/// (texts that do not fit their fields fail with an <see cref="ArgumentException"/>) before anything
/// moves; a write that fails takes the in-memory change back and its failure reaches the caller.</para>
/// <para>Numbers are stored as text independent of regional settings, with "." as the decimal point;
/// a truth value is "1" or "0".</para>
/// </remarks>
public sealed class LocalDataComponent : Entity
{
    /// <summary>The name of the file that boot gives the store.</summary>
    public const string FileName = "jvd_axj_pewc.anj";

    private LocalDataComponentConfig? _config;
    private int _max_key_len = LocalDataFile.DefaultKeyWidth;
    private int _max_value_len = LocalDataFile.DefaultValueWidth;
    private List<LocalDataItem> _items = [];
    private Dictionary<string, int> _index_map = new(StringComparer.Ordinal);

    // False while the file could not be read: then nothing is written over it until a read succeeds.
    private bool _loaded;
    private byte[] _record = [];

    /// <summary>The component last woken; never cleared.</summary>
    public static LocalDataComponent? Instance { get; private set; }

    /// <summary>Width of the key field in bytes.</summary>
    internal int key_width => _max_key_len;

    /// <summary>Width of the value field in bytes.</summary>
    internal int value_width => _max_value_len;

    internal int count => _items.Count;

    /// <summary>
    /// The file: <see cref="LocalDataComponentConfig.file_path"/> when it is absolute, otherwise that name in
    /// the engine's persistent data folder (on every platform, the desktop included).
    /// </summary>
    internal string file_path
    {
        get
        {
            var name = (_config ?? throw new InvalidOperationException("[LocalData] the store has not been woken")).file_path;
            return Path.IsPathRooted(name) ? name : Path.Combine(EngineContext.Current.Application.DataFolder, name);
        }
    }

    /// <summary>
    /// Called by the awake system: becomes <see cref="Instance"/>, resets the widths to 64 and 256 and
    /// loads the file, creating it (header only) when it is missing. An unreadable file is kept beside the
    /// new one as its name + ".bad" (".bad.2" and so on once that is taken, so each is kept), the reason is logged, and the store keeps every record it could read.
    /// A config without a file name fails with an <see cref="ArgumentException"/> before anything changes.
    /// </summary>
    public void Awake(LocalDataComponentConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentException.ThrowIfNullOrEmpty(config.file_path, "config.file_path");
        _config = config;
        Instance = this;
        _max_key_len = LocalDataFile.DefaultKeyWidth;
        _max_value_len = LocalDataFile.DefaultValueWidth;
        Load();
    }

    /// <summary>
    /// Deletes the file and empties the store, then writes a fresh file holding only the header with the
    /// current widths (a file read with other widths keeps them).
    /// </summary>
    public void Clear()
    {
        var path = file_path;
        if (File.Exists(path))
            File.Delete(path);
        _items = [];
        _index_map = new Dictionary<string, int>(StringComparer.Ordinal);
        Load();
    }

    public void SetValue(string key, string value) => SetText(key, value);

    public void SetValue(string key, int value) => SetText(key, ToText(value));

    public void SetValue(string key, float value) => SetText(key, ToText(value));

    public void SetValue(string key, double value) => SetText(key, ToText(value));

    public void SetValue(string key, long value) => SetText(key, ToText(value));

    public void SetValue(string key, bool value) => SetText(key, ToText(value));

    public void SetValue(string uid, string key, string value) => SetValue(UidKey(uid, key), value);

    public void SetValue(string uid, string key, int value) => SetValue(UidKey(uid, key), value);

    public void SetValue(string uid, string key, float value) => SetValue(UidKey(uid, key), value);

    public void SetValue(string uid, string key, double value) => SetValue(UidKey(uid, key), value);

    public void SetValue(string uid, string key, long value) => SetValue(UidKey(uid, key), value);

    public void SetValue(string uid, string key, bool value) => SetValue(UidKey(uid, key), value);

    /// <summary>True when <paramref name="key"/> is stored; otherwise <paramref name="value"/> is "". Writes nothing.</summary>
    public bool GetValue(string key, out string value)
    {
        if (TryGetText(key, out var text))
        {
            value = text;
            return true;
        }
        value = "";
        return false;
    }

    /// <summary>True when stored (the text parsed); otherwise the smallest 32-bit integer. A stored text that is not a number fails.</summary>
    public bool GetValue(string key, out int value) => TryGet(key, out value, int.MinValue, ParseInt);

    /// <summary>True when stored (the text parsed); otherwise the most negative finite float.</summary>
    public bool GetValue(string key, out float value) => TryGet(key, out value, float.MinValue, ParseFloat);

    /// <summary>True when stored (the text parsed); otherwise the most negative finite double.</summary>
    public bool GetValue(string key, out double value) => TryGet(key, out value, double.MinValue, ParseDouble);

    /// <summary>True when stored (the text parsed); otherwise the smallest 64-bit integer.</summary>
    public bool GetValue(string key, out long value) => TryGet(key, out value, long.MinValue, ParseLong);

    /// <summary>True when stored; the value is true exactly when the stored text is "1". Otherwise false.</summary>
    public bool GetValue(string key, out bool value) => TryGet(key, out value, false, ParseBool);

    /// <summary>The stored text; when there is none, stores <paramref name="defaultValue"/> (as <see cref="SetValue(string, string)"/> would) and answers it.</summary>
    public string GetValue(string key, string defaultValue)
    {
        if (TryGetText(key, out var text))
            return text;
        SetText(key, defaultValue);
        return defaultValue;
    }

    /// <summary>The stored value; when there is none, stores <paramref name="defaultValue"/> and answers it.</summary>
    public int GetValue(string key, int defaultValue) => GetOrAdd(key, defaultValue, ToText, ParseInt);

    public float GetValue(string key, float defaultValue) => GetOrAdd(key, defaultValue, ToText, ParseFloat);

    public double GetValue(string key, double defaultValue) => GetOrAdd(key, defaultValue, ToText, ParseDouble);

    public long GetValue(string key, long defaultValue) => GetOrAdd(key, defaultValue, ToText, ParseLong);

    public bool GetValue(string key, bool defaultValue) => GetOrAdd(key, defaultValue, ToText, ParseBool);

    public bool GetValue(string uid, string key, out string value) => GetValue(UidKey(uid, key), out value);

    public bool GetValue(string uid, string key, out int value) => GetValue(UidKey(uid, key), out value);

    public bool GetValue(string uid, string key, out float value) => GetValue(UidKey(uid, key), out value);

    public bool GetValue(string uid, string key, out double value) => GetValue(UidKey(uid, key), out value);

    public bool GetValue(string uid, string key, out long value) => GetValue(UidKey(uid, key), out value);

    public bool GetValue(string uid, string key, out bool value) => GetValue(UidKey(uid, key), out value);

    public string GetValue(string uid, string key, string defaultValue) => GetValue(UidKey(uid, key), defaultValue);

    public int GetValue(string uid, string key, int defaultValue) => GetValue(UidKey(uid, key), defaultValue);

    public float GetValue(string uid, string key, float defaultValue) => GetValue(UidKey(uid, key), defaultValue);

    public double GetValue(string uid, string key, double defaultValue) => GetValue(UidKey(uid, key), defaultValue);

    public long GetValue(string uid, string key, long defaultValue) => GetValue(UidKey(uid, key), defaultValue);

    public bool GetValue(string uid, string key, bool defaultValue) => GetValue(UidKey(uid, key), defaultValue);

    private static string UidKey(string uid, string key) => uid + "_" + key;

    private static string ToText(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string ToText(long value) => value.ToString(CultureInfo.InvariantCulture);

    // The shortest text that reads back as the same value.
    private static string ToText(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string ToText(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string ToText(bool value) => value ? "1" : "0";

    private static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static long ParseLong(string text) => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static float ParseFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static double ParseDouble(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static bool ParseBool(string text) => text == "1";

    private bool TryGetText(string key, out string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_index_map.TryGetValue(key, out var index))
        {
            text = ValueAt(index);
            return true;
        }
        text = "";
        return false;
    }

    private bool TryGet<T>(string key, out T value, T missing, Func<string, T> parse)
    {
        if (TryGetText(key, out var text))
        {
            value = parse(text);
            return true;
        }
        value = missing;
        return false;
    }

    private T GetOrAdd<T>(string key, T defaultValue, Func<T, string> toText, Func<string, T> parse)
    {
        var defaultText = toText(defaultValue);
        if (!TryGetText(key, out var text))
        {
            SetText(key, defaultText);
            return defaultValue;
        }
        return text == defaultText ? defaultValue : parse(text);
    }

    /// <summary>The value of entry <paramref name="index"/>; "" outside the list.</summary>
    private string ValueAt(int index) => (uint)index < (uint)_items.Count ? _items[index].value : "";

    private void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        // A file that could not be read is read again before anything is written; its failure reaches the caller.
        if (!_loaded && _config is not null)
            Load();
        // Checked before anything changes: a text that does not fit fails here.
        var record = RecordBuffer();
        LocalDataFile.EncodeRecord(record, _max_key_len, key, value);
        if (_index_map.TryGetValue(key, out var index))
        {
            var item = _items[index];
            var old = item.value;
            item.value = value;
            try
            {
                WriteRecord(index, _items.Count, record);
            }
            catch
            {
                item.value = old;
                throw;
            }
        }
        else
        {
            index = _items.Count;
            _items.Add(new LocalDataItem(key, value));
            _index_map.Add(key, index);
            try
            {
                WriteRecord(index, index, record);
            }
            catch
            {
                _items.RemoveAt(index);
                _index_map.Remove(key);
                throw;
            }
        }
    }

    /// <summary>The one record buffer of the store, sized for the current widths (main thread only).</summary>
    private byte[] RecordBuffer()
    {
        var size = _max_key_len + _max_value_len;
        if (_record.Length != size)
            _record = new byte[size];
        return _record;
    }

    /// <summary>
    /// Writes record <paramref name="index"/> in place over a file of <paramref name="records"/> records; when
    /// the file is no longer as the store left it (removed, shortened, lengthened or its record holding
    /// another key), rewrites it whole from memory. Failures reach the caller, who takes its change back.
    /// </summary>
    private void WriteRecord(int index, int records, byte[] record)
    {
        var path = file_path;
        if (LocalDataFile.TryWriteRecord(path, _max_key_len, _max_value_len, index, records, record))
            return;
        Log.Warning($"[LocalData] {path} was removed or changed outside the store; it is written again from memory");
        LocalDataFile.WriteAll(path, _max_key_len, _max_value_len, _items);
    }

    /// <summary>
    /// Reads the file into memory, creating it (header only, current widths) when it is missing. A file
    /// that could not be read whole is replaced by one holding every record that could be read; the old
    /// one is kept as the file's name + ".bad" (numbered when taken) and the reasons are logged. Memory changes only after the
    /// file is settled; a failure to write the file reaches the caller.
    /// </summary>
    private void Load()
    {
        _loaded = false;
        var path = file_path;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            LocalDataFile.WriteAll(path, _max_key_len, _max_value_len, []);
            Adopt(_max_key_len, _max_value_len, []);
            return;
        }

        var contents = LocalDataFile.Parse(bytes);
        if (contents.Problems.Count > 0)
        {
            var bad = AtomicFile.FreeName(path, ".bad");
            LocalDataFile.WriteAll(path, contents.KeyWidth, contents.ValueWidth, contents.Items, keepOldAs: bad);
            Log.Warning($"[LocalData] {path} could not be read whole: {string.Join("; ", contents.Problems)}. "
                + $"Kept {contents.Items.Count} records; the old file is kept as {bad}");
        }
        Adopt(contents.KeyWidth, contents.ValueWidth, contents.Items);
    }

    private void Adopt(int keyWidth, int valueWidth, List<LocalDataItem> items)
    {
        var map = new Dictionary<string, int>(items.Count, StringComparer.Ordinal);
        for (var i = 0; i < items.Count; i++)
            map.Add(items[i].key, i);
        _max_key_len = keyWidth;
        _max_value_len = valueWidth;
        _items = items;
        _index_map = map;
        _loaded = true;
    }
}
