using Novaro.Engine.Graphics;

namespace Novaro.Engine.Rendering;

/// <summary>Names a render target: the current camera's target, a render texture, or a temporary texture by shader-property id.</summary>
public readonly record struct RenderTargetId
{
    private RenderTargetId(RenderTexture? texture, int temporaryId, bool camera)
    {
        Texture = texture;
        TemporaryId = temporaryId;
        IsCameraTarget = camera;
    }

    /// <summary>The target of the camera being rendered (the frame or its render texture).</summary>
    public static RenderTargetId CameraTarget { get; } = new(null, 0, true);

    public RenderTexture? Texture { get; }

    /// <summary>The shader-property id of a temporary texture, or 0.</summary>
    public int TemporaryId { get; }

    public bool IsCameraTarget { get; }

    public static RenderTargetId Temporary(int shaderPropertyId)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(shaderPropertyId);
        return new RenderTargetId(null, shaderPropertyId, false);
    }

    public static implicit operator RenderTargetId(RenderTexture texture) =>
        new(texture ?? throw new ArgumentNullException(nameof(texture)), 0, false);

    public override string ToString() =>
        IsCameraTarget ? "camera target" : Texture is not null ? Texture.ToString() : $"temporary {ShaderProperty.NameOf(TemporaryId)}";
}
