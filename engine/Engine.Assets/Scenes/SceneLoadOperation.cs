using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Hosting;

namespace Novaro.Engine.Assets;

/// <summary>
/// Loading one scene: its file (a template with any number of roots) and everything it references, then,
/// unless suspended, making its objects: in single mode after the engine's scene change (every root not kept
/// across scene loads is destroyed) and the earlier package scenes are marked unloaded.
/// </summary>
internal sealed class SceneLoadOperation : AssetOperation
{
    private readonly AssetPackage _package;
    private bool _suspended;

    public SceneLoadOperation(AssetPackage package, string location, LoadSceneMode mode, bool suspendLoad, int priority)
    {
        _package = package;
        Location = location;
        Mode = mode;
        _suspended = suspendLoad;
        Priority = priority;
        Begin();
    }

    public string Location { get; }

    public LoadSceneMode Mode { get; }

    public int Priority { get; }

    public AssetHandle? Template { get; private set; }

    public LoadedScene? Scene { get; private set; }

    public void Resume() => _suspended = false;

    private protected override async Task RunAsync()
    {
        Template = _package.LoadInternal(Location, typeof(SceneObjectTemplate), new HashSet<string>(), sync: false);
        await Template.Task;
        Progress = 0.9f;
        while (_suspended)
            await Tasks.FrameTasks.NextFrame();
        var template = Template.GetAssetObject<SceneObjectTemplate>()!;
        var name = template.Name;
        if (Mode == LoadSceneMode.Single)
        {
            _package.MarkScenesReplaced();
            EngineContext.Current.Scenes.LoadScene(name);
        }
        Scene = new LoadedScene(name, Location, template.InstantiateAll());
        _package.AddScene(Scene);
    }
}
