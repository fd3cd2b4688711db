namespace Novaro.Engine.Assets;

/// <summary>A handle on a scene load (<see cref="AssetPackage.LoadSceneAsync"/>).</summary>
public sealed class SceneHandle : HandleBase
{
    private readonly SceneLoadOperation _load;

    internal SceneHandle(SceneLoadOperation load) : base(load)
    {
        _load = load;
    }

    public override bool IsValid => !IsReleased;

    /// <summary>The scene once made; null before and after a failed load.</summary>
    public LoadedScene? Scene => _load.Scene;

    public string Location => _load.Location;

    /// <summary>Lets a load started with suspend-load on make its objects.</summary>
    public void UnSuspend() => _load.Resume();

    /// <summary>Destroys the scene's objects and gives back its file and references; releases the handle.</summary>
    public UnloadSceneOperation UnloadAsync() => new(this);

    internal void DropScene()
    {
        if (Scene is { } scene)
        {
            scene.IsLoaded = false;
            foreach (var root in scene.RootList)
                if (root.IsAlive)
                    root.Destroy();
        }
        Release();
    }

    private protected override void OnRelease() => _load.Template?.Release();
}
