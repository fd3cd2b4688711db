using System.Text.Json;
using System.Text.Json.Serialization;
using Novaro.Engine.Hosting;

namespace Novaro;

/// <summary>
/// The settings asset "HybridGameSettings" of the built-in resources: the metadata modules handed to the
/// hot-update runtime at boot, and the build tools' own module settings (not read at run time).
/// </summary>
public sealed class HybridGameSettings
{
    public const string AssetName = "HybridGameSettings";

    [JsonInclude]
    public List<string> HotUpdateAssemblies =
    [
        "GameBase.dll", "GameProto.dll", "GameLogic.dll", "Model.dll", "Model.Config.dll", "Model.Define.dll",
        "Model.Novaro.Friend.dll", "View.Novaro.Friend.dll", "View.dll",
    ];

    /// <summary>The ahead-of-time modules whose metadata the content package carries, by module file name.</summary>
    [JsonInclude]
    public List<string> AOTMetaAssemblies =
    [
        "System.Private.CoreLib.dll", "System.Runtime.dll", "System.Collections.dll", "Novaro.Engine.dll",
        "Novaro.Engine.Assets.dll", "AssetPackage.Custom.dll", "Novaro.Engine.Tasks.dll", "Novaro.Model.dll",
    ];

    [JsonInclude] public string LogicMainDllName = "HotUpdate.dll";
    [JsonInclude] public string AssemblyTextAssetExtension = ".bytes";
    [JsonInclude] public string AssemblyTextAssetPath = "Res/DLL";

    /// <summary>Reads the asset anew from the built-in resources; the defaults when it is missing.</summary>
    /// <exception cref="FormatException">The asset is not a settings object.</exception>
    public static HybridGameSettings GetSettings()
    {
        var text = EngineContext.Current.Application.Resources.LoadText(AssetName);
        if (text is null)
            return new HybridGameSettings();
        try
        {
            return JsonSerializer.Deserialize<HybridGameSettings>(text) ?? throw new FormatException("[HybridGameSettings] the asset holds null");
        }
        catch (JsonException e)
        {
            throw new FormatException("[HybridGameSettings] " + e.Message, e);
        }
    }
}
