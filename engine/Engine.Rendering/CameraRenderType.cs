namespace Novaro.Engine.Rendering;

/// <summary>A base camera starts a picture (its own target, its clear); an overlay camera draws over the picture of the base camera whose stack holds it.</summary>
public enum CameraRenderType
{
    Base = 0,
    Overlay = 1,
}
