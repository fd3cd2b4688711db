using System.Globalization;
using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>
/// The localisation service: the text table of the current language, lookups of user-visible texts by
/// key, and language switches with <see cref="onLanguageChange"/> raised after each that completed.
/// </summary>
/// <remarks>
/// <para>The table classes are the registered classes carrying <see cref="LocalizeConfigAttribute"/>. The
/// awake takes the built-in table at once; <see cref="Load"/> and <see cref="SwitchLanguage"/> bring the
/// content table, loaded under this component's hash code as its asset group.</para>
/// <para>A load changes <see cref="actual_language"/> and <see cref="current"/> together, and only when it
/// succeeded with a table: a failed load or a text that is not a table leaves both as they were, fails the
/// caller, raises no event, and a later switch to the same language tries again. Lookups during a load
/// answer from the previous table. When a second switch starts while one is loading, the later one wins:
/// the earlier switch ends as superseded (its answer is false) and its load's result or failure is dropped.
/// Main thread only.</para>
/// </remarks>
public sealed class LocalizeComponent : Entity
{
    private readonly int _hash = GroupHash.Next();
    private LocalizeComponentConfig? _config;
    private readonly Dictionary<Language, Type> _localize_type = [];
    private IReadOnlyList<LocalizeConfigAttribute> _localize_configs = [];
    private int _loadNumber;
    private int _loadsInFlight;

    /// <summary>The component last woken.</summary>
    public static LocalizeComponent? Instance { get; private set; }

    /// <summary>Raised after every completed language switch; listeners are called in the order they subscribed.</summary>
    public static Action? onLanguageChange { get; set; }

    /// <summary>The language whose table is in use.</summary>
    public Language actual_language { get; private set; }

    /// <summary>The table in use; null until the awake has set it.</summary>
    public ALocalizeCategory? current { get; private set; }

    /// <summary>The asset group of the content tables this component loads: unique in the process.</summary>
    public override int GetHashCode() => _hash;

