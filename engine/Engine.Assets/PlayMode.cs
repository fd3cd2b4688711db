namespace Novaro.Engine.Assets;

/// <summary>Where a package takes its content from.</summary>
public enum PlayMode
{
    /// <summary>The editor's simulated package; this engine has no editor and refuses it.</summary>
    EditorSimulation = 0,

    /// <summary>Built-in files only.</summary>
    Offline = 1,

    /// <summary>Remote content cached on the device, with the built-in files as a base.</summary>
    Host = 2,

    /// <summary>Remote content only, held in memory, never cached.</summary>
    Web = 3,
}
