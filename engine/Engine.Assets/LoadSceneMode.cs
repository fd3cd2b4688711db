namespace Novaro.Engine.Assets;

/// <summary>How a scene load treats the scene already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>The scene replaces everything not kept across scene loads.</summary>
    Single = 0,

    /// <summary>The scene's objects are added beside what is there.</summary>
    Additive = 1,
}
