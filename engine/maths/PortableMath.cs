using System.Numerics;

namespace BlastArena.Engine.Maths;

/// <summary>
/// The maths of the simulation, giving the same bits on every processor. Several <c>System.Numerics</c>
/// members round differently by instruction set: quaternion products, vector transforms, matrix products
/// and inverses, lerps and slerps use a multiply-add that is fused where the processor has one, and
/// quaternion dot products sum their lanes in another order without vector instructions; the sine and
/// the other functions of the C library pick code by processor too. Everything here is plain IEEE
/// additions, multiplications, divisions and square roots in a fixed order (the runtime never fuses them),
/// the functions in double precision rounded once to float. Use these wherever a result can reach a
/// body, a hit point or a pointer ray; drawing and sound may use <c>System.Numerics</c> freely.
/// </summary>
public static class PortableMath
{
    const double HalfPi = Math.PI / 2;
    // π/2 split for the range reduction: the high part has 33 bits, so k × high is exact for |k| < 2^20.
    const double HalfPiHigh = 1.5707963267341256e+00, HalfPiLow = 6.077100506506192e-11;

    /// <summary>Sine of <paramref name="radians"/>.</summary>
    public static float Sin(float radians) => (float)SinCos(radians, cosine: false);

    /// <summary>Cosine of <paramref name="radians"/>.</summary>
    public static float Cos(float radians) => (float)SinCos(radians, cosine: true);

    /// <summary>Tangent of <paramref name="radians"/>.</summary>
    public static float Tan(float radians) => (float)(SinCos(radians, cosine: false) / SinCos(radians, cosine: true));

    /// <summary>Arc sine in radians (−π/2..π/2); NaN outside −1..1.</summary>
    public static float Asin(float x) => (float)Atan2((double)x, Math.Sqrt((1.0 - x) * (1.0 + x)));

    /// <summary>Arc cosine in radians (0..π); NaN outside −1..1.</summary>
    public static float Acos(float x) => (float)Atan2(Math.Sqrt((1.0 - x) * (1.0 + x)), (double)x);

