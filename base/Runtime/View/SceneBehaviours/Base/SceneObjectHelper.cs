using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>Null tests and component helpers for scene objects.</summary>
public static class SceneObjectHelper
{
    /// <summary>True for a missing reference only: a destroyed scene object or component still counts as present.</summary>
    public static bool IsNull(this object? obj) => obj is null;

    public static bool IsNotNull(this object? obj) => obj is not null;

    /// <summary>The object's component of class <typeparamref name="T"/>, added when it has none.</summary>
    public static T AddComponentIfNeeded<T>(this SceneObject sceneObject) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();
    }

    /// <summary>The object's component of <paramref name="type"/>, added when it has none.</summary>
    public static Component AddComponentIfNeeded(this SceneObject sceneObject, Type type)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        ArgumentNullException.ThrowIfNull(type);
        foreach (var component in sceneObject.GetComponents<Component>())
        {
            if (type.IsInstanceOfType(component))
                return component;
        }
        return sceneObject.AddComponent(type);
    }
}
