using System.Text.Json;
using Novaro.Engine.Hosting;

namespace Novaro;

/// <summary>
/// Fetches the JSON texts of the configuration tables and of the language tables through the asset
/// service's invoke handlers (<see cref="InvokeType.AssetLoader"/>, <see cref="InvokeType.AssetRelease"/>),
/// always under an owner hash that serves as the asset group. Main thread only.
/// </summary>
public static class ConfigLoader
{
    /// <summary>How many text fetches <see cref="Load"/> keeps in flight at once.</summary>
    public const int BatchSize = 50;

    /// <summary>The built-in language table's resource name.</summary>
    public const string BuildInLocalizeName = "LocalizeConfig_BuildIn_Category";

    private static readonly Dictionary<Type, string> _cachedBuffers = [];
    private static int _hashcode;

    private static readonly JsonSerializerOptions LocalizeSettings = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The settings configuration tables are parsed with: public fields included, and "$type" names honoured
    /// where the declared class is a base, restricted to the registered modules' classes deriving from it.
    /// </summary>
    public static JsonSerializerOptions SETTINGS => RegisteredTypeResolver.Options;

    /// <summary>The owner hash of the last <see cref="Load"/>; 0 before any.</summary>
    public static int hashcode => _hashcode;

    /// <summary>Number of texts cached and not yet taken.</summary>
    public static int cached_count => _cachedBuffers.Count;

    /// <summary>
    /// Fetches the text of every registered configuration table class (the text asset named by the class
    /// name in lower case) under <paramref name="hashCode"/>, at most <see cref="BatchSize"/> at a time,
    /// each batch finished before the next starts. Never fails: when a fetch fails, every failure of its
    /// batch is logged, the later batches are not started, and the answer is false; texts already fetched
    /// stay cached. True when every table's text was fetched.
    /// </summary>
    public static async Task<bool> Load(int hashCode)
    {
        _hashcode = hashCode;
        var pending = ListComponent<Task>.Create();
        var fetched = 0;
        var total = 0;
        try
        {
            foreach (var type in EventSystem.Instance.GetTypes(typeof(ConfigAttribute)))
            {
                if (!type.IsDefined(typeof(ConfigAttribute), true))
                    continue;
                total++;
                pending.Add(Fetch(type, hashCode));
                if (pending.Count < BatchSize)
                    continue;
                if (!await Finish(pending))
                    return Stopped(fetched, total);
                fetched += BatchSize;
            }
            if (pending.Count > 0 && !await Finish(pending))
                return Stopped(fetched, total);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[ConfigLoader] loading the configuration tables failed: " + e);
            return false;
        }
        finally
        {
            pending.Dispose();
        }

        static bool Stopped(int fetched, int seen)
        {
            Log.Error($"[ConfigLoader] loading the configuration tables stopped after {fetched} complete texts; tables after the failing batch (from number {seen + 1}) were not fetched");
            return false;
        }
    }

    /// <summary>Waits for the whole batch; logs each failure of it. True when none failed. Empties the list.</summary>
    private static async Task<bool> Finish(ListComponent<Task> pending)
    {
        try
        {
            await Task.WhenAll(pending.List).ConfigureAwait(true);
            return true;
        }
        catch (Exception)
        {
            foreach (var task in pending.List)
            {
                if (task.IsFaulted)
                    Log.Error("[ConfigLoader] " + task.Exception!.InnerException);
                else if (task.IsCanceled)
                    Log.Error("[ConfigLoader] a configuration text fetch was cancelled");
            }
            return false;
        }
        finally
        {
            pending.List.Clear();
        }
    }

    private static async Task Fetch(Type type, int hashCode)
    {
        var path = type.Name.ToLowerInvariant();
        string text;
        try
        {
            text = await EventSystem.Instance.Invoke<InvokeType.AssetLoader, Task<string>>(0, new InvokeType.AssetLoader(hashCode, path));
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"the text of the configuration table {type.FullName} (\"{path}\") could not be loaded: {e.Message}", e);
        }
        _cachedBuffers.TryAdd(type, text);
    }

    /// <summary>
    /// Removes and answers the cached text of <paramref name="type"/> (null when none). When the cache is
    /// empty afterwards, the configuration text assets are released as one group (the last load's hash).
    /// </summary>
    public static string? GetBuffer(Type type)
    {
        if (!_cachedBuffers.Remove(type, out var text))
            return null;
        if (_cachedBuffers.Count == 0)
            EventSystem.Instance.Invoke(0, new InvokeType.AssetRelease(_hashcode));
        return text;
    }

    /// <summary>
    /// Fetches the language table's text asset named exactly as <paramref name="type"/> under
    /// <paramref name="hash"/> and parses it as that class. The asset stays loaded under the hash (the
    /// localisation service releases that group before its next load).
    /// </summary>
    /// <returns>The table; null when the text parses to something that is not a language table.</returns>
    /// <exception cref="JsonException">The text is not JSON of the table's shape.</exception>
    public static async Task<ALocalizeCategory?> LoadLocalize(Type type, int hash)
    {
        ArgumentNullException.ThrowIfNull(type);
        var text = await EventSystem.Instance.Invoke<InvokeType.AssetLoader, Task<string>>(0, new InvokeType.AssetLoader(hash, type.Name));
        return ParseLocalize(text, type);
    }

    /// <summary>
    /// Reads the built-in resource "LocalizeConfig_BuildIn_Category" (inside the app, not the content
    /// package), anew for each call, and parses it as <paramref name="type"/>.
    /// </summary>
    /// <exception cref="FileNotFoundException">The built-in resource is missing.</exception>
    /// <exception cref="JsonException">The text is not JSON of the table's shape.</exception>
    public static ALocalizeCategory? LoadBuildInLocalize(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var text = EngineContext.Current.Application.Resources.LoadText(BuildInLocalizeName)
            ?? throw new FileNotFoundException("[Localize] the built-in language table is missing", BuildInLocalizeName);
        return ParseLocalize(text, type);
    }

    /// <summary>Parses a language table text; null when it is not a table of <paramref name="type"/>.</summary>
    public static ALocalizeCategory? ParseLocalize(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!typeof(ALocalizeCategory).IsAssignableFrom(type))
            return null;
        return JsonSerializer.Deserialize(text, type, LocalizeSettings) as ALocalizeCategory;
    }

    /// <summary>Drops every cached text (tests and shut-down).</summary>
    internal static void Reset()
    {
        _cachedBuffers.Clear();
        _hashcode = 0;
    }
}
