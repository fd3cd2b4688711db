namespace Novaro.Engine.Graphics;

/// <summary>
/// A texture that drawing can target: cameras render into it, blits copy into it, and graphics sample it like
/// any texture. Its pixels live on the host (the window host keeps a GPU target; the headless host none).
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, bool hdr = false, bool depth = false, string name = "")
        : base(width, height)
    {
        Hdr = hdr;
        HasDepth = depth;
        Name = name;
    }

    /// <summary>Asked for a high-dynamic-range colour format; hosts without one use 8 bits per channel.</summary>
    public bool Hdr { get; }

    public bool HasDepth { get; }
}
