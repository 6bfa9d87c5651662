using System.Numerics;

namespace BlastArena.Engine.Maths;

/// <summary>Rotation and movement helpers. Forward is -Z, up is +Y, right is +X (right-handed).</summary>
public static class Motion
{
    /// <summary>Degrees to radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>
    /// The rotation whose forward (-Z) is <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as possible. A zero forward, or one parallel to up, returns
    /// <paramref name="fallback"/> instead of a NaN rotation.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up, Quaternion fallback)
    {
        float length = forward.Length();
        if (length < 1e-6f) return fallback;
        Vector3 f = forward / length;
        Vector3 right = PortableMath.Cross(f, up);
        if (right.LengthSquared() < 1e-10f) return fallback;
        right = Vector3.Normalize(right);
        Vector3 realUp = PortableMath.Cross(right, f);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return PortableMath.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary><see cref="LookRotation(Vector3, Vector3, Quaternion)"/> with +Y up and identity fallback.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY, Quaternion.Identity);

    /// <summary>Angle between two rotations in degrees (0..180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(PortableMath.Dot(PortableMath.Normalize(a), PortableMath.Normalize(b))), 1f);
        return 2f * PortableMath.Acos(dot) / Deg2Rad;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return PortableMath.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>Moves <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDistance"/>.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        Vector3 delta = to - from;
        float distance = delta.Length();
        return distance <= maxDistance || distance < 1e-9f ? to : from + delta / distance * maxDistance;
    }

    /// <summary>Rotation from euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        PortableMath.FromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll) of a rotation; inverse of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Rows of the rotation matrix for the Y·X·Z order used by CreateFromYawPitchRoll.
        var m = PortableMath.Placement(Vector3.Zero, q, Vector3.One);
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        float x = PortableMath.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = PortableMath.Atan2(m.M31, m.M33);
            z = PortableMath.Atan2(m.M12, m.M22);
        }
        else
        {
            y = PortableMath.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(x, y, z) / Deg2Rad;
    }
}
