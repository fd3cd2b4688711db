using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>What a tree runs for; one instance per binding (<see cref="BehaviourTree.Bind"/>).</summary>
public class Context
{
    /// <summary>A new context for a tree that runs on <paramref name="sceneObject"/> (which it does not keep).</summary>
    public static Context CreateFromSceneObject(SceneObject? sceneObject) => new();
}
