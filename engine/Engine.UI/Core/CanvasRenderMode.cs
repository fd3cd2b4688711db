namespace Novaro.Engine.UI;

/// <summary>How a root canvas is placed: over the frame in pixels, in front of its camera filling the view, or in the world.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}