    /// <summary>
    /// Finds the table classes, picks the configured language (or the default when it has no table) and
    /// takes its built-in table.
    /// </summary>
    /// <exception cref="InvalidOperationException">Two table classes claim one language, or neither
    /// language has a table ("[Localize] {0} is not supported!").</exception>
    public void Awake(LocalizeComponentConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Instance = this;
        _config = config;
        _localize_type.Clear();
        var configs = new List<LocalizeConfigAttribute>();
        foreach (var type in EventSystem.Instance.GetTypes(typeof(LocalizeConfigAttribute)))
        {
            if (Attribute.GetCustomAttribute(type, typeof(LocalizeConfigAttribute), true) is not LocalizeConfigAttribute attribute)
                continue;
            if (!_localize_type.TryAdd(attribute.language, type))
                throw new InvalidOperationException($"[Localize] two language tables for {attribute.language}: {_localize_type[attribute.language].FullName} and {type.FullName}");
            configs.Add(attribute);
        }
        _localize_configs = configs.AsReadOnly();

        var language = _localize_type.ContainsKey(config.currentLanguage) ? config.currentLanguage : config.defaultLanguage;
        actual_language = language;
        if (!_localize_type.TryGetValue(language, out var tableType))
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "[Localize] {0} is not supported!", language));
        current = config.buildInLoader(tableType);
    }

    /// <summary>
    /// Loads the content table of the configured language (the default when it has no table class) and
    /// makes it current with its language. A failure reaches the caller and changes nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">Neither language has a table class ("[Localize] language
    /// is invalid, current = {0}"), or the loaded text is not a language table.</exception>
    public async Task Load()
    {
        var config = _config ?? throw new InvalidOperationException("[Localize] the component has not been woken");
        var number = ++_loadNumber;
        var language = config.currentLanguage;
        if (!_localize_type.TryGetValue(language, out var tableType))
        {
            language = config.defaultLanguage;
            if (!_localize_type.TryGetValue(language, out tableType))
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "[Localize] language is invalid, current = {0}", config.currentLanguage));
        }
        ALocalizeCategory table;
        _loadsInFlight++;
        try
        {
            table = await config.loader(tableType, _hash)
                ?? throw new InvalidOperationException($"[Localize] the table text of {language} is not a language table");
        }
        finally
        {
            _loadsInFlight--;
        }
        if (number != _loadNumber || IsDisposed)
            return;
        current = table;
        actual_language = language;
    }

    /// <summary>
    /// Switches to <paramref name="language"/> (its default when it has no table class): releases the text
    /// asset of the previous table, loads the new table, and raises <see cref="onLanguageChange"/> once it is
    /// in use. Nothing is loaded when the language is in use already (a switch still loading is then
    /// superseded). On failure the previous table and language stay, the configured language goes back, no
    /// event is raised and the failure reaches the caller.
    /// </summary>
    /// <returns>True when the switch ended with its language in use; false when a later switch superseded it
    /// while it was loading. A superseded switch changes nothing, raises nothing and does not fail, even when
    /// its load broke off because the later switch released the asset group it was loading under.</returns>
    public async Task<bool> SwitchLanguage(Language language)
    {
        var config = _config ?? throw new InvalidOperationException("[Localize] the component has not been woken");
        if (actual_language == language)
        {
            // Back to the language in use while another switch is loading: that switch is superseded.
            if (_loadsInFlight > 0)
            {
                _loadNumber++;
                config.currentLanguage = language;
            }
            return true;
        }
        EventSystem.Instance.Invoke(0, new InvokeType.AssetRelease(_hash));
        var previous = config.currentLanguage;
        config.currentLanguage = language;
        var number = _loadNumber + 1;
        try
        {
            await Load();
        }
        catch when (number != _loadNumber)
        {
            // Superseded: the later switch owns the configured language and the asset group now.
            return false;
        }
        catch
        {
            config.currentLanguage = previous;
            throw;
        }
        if (number != _loadNumber || IsDisposed)
            return false;
        onLanguageChange?.Invoke();
        return true;
    }

    /// <summary>The current table's text for the key; the key itself when there is no table or no non-empty text.</summary>
    public string GetText(string key) =>
        current is { } table && table.TryGetValue(key, out var value) ? value : key;

    /// <summary>The current table's text for the holder's key, else the holder's text (its key when that is empty and there is no table).</summary>
    public string GetText(TranslateText translateText)
    {
        ArgumentNullException.ThrowIfNull(translateText);
        if (current is { } table)
        {
            table.TryGetValue(translateText, out var value);
            return value;
        }
        return string.IsNullOrEmpty(translateText.text) ? translateText.key : translateText.text;
    }

    /// <summary>
    /// Formats the key's text with <paramref name="args"/>, after replacing, in the caller's array, every
    /// string argument that is itself a key with a text by that text. A key without text answers the key,
    /// unformatted.
    /// </summary>
    /// <exception cref="FormatException">The text does not fit the arguments.</exception>
    public string GetTextFormat(string key, params object?[] args)
    {
        var format = GetText(key);
        if (string.Equals(format, key, StringComparison.Ordinal))
            return key;
        ArgumentNullException.ThrowIfNull(args);
        if (current is { } table)
        {
            for (var i = 0; i < args.Length; i++)
            {
                if (args[i] is string argKey && table.TryGetValue(argKey, out var text))
                    args[i] = text;
            }
        }
        return StringHelper.Format(format, args);
    }

    public ALocalizeConfig? GetData(string key) => current?.GetData(key);

    public void AppendKey(IReadOnlyDictionary<string, ALocalizeConfig> rows) => current?.AppendKeyValue(rows);

    public bool IsSupported(Language language) => _localize_type.ContainsKey(language);

    /// <summary>The supported languages with their display names, in the registry's order.</summary>
    public IReadOnlyList<LocalizeConfigAttribute> GetSupportedLanguages() => _localize_configs;
}
