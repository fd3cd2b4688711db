using System.Reflection;
using Corvane;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace GameUpdate;

/// <summary>
/// Would load the hot-update code module and call its entry point "Hot.Entrance.RunGame". The loading step answers no
/// module, so nothing further happens.
/// </summary>
public sealed class HybridDllManager : Singleton<HybridDllManager>
{
    private readonly List<Assembly> m_HotfixAssemblys = [];

    public IReadOnlyList<Assembly> HotfixAssemblys => m_HotfixAssemblys;

    public async Task LoadAssembly()
    {
        await LoadMetadataForAOTAssembly();
        var module = await LoadHotUpdateDll();
        RunEntrance(module);
    }

    /// <summary>Answers no module at once.</summary>
    public Task<Assembly?> LoadHotUpdateDll() => Task.FromResult<Assembly?>(null);

    /// <summary>Calls the module's public static "Hot.Entrance.RunGame"; nothing without a module.</summary>
    internal static void RunEntrance(Assembly? module)
    {
        if (module is null)
            return;
        EngineConsole.Log("Get Entrance class");
        var type = module.GetType("Hot.Entrance");
        if (type is null)
        {
            EngineConsole.Error("Main logic type 'GameMain' missing.");
            return;
        }
        EngineConsole.Log("Get RunGame method");
        var method = type.GetMethod("RunGame", BindingFlags.Public | BindingFlags.Static);
        if (method is null)
        {
            EngineConsole.Error("Main logic entry method 'Entrance' missing.");
            return;
        }
        // The engine paces frames itself; it has no vertical-sync count to switch off.
        EngineConsole.Log(string.Format("Invoke method{0}, {1}", 0, EngineContext.CurrentOrNull?.Application.Platform));
        method.Invoke(null, null);
    }

    private static Task LoadMetadataForAOTAssembly() => Task.CompletedTask;
}
