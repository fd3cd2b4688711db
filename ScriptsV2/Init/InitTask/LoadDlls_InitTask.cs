using System.Reflection;
using Novaro;
using Novaro.Engine.Assets;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.HotUpdate;
using Novaro.Engine.Tasks;

namespace Corvane;

/// <summary>
/// The fourth step: the ahead-of-time metadata handed to the hot-update runtime, then the six logic modules loaded
/// from the content package in fixed order (code with symbols, each in a collectible load context) and registered
/// with one module registration. <see cref="Entry"/> is the hand-over to them.
/// </summary>
/// <remarks>
/// Modules come only as text assets of the content package, whose bundles the asset-package system has verified
/// against the signed manifest before any byte is read; nothing is loaded from a file path.
/// </remarks>
public sealed class LoadDlls_InitTask : AInitTask
{
    public const string sdkName = "Dynamic.SDK";

    /// <summary>
    /// The task library's extension modules whose metadata follows the settings' list. Ours has none: its query,
    /// tween and text integrations live in the engine module, whose metadata the settings list already.
    /// </summary>
    public static IReadOnlyList<string> TaskExtensionModules { get; } = [];

    private static readonly List<string> _hotfix = ["Model.Config", "Model.Novaro.Friend", "Model", "View.Novaro.Friend", "View", sdkName];
    private static Assembly? _view;
    private static Assembly? _sdk;

    /// <summary>The logic-module names in load order.</summary>
    public static IReadOnlyList<string> HotfixModules => _hotfix;

    public override async Task<bool> Run(InitUI initUI)
    {
        initUI.ShowTitleTips("loading/resource_download_notice");
        initUI.ShowTips("Load Dlls...", 3, 0);
        BootHooks.Track(100020);
        await LoadMetaData();
        var modules = new List<Assembly>(_hotfix.Count);
        if (Define.IsEditorMode)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
                if (assembly.GetName().Name is { } name && _hotfix.Contains(name))
                    Keep(modules, name, assembly);
        }
        else
        {
            BootHooks.Track(100021);
            foreach (var name in _hotfix)
            {
                Keep(modules, name, await LoadAssembly(name));
                initUI.ShowTips("Load Dlls...", 3, modules.Count / (float)_hotfix.Count);
                await FrameTasks.NextFrame();
            }
        }
        Game.EventSystem.Add(modules);
        return true;
    }

    private static void Keep(List<Assembly> modules, string name, Assembly assembly)
    {
        modules.Add(assembly);
        if (name == "View")
            _view = assembly;
        else if (name == sdkName)
            _sdk = assembly;
    }

    private static async Task<Assembly> LoadAssembly(string name)
    {
        var code = await AssetPackageEx.LoadAssetAsync<TextAsset>(name + ".dll")
            ?? throw new InvalidOperationException($"[Hotfix] the content package has no {name}.dll");
        var symbols = await AssetPackageEx.LoadAssetAsync<TextAsset>(name + ".pdb");
        try
        {
            return HotUpdateRuntime.LoadModule(code.Bytes, symbols?.Bytes);
        }
        finally
        {
            AssetPackageEx.Release(code);
            AssetPackageEx.Release(symbols);
        }
    }

    private static async Task LoadMetaData()
    {
        if (Define.IsEditorMode)
            return;
        var names = HybridGameSettings.GetSettings().AOTMetaAssemblies.Concat(TaskExtensionModules).ToList();
        var pending = ListComponent<Task<TextAsset?>>.Create();
        try
        {
            foreach (var name in names)
                pending.Add(AssetPackageEx.LoadAssetAsync<TextAsset>(name));
            var assets = await FrameTasks.WhenAll(pending.List);
            for (var i = 0; i < assets.Length; i++)
            {
                var asset = assets[i];
                if (asset is null)
                    continue;
                var result = HotUpdateRuntime.LoadMetadataForAOTAssembly(names[i], asset.Bytes, MetadataMode.SuperSet);
                if (result != LoadImageErrorCode.OK)
                    EngineConsole.Error($"[Hotfix] loading {names[i]} metadata, error={result}");
                AssetPackageEx.Release(asset);
                await FrameTasks.NextFrame();
            }
        }
        finally
        {
            pending.Dispose();
        }
    }

    /// <summary>The hand-over: the SDK module's self-initialisation in developer channels, then the game's entry point.</summary>
    public static void Entry()
    {
        if (_sdk is { } sdk && AppConfig.currentChannel?.IsDev == true)
        {
            _sdk = null;
            Invoke(sdk, "Corvane.SDKSelfInit", "Init");
        }
        BootHooks.Track(100022);
        if (_view is { } view)
        {
            _view = null;
            Invoke(view, "Corvane.Entry", "Run");
        }
    }

    private static void Invoke(Assembly module, string typeName, string methodName)
    {
        var type = module.GetType(typeName, throwOnError: false)
            ?? throw new MissingMemberException($"[Hotfix] {module.GetName().Name} has no class {typeName}");
        var method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
            ?? throw new MissingMethodException(typeName, methodName);
        method.Invoke(null, null);
    }
}
