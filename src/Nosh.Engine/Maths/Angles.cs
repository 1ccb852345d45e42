using System.Numerics;

namespace Nosh.Engine.Maths;

/// <summary>
/// The world's angle conventions: y is up, compass angle a points along (sin a, 0, cos a),
/// a positive yaw turns +z towards +x, and Euler angles apply z, then x, then y, in degrees.
/// </summary>
public static class Angles
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles (degrees) applied z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>A turn about the world up axis by a compass angle in degrees.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * DegToRad);

    /// <summary>The unit direction on the floor of a compass angle in degrees.</summary>
    public static Vector3 CompassDirection(float degrees)
    {
        var r = degrees * DegToRad;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    /// <summary>The compass angle (degrees, -180 to 180) of a direction's floor projection.</summary>
    public static float CompassAngle(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * RadToDeg;

    /// <summary>The compass heading of a rotation's forward axis.</summary>
    public static float YawOf(Quaternion rotation) => CompassAngle(Vector3.Transform(Vector3.UnitZ, rotation));

    /// <summary>The rotation whose forward axis points along <paramref name="direction"/>, with no roll.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var flat = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        var yaw = MathF.Atan2(direction.X, direction.Z);
        var pitch = -MathF.Atan2(direction.Y, flat);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion current, Quaternion target, float maxDegrees)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        var angle = 2f * MathF.Acos(dot) * RadToDeg;
        if (angle <= maxDegrees || angle < 1e-4f) return target;
        return Quaternion.Slerp(current, target, maxDegrees / angle);
    }
}
