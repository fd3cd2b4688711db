namespace Novaro.Engine.Assets;

/// <summary>Unloading a scene: its root objects are destroyed at the end of the frame the work runs in.</summary>
public sealed class UnloadSceneOperation : AssetOperation
{
    private readonly SceneHandle _handle;

    internal UnloadSceneOperation(SceneHandle handle)
    {
        _handle = handle;
        Begin();
    }

    private protected override async Task RunAsync()
    {
        if (!_handle.IsDone)
            await _handle.Task;
        _handle.DropScene();
    }
}
