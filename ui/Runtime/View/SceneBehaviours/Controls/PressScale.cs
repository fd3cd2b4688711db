using System.Numerics;
using Novaro.Engine.Scene;
using Novaro.Engine.Tweens;

namespace Novaro;

/// <summary>The press look shared by the scaling buttons and toggles: shrink at once, spring back over 0.05 s.</summary>
internal static class PressScale
{
    public const float ReleaseSeconds = 0.05f;

    public static void Press(Transform target, float scale)
    {
        Tween.KillTweensOf(target);
        target.LocalScale = new Vector3(scale);
    }

    public static void Release(Transform target, float origin) => Tween.Scale(target, new Vector3(origin), ReleaseSeconds);

    /// <summary>Puts the scale back at once: a disabled control (or one whose tweens were killed) is never left shrunk.</summary>
    public static void Restore(Transform target, float origin)
    {
        Tween.KillTweensOf(target);
        target.LocalScale = new Vector3(origin);
    }
}
