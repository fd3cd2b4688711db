using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Corvane;

/// <summary>The build settings asset's name among the built-in resources.</summary>
public static class SettingsUtils
{
    public const string GameSettingsPath = "HybridGameSettings";

    /// <summary>Loads a settings asset of <typeparamref name="T"/>; when there is none it reports and creates nothing. Nothing calls it.</summary>
    internal static T? GetSingletonAssetsByResources<T>(string assetsPath) where T : class
    {
        var asset = EngineContext.CurrentOrNull?.Application.Resources.LoadJson<T>(assetsPath);
        if (asset is null)
            EngineConsole.Error("Could not found " + typeof(T).Name + " asset，so auto create:" + assetsPath + ".");
        return asset;
    }
}
