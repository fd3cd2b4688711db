using System.Numerics;

namespace Novaro.Engine.Tweens;

/// <summary>
/// The smooth-damp step: moves a value towards a target like a critically damped spring, so it arrives in about
/// <c>smoothTime</c> seconds without overshooting, whatever the frame times. The caller keeps the velocity
/// between steps (start it at 0).
/// </summary>
public static class Damping
{
    /// <summary>
    /// One step of <paramref name="deltaTime"/> seconds from <paramref name="current"/> towards
    /// <paramref name="target"/>; updates <paramref name="velocity"/> and answers the new value. The speed is
    /// capped at <paramref name="maxSpeed"/>; a step of 0 s answers <paramref name="current"/> unchanged.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        var v = new Vector2(velocity, 0f);
        var result = SmoothDamp(new Vector2(current, 0f), new Vector2(target, 0f), ref v, smoothTime, deltaTime, maxSpeed);
        velocity = v.X;
        return result.X;
    }

    /// <summary>The same step for a 2-vector, with the speed cap on its length.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f)
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A close fit of e^-x, exact enough for any frame time a game sees.
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange)
            change = Vector2.Normalize(change) * maxChange;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var result = current - change + (change + temp) * decay;
        // Never pass the target: a step that would cross it stops there.
        if (Vector2.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector2.Zero;
        }
        return result;
    }
}
