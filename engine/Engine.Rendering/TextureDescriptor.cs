namespace Novaro.Engine.Rendering;

/// <summary>The shape of a temporary render texture: size, colour format and depth buffer.</summary>
public readonly record struct TextureDescriptor(int Width, int Height, bool Hdr = false, bool Depth = false);