    /// <summary>The angle of the point (<paramref name="x"/>, <paramref name="y"/>) in radians (−π..π).</summary>
    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);

    /// <summary>The product <c>a * b</c> of <c>System.Numerics</c>: rotation <paramref name="b"/>, then <paramref name="a"/>.</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + (a.Y * b.Z - a.Z * b.Y),
        a.W * b.Y + a.Y * b.W + (a.Z * b.X - a.X * b.Z),
        a.W * b.Z + a.Z * b.W + (a.X * b.Y - a.Y * b.X),
        a.W * b.W - (a.X * b.X + a.Y * b.Y + a.Z * b.Z));

    /// <summary>Rotation <paramref name="first"/>, then <paramref name="then"/> (as <c>Quaternion.Concatenate</c>).</summary>
    public static Quaternion Concatenate(Quaternion first, Quaternion then) => Multiply(then, first);

    /// <summary>Dot product, lanes summed x, y, z, w.</summary>
    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>The rotation scaled to unit length.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float length = MathF.Sqrt(Dot(q, q));
        return new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length);
    }

    /// <summary>The inverse rotation (conjugate over the squared length).</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        float inverse = 1f / Dot(q, q);
        return new Quaternion(-q.X * inverse, -q.Y * inverse, -q.Z * inverse, q.W * inverse);
    }

    /// <summary>Spherical blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1) the short way round.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float cos = Dot(a, b);
        bool flip = cos < 0f;
        if (flip) cos = -cos;
        float s1, s2;
        if (cos > 1f - 1e-6f)
        {
            s1 = 1f - t;
            s2 = flip ? -t : t;
        }
        else
        {
            double omega = Atan2(Math.Sqrt((1.0 - cos) * (1.0 + cos)), cos);
            double sin = SinCos(omega, cosine: false);
            s1 = (float)(SinCos((1.0 - t) * omega, cosine: false) / sin);
            s2 = (float)(SinCos(t * omega, cosine: false) / sin);
            if (flip) s2 = -s2;
        }
        return new Quaternion(s1 * a.X + s2 * b.X, s1 * a.Y + s2 * b.Y, s1 * a.Z + s2 * b.Z, s1 * a.W + s2 * b.W);
    }

    /// <summary>Rotation by <paramref name="radians"/> about the unit <paramref name="axis"/>.</summary>
    public static Quaternion FromAxisAngle(Vector3 axis, float radians)
    {
        float half = radians * 0.5f;
        float s = Sin(half), c = Cos(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>Rotation by roll about Z, then pitch about X, then yaw about Y, in radians (as <c>Quaternion.CreateFromYawPitchRoll</c>).</summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        float sr = Sin(roll * 0.5f), cr = Cos(roll * 0.5f);
        float sp = Sin(pitch * 0.5f), cp = Cos(pitch * 0.5f);
        float sy = Sin(yaw * 0.5f), cy = Cos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>Cross product.</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    /// <summary><paramref name="v"/> rotated by <paramref name="q"/> (as <c>Vector3.Transform(v, q)</c>).</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        var axis = new Vector3(q.X, q.Y, q.Z);
        var t = Cross(axis, v) * 2f;
        return v + t * q.W + Cross(axis, t);
    }

    /// <summary>The straight blend <c>a + (b − a) × t</c>.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>The straight blend per axis, <c>a + (b − a) × t</c>.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => a + (b - a) * t;

    /// <summary>
    /// The local-to-parent matrix of a placement (row vectors: scale, then rotation, then translation), as
    /// <c>CreateScale(s) * CreateFromQuaternion(r) * CreateTranslation(p)</c> would be without rounding by instruction set.
    /// </summary>
    public static Matrix4x4 Placement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float xx = rotation.X * rotation.X, yy = rotation.Y * rotation.Y, zz = rotation.Z * rotation.Z;
        float xy = rotation.X * rotation.Y, wz = rotation.Z * rotation.W, xz = rotation.Z * rotation.X;
        float wy = rotation.Y * rotation.W, yz = rotation.Y * rotation.Z, wx = rotation.X * rotation.W;
        return new Matrix4x4(
            (1f - 2f * (yy + zz)) * scale.X, 2f * (xy + wz) * scale.X, 2f * (xz - wy) * scale.X, 0f,
            2f * (xy - wz) * scale.Y, (1f - 2f * (zz + xx)) * scale.Y, 2f * (yz + wx) * scale.Y, 0f,
            2f * (xz + wy) * scale.Z, 2f * (yz - wx) * scale.Z, (1f - 2f * (yy + xx)) * scale.Z, 0f,
            position.X, position.Y, position.Z, 1f);
    }

    /// <summary>The product of two affine matrices (last columns 0, 0, 0, 1): <paramref name="a"/>, then <paramref name="b"/>.</summary>
    public static Matrix4x4 MultiplyAffine(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31, a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32, a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33, 0f,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31, a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32, a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33, 0f,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31, a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32, a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33, 0f,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + b.M41, a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + b.M42, a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + b.M43, 1f);

    /// <summary>A point through an affine matrix (as <c>Vector3.Transform(v, m)</c>).</summary>
    public static Vector3 TransformPoint(Vector3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43);

    /// <summary>A direction through an affine matrix, its translation left out (as <c>Vector3.TransformNormal(v, m)</c>).</summary>
    public static Vector3 TransformDirection(Vector3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33);

    /// <summary>The inverse of an affine matrix; false (and identity) when it has no inverse.</summary>
    public static bool InvertAffine(in Matrix4x4 m, out Matrix4x4 inverse)
    {
        float c11 = m.M22 * m.M33 - m.M23 * m.M32, c12 = m.M23 * m.M31 - m.M21 * m.M33, c13 = m.M21 * m.M32 - m.M22 * m.M31;
        float det = m.M11 * c11 + m.M12 * c12 + m.M13 * c13;
        if (!(MathF.Abs(det) >= float.Epsilon) || !float.IsFinite(det))
        {
            inverse = Matrix4x4.Identity;
            return false;
        }
        float d = 1f / det;
        float i11 = c11 * d, i12 = (m.M13 * m.M32 - m.M12 * m.M33) * d, i13 = (m.M12 * m.M23 - m.M13 * m.M22) * d;
        float i21 = c12 * d, i22 = (m.M11 * m.M33 - m.M13 * m.M31) * d, i23 = (m.M13 * m.M21 - m.M11 * m.M23) * d;
        float i31 = c13 * d, i32 = (m.M12 * m.M31 - m.M11 * m.M32) * d, i33 = (m.M11 * m.M22 - m.M12 * m.M21) * d;
        inverse = new Matrix4x4(
            i11, i12, i13, 0f,
            i21, i22, i23, 0f,
            i31, i32, i33, 0f,
            -(m.M41 * i11 + m.M42 * i21 + m.M43 * i31), -(m.M41 * i12 + m.M42 * i22 + m.M43 * i32), -(m.M41 * i13 + m.M42 * i23 + m.M43 * i33), 1f);
        return true;
    }

    // Sine or cosine: x = k·π/2 + r with |r| ≤ π/4, then a Taylor polynomial of r (its error is below 1e-16 there).
    static double SinCos(double x, bool cosine)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double k = Math.Round(x / HalfPi);
        double r = x - k * HalfPiHigh - k * HalfPiLow;
        double quadrant = k - 4.0 * Math.Floor(k / 4.0) + (cosine ? 1.0 : 0.0);
        if (quadrant >= 4.0) quadrant -= 4.0;
        double r2 = r * r;
        double sin = r + r * r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880 + r2 * (-1.0 / 39916800
            + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000)))))));
        double cos = 1.0 + r2 * (-1.0 / 2 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320 + r2 * (-1.0 / 3628800
            + r2 * (1.0 / 479001600 + r2 * (-1.0 / 87178291200 + r2 * (1.0 / 20922789888000))))))));
        return quadrant switch { 0.0 => sin, 1.0 => cos, 2.0 => -sin, _ => -cos };
    }

    static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0.0 && y == 0.0) return double.IsNegative(x) ? (double.IsNegative(y) ? -Math.PI : Math.PI) : y;
        if (double.IsInfinity(y)) return Math.CopySign(double.IsInfinity(x) ? (x > 0.0 ? Math.PI / 4 : 3 * Math.PI / 4) : HalfPi, y);
        if (double.IsInfinity(x)) return x > 0.0 ? Math.CopySign(0.0, y) : Math.CopySign(Math.PI, y);
        if (Math.Abs(y) > Math.Abs(x))
        {
            double a = HalfPi - Atan(x / y);
            return y > 0.0 ? a : a - Math.PI;
        }
        double angle = Atan(y / x);
        if (x > 0.0) return angle;
        return y >= 0.0 && !double.IsNegative(y) ? angle + Math.PI : angle - Math.PI;
    }

    // |x| ≤ 1 here: two half-angle steps bring it under tan(π/16) ≈ 0.199, where the series needs 14 terms.
    static double Atan(double x)
    {
        for (int i = 0; i < 2; i++) x /= 1.0 + Math.Sqrt(1.0 + x * x);
        double x2 = x * x, term = x, sum = x;
        for (int n = 3; n <= 29; n += 2)
        {
            term *= -x2;
            sum += term / n;
        }
        return 4.0 * sum;
    }
}
