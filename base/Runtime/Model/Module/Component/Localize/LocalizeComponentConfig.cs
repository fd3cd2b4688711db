using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>Loads a language table from the content assets under an owner hash (the asset group).</summary>
public delegate Task<ALocalizeCategory?> LocalizeLoader(Type type, int hash);

/// <summary>Loads the language table that ships inside the app, at once.</summary>
public delegate ALocalizeCategory? BuildInLocalizeLoader(Type type);

/// <summary>The awake argument of <see cref="LocalizeComponent"/>.</summary>
public sealed class LocalizeComponentConfig(Language currentLanguage, Language defaultLanguage, LocalizeLoader loader, BuildInLocalizeLoader buildInLoader)
{
    /// <summary>The language asked for; updated by a switch that succeeds.</summary>
    public Language currentLanguage = currentLanguage;

    public Language defaultLanguage = defaultLanguage;

    public LocalizeLoader loader = loader;

    public BuildInLocalizeLoader buildInLoader = buildInLoader;
}
