using Novaro;
using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Corvane;

/// <summary>The second step: the local data file and the game language (asked on the first run when several are supported).</summary>
public sealed class ComponentInit_InitTask : AInitTask
{
    /// <summary>The player preference holding the chosen language (the engine's language number).</summary>
    public const string LanguageKey = "Setting_GameLanguage";

    public override async Task<bool> Run(InitUI initUI)
    {
        var scene = Game.Scene;
        if (scene.GetComponent<LocalDataComponent>() is null)
            scene.AddComponent<LocalDataComponent, LocalDataComponentConfig>(new LocalDataComponentConfig("jvd_axj_pewc.anj"));
        BootHooks.Track(100002);

        var language = await ChooseLanguage(initUI);
        var config = new LocalizeComponentConfig(language, Language.ChineseSimplified, LoadLocalizeWithBuildInFallback, ConfigLoader.LoadBuildInLocalize);
        if (scene.GetComponent<LocalizeComponent>() is null)
            scene.AddComponent<LocalizeComponent, LocalizeComponentConfig>(config);
        return true;
    }

    /// <summary>
    /// The game language: on the first run the only supported language or the picker's answer, a stored language that is
    /// no longer supported replaced by the default; either is stored back under <see cref="LanguageKey"/>. A supported
    /// stored language is taken as it is.
    /// </summary>
    internal static async Task<Language> ChooseLanguage(InitUI initUI)
    {
        var preferences = EngineContext.Current.Preferences;
        var stored = preferences.GetInt(LanguageKey, -1);
        var supported = AppConfig.supportedLanguages;
        Language language;
        if (stored == -1)
            language = supported.Count == 1 ? AppConfig.defaultLanguage : await initUI.SetInitialLanguage(supported);
        else if (!supported.Contains((Language)stored))
            language = AppConfig.defaultLanguage;
        else
            return (Language)stored;
        preferences.SetInt(LanguageKey, (int)language);
        return language;
    }

    /// <summary>The downloaded language table, with the keys it lacks taken from the built-in table.</summary>
    public static async Task<ALocalizeCategory?> LoadLocalizeWithBuildInFallback(Type type, int hash)
    {
        var table = await ConfigLoader.LoadLocalize(type, hash);
        if (table is ILocalizeMergeable mergeable && ConfigLoader.LoadBuildInLocalize(type) is { } builtIn)
            mergeable.MergeMissingFrom(builtIn);
        return table;
    }
}
