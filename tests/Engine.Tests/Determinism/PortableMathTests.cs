/*
 * Checks PortableMath in two ways: its values against System.Math and System.Numerics within
 * tolerances, and its exact bits against a child process that has fewer vector instructions. The
 * two value tests draw their inputs from one seeded generator, and the rotation test judges its
 * results through the Near overloads. The bit test compares the hash lines of PortableMathSample
 * with those the child returns.
 */
using System.Numerics;
using BlastArena.Engine.Tests.Replay;

namespace BlastArena.Engine.Tests.Determinism;

public sealed class PortableMathTests
{
    /// <summary>
    /// The seed is fixed, but both value tests draw from this one sequence, so the inputs of one
    /// depend on whether the other ran before it.
    /// </summary>
    static readonly Random random = new(17);

    static float Any(float range) => (float)(random.NextDouble() * 2 - 1) * range;
    static Quaternion AnyRotation() => Quaternion.Normalize(new Quaternion(Any(1), Any(1), Any(1), Any(1)));
    static Vector3 AnyVector(float range) => new(Any(range), Any(range), Any(range));

    [Fact]
    public void Functions_OverTheirRanges_AgreeWithDoublePrecisionWithinAFloatsRounding()
    {
        for (int i = 0; i < 20_000; i++)
        {
            // The first half stays within ±7, just over one full turn either way; the rest reaches
            // ±300, where reducing the angle costs precision.
            float x = Any(i < 10_000 ? 7f : 300f), u = Any(1f), y = Any(50f);
            // The tolerance grows with the angle: 2e-7 at 0, 4e-7 at 300.
            Assert.Equal(Math.Sin(x), PortableMath.Sin(x), 2e-7 * (1 + Math.Abs(x) / 300));
            Assert.Equal(Math.Cos(x), PortableMath.Cos(x), 2e-7 * (1 + Math.Abs(x) / 300));
            Assert.Equal(Math.Asin(u), PortableMath.Asin(u), 3e-7);
            Assert.Equal(Math.Acos(u), PortableMath.Acos(u), 3e-7);
            Assert.Equal(Math.Atan2(y, x), PortableMath.Atan2(y, x), 3e-7);
        }
        Assert.Equal(Math.Tan(0.5), PortableMath.Tan(0.5f), 1e-7);
        // Compared exactly, with no tolerance. The sign of a zero y picks the side of the cut: 0
        // gives π and -0 gives -π.
        Assert.Equal([0f, MathF.PI, -MathF.PI, MathF.PI / 2, -MathF.PI / 2], [PortableMath.Atan2(0, 1), PortableMath.Atan2(0, -1), PortableMath.Atan2(-0f, -1), PortableMath.Atan2(1, 0), PortableMath.Atan2(float.NegativeInfinity, 3)]);
        Assert.True(float.IsNaN(PortableMath.Sin(float.PositiveInfinity)) && float.IsNaN(PortableMath.Acos(1.5f)));
    }

    [Fact]
    public void RotationsAndPlacements_AgreeWithTheNumericsLibraryToItsRounding()
    {
        for (int i = 0; i < 5_000; i++)
        {
            Quaternion a = AnyRotation(), b = AnyRotation();
            // Each scale lies between 0.2 and 3.2, never near zero, so the placement can be
            // inverted below.
            Vector3 v = AnyVector(20), p = AnyVector(20), s = new(0.2f + Math.Abs(Any(3)), 0.2f + Math.Abs(Any(3)), 0.2f + Math.Abs(Any(3)));
            float t = (float)random.NextDouble();
            Near(Quaternion.Concatenate(a, b), PortableMath.Concatenate(a, b), 1e-6f);
            Near(Quaternion.Inverse(a), PortableMath.Inverse(a), 1e-6f);
            Near(Quaternion.Slerp(a, b, t), PortableMath.Slerp(a, b, t), 2e-6f);
            Near(Vector3.Transform(v, a), PortableMath.Rotate(v, a), 1e-5f);
            Near(Quaternion.CreateFromYawPitchRoll(v.X, v.Y, v.Z), PortableMath.FromYawPitchRoll(v.X, v.Y, v.Z), 2e-6f);
            Near(Quaternion.CreateFromAxisAngle(Vector3.UnitY, v.X), PortableMath.FromAxisAngle(Vector3.UnitY, v.X), 2e-6f);

            var placement = PortableMath.Placement(p, a, s);
            // Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
            // rotate, then move.
            var expected = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(a) * Matrix4x4.CreateTranslation(p);
            Near(Vector3.Transform(v, expected), PortableMath.TransformPoint(v, placement), 1e-4f);
            var parent = PortableMath.Placement(v, b, Vector3.One * 1.5f);
            Near(Vector3.Transform(p, expected * parent), PortableMath.TransformPoint(p, PortableMath.MultiplyAffine(placement, parent)), 2e-4f);
            Assert.True(PortableMath.InvertAffine(placement, out var inverse));
            Near(v, PortableMath.TransformPoint(PortableMath.TransformPoint(v, placement), inverse), 1e-3f);
        }
        // A zero Y scale flattens space and has no inverse, so the call must return false and hand
        // back the identity.
        Assert.False(PortableMath.InvertAffine(PortableMath.Placement(Vector3.One, Quaternion.Identity, new Vector3(1, 0, 1)), out var none));
        Assert.Equal(Matrix4x4.Identity, none);
    }

    [Theory]
    [InlineData("DOTNET_EnableAVX2")]
    [InlineData("DOTNET_EnableHWIntrinsic")]
    public void Results_InAProcessWithFewerVectorInstructions_HaveTheSameBits(string setting)
    {
        Assert.Equal(PortableMathSample.Hashes(), ChildProcess.RunWith((setting, "0"), "portable-math"));
    }

    static void Near(Quaternion expected, Quaternion actual, float tolerance)
    {
        // q and −q are the same rotation.
        float sign = Quaternion.Dot(expected, actual) < 0 ? -1 : 1;
        var gap = new Vector4(expected.X - actual.X * sign, expected.Y - actual.Y * sign, expected.Z - actual.Z * sign, expected.W - actual.W * sign);
        Assert.True(gap.Length() <= tolerance, $"{actual} is not {expected}");
    }

    /// <summary>
    /// The tolerance is relative for long vectors: at 1e-4 an expected length of 19 allows a gap of
    /// 2e-3.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * (1 + expected.Length()), $"{actual} is not {expected}");
}
