/*
 * Exercises ResManager against a small content package built in memory from a template, a wave
 * clip and a scene. Tests that load content first call Initialise on the package, then use the
 * manager. Synchronous calls answer directly, while asynchronous ones finish only as frames run,
 * so the tests pump the host until the task completes and only then await it.
 */
using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Scene;

namespace Corvane.Tests;

public sealed class ResManagerTests : IDisposable
{
    /// <summary>
    /// Panel and Click are load locations without the stored file's last extension: the package
    /// below holds them as Panel + ".json" and Click + ".wav". Scene is stored under its full name.
    /// </summary>
    private const string Panel = "Assets/Res/Arts/Global/UI/Test/Panel.prefab";
    private const string Click = "Assets/Res/Arts/Global/Audio/All/audio_all_01_uiclick";
    private const string Scene = "Assets/Res/Scenes/extra.scene.json";
    private readonly LayerHost _host = new();
    private readonly ContentPackage _content = new(new Dictionary<string, byte[]>
    {
        [Panel + ".json"] = ContentPackage.Template("Panel"),
        [Click + ".wav"] = ContentPackage.Wave(),
        [Scene] = ContentPackage.Template("SceneRoot"),
    });

    public void Dispose()
    {
        // The engine that loads from the content is shut down before the content itself is
        // released.
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void The_manager_binds_the_default_package_creating_it_with_a_warning_when_missing()
    {
        using (var console = EngineConsole.Capture())
        {
            // The first access to Inst runs OnUseSingleton, which logs the warning and creates the
            // package, so the capture must already be open.
            var manager = ResManager.Inst!;
            Assert.Equal(["ResManager.OnUseSingleton DefaultPackage Not Exist."], console.OfKind(ConsoleEntryKind.Warning).Select(e => e.Message));
            Assert.Same(AssetSystem.GetPackage("DefaultPackage"), manager.ResourcePackage);
            Assert.Same(manager.ResourcePackage, AssetSystem.DefaultPackage);
        }
        // Dropping the manager leaves the package in AssetSystem, so the next Inst runs the same
        // hook but finds the package there.
        ResManager.DisposeInst();
        using (var console = EngineConsole.Capture())
        {
            _ = ResManager.Inst;
            Assert.Empty(console.OfKind(ConsoleEntryKind.Warning)); // the package exists now
        }
    }

    [Fact]
    public async Task InitResPackage_answers_no_operation_and_keeps_none()
    {
        using (EngineConsole.Capture())
            Assert.Null(await ResManager.Inst!.InitResPackage());
        Assert.Null(ResManager.Inst.InitializationOperation);
    }

    [Fact]
    public async Task Templates_clips_and_instances_load_from_a_real_package()
    {
        using (EngineConsole.Capture())
            _content.Initialise(_host);
        var manager = ResManager.Inst!;

        Assert.NotNull(manager.LoadResourceSync(Panel));
        var clip = manager.LoadResourceSync<AudioClip>(Click);
        Assert.NotNull(clip);
        // The range allows 0.01 s either side of a clip length of 0.1 s.
        Assert.InRange(clip.LengthSeconds, 0.09, 0.11);
        // Asking for the wrong type answers null instead of throwing.
        Assert.Null(manager.LoadResourceSync<AudioClip>(Panel)); // not a clip

        var instance = manager.InstantiateSync(Panel);
        Assert.Equal("Panel", instance.Name);
        var parent = new SceneObject("Parent");
        Assert.Same(parent, manager.InstantiateSync(Panel, parent.Transform).Parent);

        var loading = manager.InstantiateAsync(Panel);
        // Frames must be stepped here: awaiting at once would leave nothing to drive the load
        // forward.
        _host.Pump(() => loading.IsCompleted);
        Assert.Equal("Panel", (await loading).Name);

        var template = manager.LoadResourceAsync<SceneObjectTemplate>(Panel);
        _host.Pump(() => template.IsCompleted);
        Assert.NotNull(await template);
    }

    [Fact]
    public async Task A_missing_asset_surfaces_as_the_packages_own_failure()
    {
        using var console = EngineConsole.Capture();
        _content.Initialise(_host);
        // The same missing location shows both forms: the synchronous load answers null, the
        // asynchronous one completes with an exception.
        Assert.Null(ResManager.Inst!.LoadResourceSync("Assets/Res/Nothing.prefab"));
        var missing = ResManager.Inst!.LoadResourceAsync<SceneObjectTemplate>("Assets/Res/Nothing.prefab");
        _host.Pump(() => missing.IsCompleted);
        await Assert.ThrowsAsync<AssetOperationException>(() => missing);
    }

    [Fact]
    public async Task A_scene_loads_and_unloads_and_a_scene_already_gone_answers_true_at_once()
    {
        using (EngineConsole.Capture())
            _content.Initialise(_host);
        var manager = ResManager.Inst!;
        var load = manager.LoadSceneAsync(Scene, LoadSceneMode.Additive);
        _host.Pump(() => load.IsCompleted);
        var handle = await load;
        Assert.True(handle.Scene!.IsLoaded);

        var unload = manager.UnLoadSceneAsync(handle);
        _host.Pump(() => unload.IsCompleted);
        Assert.True(await unload);
        Assert.False(handle.Scene.IsLoaded);

        // The handle's scene is already unloaded, so the task is complete before another frame
        // runs. A null handle also answers true.
        var again = manager.UnLoadSceneAsync(handle);
        Assert.True(again.IsCompleted);
        Assert.True(await again);
        Assert.True(await manager.UnLoadSceneAsync(null));
    }
}
