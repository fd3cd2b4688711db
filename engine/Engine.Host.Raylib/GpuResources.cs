using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineShader = Novaro.Engine.Graphics.Shader;
using EngineTexture = Novaro.Engine.Graphics.Texture;
using RenderTarget = Novaro.Engine.Graphics.RenderTexture;

namespace Novaro.Engine.Host.Raylib;

/// <summary>
/// The GPU copies of the engine's textures, render targets and shaders, made on first use and kept by id.
/// Disposed engine textures are freed at the start of each frame; everything is freed with the host.
/// </summary>
/// <remarks>
/// A render target that asks for HDR gets a 16-bit float colour texture (RGBA16F) when the GL driver offers one;
/// otherwise it gets 8 bits per channel like any other target, and the first such fallback is logged.
/// </remarks>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int ParamsUniformMissing = -1;

    private readonly Dictionary<int, (Texture2D Texture, int Version)> _textures = [];
    private readonly Dictionary<int, RenderTexture2D> _targets = [];
    private readonly Dictionary<int, (Shader Shader, int ParamsLocation)> _shaders = [];
    private readonly Dictionary<(int Shader, string Name), int> _locations = [];
    private bool _hdrFallbackLogged;

    /// <summary>Frees the copies of textures disposed since the last call.</summary>
    public void CollectReleased()
    {
        while (EngineTexture.TryTakeReleased(out var id))
        {
            if (_textures.Remove(id, out var t))
                UnloadTexture(t.Texture);
            if (_targets.Remove(id, out var r))
                UnloadRenderTexture(r);
        }
    }

    /// <summary>The GPU texture to sample for <paramref name="texture"/>; render targets answer their colour texture.</summary>
    public Texture2D Resolve(EngineTexture texture)
    {
        if (texture is RenderTarget target)
            return Target(target).Texture;
        if (_textures.TryGetValue(texture.Id, out var held) && held.Version == texture.Version)
            return held.Texture;
        if (held.Texture.Id != 0)
            UnloadTexture(held.Texture);
        var gpu = Upload(texture);
        SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _textures[texture.Id] = (gpu, texture.Version);
        return gpu;
    }

    public RenderTexture2D Target(RenderTarget target)
    {
        if (_targets.TryGetValue(target.Id, out var rt))
            return rt;
        rt = target.Hdr ? LoadHalfFloatTarget(target.Width, target.Height) ?? EightBitTarget(target) : LoadRenderTexture(target.Width, target.Height);
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets.Add(target.Id, rt);
        return rt;
    }

    /// <summary>
    /// A framebuffer with an RGBA16F colour texture and a depth renderbuffer (as the 8-bit targets have), or null
    /// when the driver cannot make one: no float16 texture format, or an incomplete framebuffer.
    /// </summary>
    private static RenderTexture2D? LoadHalfFloatTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            return null;
        Rlgl.EnableFramebuffer(framebuffer);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
        var depth = 0u;
        if (color != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        var complete = color != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // Deleting the framebuffer also deletes the depth buffer attached to it.
            Rlgl.UnloadFramebuffer(framebuffer);
            if (color != 0)
                Rlgl.UnloadTexture(color);
            return null;
        }
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        };
    }

    private RenderTexture2D EightBitTarget(RenderTarget target)
    {
        if (!_hdrFallbackLogged)
        {
            _hdrFallbackLogged = true;
            Diagnostics.EngineConsole.Warning(
                $"[Render] the GL driver offers no 16-bit float render target; HDR target '{target.Name}' and later ones use 8 bits per channel");
        }
        return LoadRenderTexture(target.Width, target.Height);
    }

    /// <summary>The compiled shader and the location of its <c>u_params</c> uniform (−1 when it has none).</summary>
    public (Shader Shader, int ParamsLocation) Shader(EngineShader shader)
    {
        if (_shaders.TryGetValue(shader.Id, out var held))
            return held;
        var vs = shader.VertexSource is null ? 0 : Marshal.StringToCoTaskMemUTF8(shader.VertexSource);
        var fs = Marshal.StringToCoTaskMemUTF8(shader.FragmentSource);
        try
        {
            var compiled = LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
            var location = IsShaderValid(compiled) ? GetShaderLocation(compiled, "u_params") : ParamsUniformMissing;
            held = (compiled, location);
        }
        finally
        {
            Marshal.FreeCoTaskMem(fs);
            if (vs != 0)
                Marshal.FreeCoTaskMem(vs);
        }
        _shaders.Add(shader.Id, held);
        return held;
    }

    /// <summary>The location of the uniform <paramref name="name"/> in <paramref name="shader"/> (−1 when it has none), looked up once.</summary>
    public int Location(EngineShader shader, string name)
    {
        if (_locations.TryGetValue((shader.Id, name), out var location))
            return location;
        var compiled = Shader(shader).Shader;
        location = IsShaderValid(compiled) ? GetShaderLocation(compiled, name) : ParamsUniformMissing;
        _locations.Add((shader.Id, name), location);
        return location;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            UnloadTexture(t.Texture);
        foreach (var r in _targets.Values)
            UnloadRenderTexture(r);
        foreach (var s in _shaders.Values)
            UnloadShader(s.Shader);
        _textures.Clear();
        _targets.Clear();
        _shaders.Clear();
        _locations.Clear();
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        if (texture.EncodedBytes is { } encoded)
        {
            var bytes = encoded.ToArray();
            var type = bytes.Length > 1 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : ".png";
            var image = LoadImageFromMemory(type, bytes);
            try
            {
                if (image.Data != null)
                    return LoadTextureFromImage(image);
            }
            finally
            {
                UnloadImage(image);
            }
            Diagnostics.EngineConsole.Error($"[Render] the image of texture '{texture.Name}' could not be decoded; drawn white");
            return Blank(texture.Width, texture.Height);
        }
        if (texture.Pixels is { } pixels)
        {
            fixed (byte* data = pixels.Span)
            {
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                return LoadTextureFromImage(image);
            }
        }
        return Blank(texture.Width, texture.Height);
    }

    private static Texture2D Blank(int width, int height)
    {
        var image = GenImageColor(width, height, Color.White);
        try
        {
            return LoadTextureFromImage(image);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
