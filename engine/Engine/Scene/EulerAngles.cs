using System.Numerics;

namespace Novaro.Engine.Scene;

/// <summary>
/// Rotations as angles in degrees about x, y and z, applied z first, then x, then y (so an angle about z alone turns
/// a flat UI element in its plane).
/// </summary>
public static class EulerAngles
{
    private const float ToRadians = MathF.PI / 180;

    public static Quaternion ToRotation(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * ToRadians, degrees.X * ToRadians, degrees.Z * ToRadians);

    /// <summary>The angles of <paramref name="rotation"/>, each in [0, 360).</summary>
    public static Vector3 FromRotation(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        var sinPitch = Math.Clamp(2 * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        var pitch = MathF.Asin(sinPitch);
        var yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch / ToRadians), Wrap(yaw / ToRadians), Wrap(roll / ToRadians));
    }

    /// <summary>An angle brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var a = degrees % 360;
        if (a < 0)
            a += 360;
        return a >= 360 ? 0 : a;
    }
}
