using Novaro.Engine.Graphics;

namespace Novaro.Engine.Rendering;

/// <summary>The camera being rendered and its target (null: the frame), handed to render passes.</summary>
public readonly record struct CameraData(Camera Camera, RenderTexture? Target, int PixelWidth, int PixelHeight);
