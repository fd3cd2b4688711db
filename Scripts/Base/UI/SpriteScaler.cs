using System.Numerics;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;
using Novaro.Engine.Rendering;
using Novaro.Engine.Scene;

namespace Corvane;

/// <summary>Scales its sprite so that it spans the main camera's view width.</summary>
public sealed class SpriteScaler : Behaviour
{
    public SpriteRenderer? spriteRenderer;

    protected override void OnStart()
    {
        if (spriteRenderer is null)
        {
            EngineConsole.Error("SpriteRenderer is not assigned!");
            return;
        }
        var camera = Camera.Main;
        if (camera is null)
        {
            EngineConsole.Error("Main Camera not found!");
            return;
        }
        var screen = EngineContext.Current.Screen;
        var halfExtent = HalfWidth(spriteRenderer);
        if (halfExtent <= 0 || screen.Height <= 0)
            return;
        var s = 2 * camera.OrthographicSize * screen.Width / screen.Height / (2 * halfExtent);
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>The x half-extent of the renderer's world bounds: the sprite's width in world units, times the object's scale, halved.</summary>
    private static float HalfWidth(SpriteRenderer renderer) =>
        renderer.Sprite is { } sprite ? sprite.Rect.Width / sprite.PixelsPerUnit * Math.Abs(renderer.Transform.LossyScale.X) / 2 : 0;
}
