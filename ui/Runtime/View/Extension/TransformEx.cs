/*
 * Extension methods that change chosen components of a transform's vector properties in one
 * statement. A vector property hands back a value, so the partial setters take a changed copy and
 * assign it back, which is what makes the edit reach the transform. The methods hold no state and
 * do not call one another. Values pass through without clamping or range checks, and a null
 * transform fails at the property access.
 */
using System.Numerics;
using Novaro.Engine.Scene;

namespace Novaro;

/// <summary>
/// One-call edits of a transform's world position, local position and local scale: each writes the named
/// components and keeps the others, reading the current value once and writing the whole vector once.
/// </summary>
public static class TransformEx
{
    /// <summary>
    /// With a position of (1, 2, 3), x = 5 writes (5, 2, 3).
    /// </summary>
    public static void SetPositionX(this Transform transform, float x) => transform.Position = transform.Position with { X = x };

    /// <summary>
    /// World axes are meant here, so under a rotated parent this can change more than one component
    /// of the local position.
    /// </summary>
    public static void SetPositionY(this Transform transform, float y) => transform.Position = transform.Position with { Y = y };

    public static void SetPositionZ(this Transform transform, float z) => transform.Position = transform.Position with { Z = z };

    /// <summary>
    /// Writes the vector once, where SetPositionX followed by SetPositionY would write it twice and
    /// pass through an intermediate position.
    /// </summary>
    public static void SetPositionXY(this Transform transform, float x, float y) => transform.Position = transform.Position with { X = x, Y = y };

    public static void SetPositionXZ(this Transform transform, float x, float z) => transform.Position = transform.Position with { X = x, Z = z };

    public static void SetPositionYZ(this Transform transform, float y, float z) => transform.Position = transform.Position with { Y = y, Z = z };

    /// <summary>
    /// Replaces all three components, so unlike the partial setters it does not read the current
    /// value.
    /// </summary>
    public static void SetPositionXYZ(this Transform transform, float x, float y, float z) => transform.Position = new Vector3(x, y, z);

    /// <summary>
    /// Measured in the parent's space, so the same x lands elsewhere in the world when the parent
    /// moves, turns or scales.
    /// </summary>
    public static void SetLocalPositionX(this Transform transform, float x) => transform.LocalPosition = transform.LocalPosition with { X = x };

    public static void SetLocalPositionY(this Transform transform, float y) => transform.LocalPosition = transform.LocalPosition with { Y = y };

    public static void SetLocalPositionZ(this Transform transform, float z) => transform.LocalPosition = transform.LocalPosition with { Z = z };

    public static void SetLocalPositionXY(this Transform transform, float x, float y) => transform.LocalPosition = transform.LocalPosition with { X = x, Y = y };

    public static void SetLocalPositionXZ(this Transform transform, float x, float z) => transform.LocalPosition = transform.LocalPosition with { X = x, Z = z };

    public static void SetLocalPositionYZ(this Transform transform, float y, float z) => transform.LocalPosition = transform.LocalPosition with { Y = y, Z = z };

    public static void SetLocalPositionXYZ(this Transform transform, float x, float y, float z) => transform.LocalPosition = new Vector3(x, y, z);

    /// <summary>
    /// Zero and negative factors are written as given; zero flattens the object along that axis.
    /// </summary>
    public static void SetScaleX(this Transform transform, float x) => transform.LocalScale = transform.LocalScale with { X = x };

    public static void SetScaleY(this Transform transform, float y) => transform.LocalScale = transform.LocalScale with { Y = y };

    public static void SetScaleZ(this Transform transform, float z) => transform.LocalScale = transform.LocalScale with { Z = z };

    public static void SetScaleXY(this Transform transform, float x, float y) => transform.LocalScale = transform.LocalScale with { X = x, Y = y };

    public static void SetScaleXZ(this Transform transform, float x, float z) => transform.LocalScale = transform.LocalScale with { X = x, Z = z };

    public static void SetScaleYZ(this Transform transform, float y, float z) => transform.LocalScale = transform.LocalScale with { Y = y, Z = z };

    public static void SetScaleXYZ(this Transform transform, float x, float y, float z) => transform.LocalScale = new Vector3(x, y, z);
}
