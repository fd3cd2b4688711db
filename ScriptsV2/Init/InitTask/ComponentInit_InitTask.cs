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

        var preferences = EngineContext.Current.Preferences;
        var stored = preferences.GetInt(LanguageKey, -1);
        var supported = AppConfig.supportedLanguages;
        Language language;
        if (stored == -1)
        {
            language = supported.Count == 1 ? AppConfig.defaultLanguage : await initUI.SetInitialLanguage(supported);
            preferences.SetInt(LanguageKey, (int)language);
        }
        else if (!supported.Contains((Language)stored))
        {
            language = AppConfig.defaultLanguage;
            preferences.SetInt(LanguageKey, (int)language);
        }
        else
        {
            language = (Language)stored;
        }

        var config = new LocalizeComponentConfig(language, Language.ChineseSimplified, LoadLocalizeWithBuildInFallback, ConfigLoader.LoadBuildInLocalize);
        if (scene.GetComponent<LocalizeComponent>() is null)
            scene.AddComponent<LocalizeComponent, LocalizeComponentConfig>(config);
        return true;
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
