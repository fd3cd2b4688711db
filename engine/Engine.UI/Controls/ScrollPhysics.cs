using System.Numerics;
using Novaro.Engine.Tweens;

namespace Novaro.Engine.UI;

/// <summary>
/// The motion rules of every scroll view: the correction that brings content back over its view at the ends, the
/// rubber band that resists a drag past an end, the velocity a drag hands over on release, and the per-frame step
/// of released content (inertia, or the elastic spring back). Pure functions: the caller owns the content's
/// position, its velocity and its bounds, decides which ends are open, and runs them on the main thread at its
/// late update with that frame's unscaled delta time.
/// </summary>
public static class ScrollPhysics
{
    /// <summary>Corrections this small count as none: the content is over the view.</summary>
    public const float EdgeTolerance = 0.001f;

    /// <summary>Velocities and offsets whose squared length is below this count as zero.</summary>
    public const float StillSquared = 1e-10f;

    /// <summary>Where content asked to go to <paramref name="position"/> goes: a disabled axis keeps its
    /// <paramref name="current"/> value.</summary>
    public static Vector2 OnEnabledAxes(Vector2 position, Vector2 current, bool horizontal, bool vertical) =>
        new(horizontal ? position.X : current.X, vertical ? position.Y : current.Y);

    /// <summary>
    /// The correction that would bring content spanning <paramref name="contentMin"/>..<paramref name="contentMax"/>,
    /// moved by <paramref name="delta"/>, back over the view <paramref name="viewMin"/>..<paramref name="viewMax"/>
    /// (all in the view's space, y up). Per enabled axis the start edge wins: the left edge on x, the top on y.
    /// Zero on a disabled axis and within <see cref="EdgeTolerance"/>. Content smaller than the view must be given
    /// at the view's size (placed by its pivot), or it would be pulled both ways.
    /// </summary>
    public static Vector2 EdgeOffset(Vector2 viewMin, Vector2 viewMax, Vector2 contentMin, Vector2 contentMax, Vector2 delta,
        bool horizontal, bool vertical)
    {
        var offset = Vector2.Zero;
        if (horizontal)
        {
            var left = viewMin.X - (contentMin.X + delta.X);
            var right = viewMax.X - (contentMax.X + delta.X);
            if (left < -EdgeTolerance)
                offset.X = left;
            else if (right > EdgeTolerance)
                offset.X = right;
        }
        if (vertical)
        {
            var top = viewMax.Y - (contentMax.Y + delta.Y);
            var bottom = viewMin.Y - (contentMin.Y + delta.Y);
            if (top > EdgeTolerance)
                offset.Y = top;
            else if (bottom < -EdgeTolerance)
                offset.Y = bottom;
        }
        return offset;
    }

    /// <summary>How far content pulled <paramref name="overStretching"/> past an end actually goes: less the further
    /// it is pulled, never more than <paramref name="viewSize"/>; the sign of the pull (positive for 0).</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * (overStretching < 0 ? -1 : 1);

    /// <summary>
    /// Where a drag puts the content: at <paramref name="position"/> (where the pointer would take it) plus the end
    /// correction <paramref name="offset"/> for that position; with <paramref name="elastic"/>, each corrected axis
    /// then gives way by the rubber band over <paramref name="viewSize"/>, so the content follows the pointer past
    /// the end with growing resistance. Without it the content stops at the end.
    /// </summary>
    public static Vector2 DragPosition(Vector2 position, Vector2 offset, Vector2 viewSize, bool elastic)
    {
        position += offset;
        if (!elastic)
            return position;
        if (offset.X != 0)
            position.X -= RubberDelta(offset.X, viewSize.X);
        if (offset.Y != 0)
            position.Y -= RubberDelta(offset.Y, viewSize.Y);
        return position;
    }

    /// <summary>The velocity a drag carries, after a frame of <paramref name="deltaTime"/> seconds in which the
    /// content moved by <paramref name="moved"/>: eased towards the measured speed, fully after 0.1 s.
    /// Unchanged for a frame of no time.</summary>
    public static Vector2 DragVelocity(Vector2 velocity, Vector2 moved, float deltaTime)
    {
        if (deltaTime <= 0)
            return velocity;
        return velocity + (moved / deltaTime - velocity) * Math.Clamp(deltaTime * 10, 0, 1);
    }

    /// <summary>Whether released content still has to move: a correction or a velocity that is not zero.</summary>
    public static bool IsMoving(Vector2 offset, Vector2 velocity) =>
        offset.LengthSquared() >= StillSquared || velocity.LengthSquared() >= StillSquared;

    /// <summary>
    /// One frame of <paramref name="deltaTime"/> seconds of released content at <paramref name="position"/> with the
    /// end correction <paramref name="offset"/>; answers the new position and updates <paramref name="velocity"/>.
    /// Per axis: elastic content with a correction springs towards it, critically damped over about
    /// <paramref name="smoothTime"/> seconds, carrying its velocity; otherwise, with <paramref name="inertia"/>, it
    /// keeps <paramref name="decelerationRate"/> of its velocity per second; otherwise it stops. A speed below one
    /// unit a second becomes 0. Clamping is the caller's: correct the answer by the offset of the move it makes.
    /// </summary>
    public static Vector2 Release(Vector2 position, Vector2 offset, ref Vector2 velocity, bool elastic, bool inertia,
        float decelerationRate, float smoothTime, float deltaTime)
    {
        position.X = ReleaseAxis(position.X, offset.X, ref velocity.X, elastic, inertia, decelerationRate, smoothTime, deltaTime);
        position.Y = ReleaseAxis(position.Y, offset.Y, ref velocity.Y, elastic, inertia, decelerationRate, smoothTime, deltaTime);
        return position;
    }

    private static float ReleaseAxis(float position, float offset, ref float velocity, bool elastic, bool inertia,
        float decelerationRate, float smoothTime, float deltaTime)
    {
        if (elastic && offset != 0)
        {
            position = Damping.SmoothDamp(position, position + offset, ref velocity, smoothTime, deltaTime);
            if (MathF.Abs(velocity) < 1)
                velocity = 0;
            return position;
        }
        if (inertia)
        {
            velocity *= MathF.Pow(decelerationRate, deltaTime);
            if (MathF.Abs(velocity) < 1)
                velocity = 0;
            return position + velocity * deltaTime;
        }
        velocity = 0;
        return position;
    }
}
