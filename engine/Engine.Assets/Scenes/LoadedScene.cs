using Novaro.Engine.Scene;

namespace Novaro.Engine.Assets;

/// <summary>A scene made from a package: its name (the scene file's name) and the root objects it made.</summary>
public sealed class LoadedScene
{
    internal LoadedScene(string name, string location, List<SceneObject> roots)
    {
        Name = name;
        Location = location;
        RootList = roots;
    }

    public string Name { get; }

    public string Location { get; }

    internal List<SceneObject> RootList { get; }

    /// <summary>The scene's root objects that are still alive.</summary>
    public IReadOnlyList<SceneObject> Roots => RootList.Where(r => r.IsAlive).ToArray();

    /// <summary>True until the scene is unloaded or replaced by a single-mode scene load.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public bool IsValid => IsLoaded;
}
