using System.Numerics;

namespace BlastArena.Engine.Tests.Determinism;

/// <summary>Many results of every portable function, folded into hashes that a process of other settings must match.</summary>
static class PortableMathSample
{
    /// <summary>One line of hashes over many results of every function: the child process prints the same with its settings.</summary>
    public static List<string> Hashes()
    {
        var rng = new Random(3);
        float F(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        ulong trig = 14695981039346656037, space = trig;
        void Fold(ref ulong h, float f) => h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211;
        for (int i = 0; i < 50_000; i++)
        {
            float x = F(40), u = F(1);
            Fold(ref trig, PortableMath.Sin(x)); Fold(ref trig, PortableMath.Cos(x)); Fold(ref trig, PortableMath.Tan(x));
            Fold(ref trig, PortableMath.Acos(u)); Fold(ref trig, PortableMath.Asin(u)); Fold(ref trig, PortableMath.Atan2(x, u));
            var a = PortableMath.Normalize(new Quaternion(F(1), F(1), F(1), F(1)));
            var b = PortableMath.Normalize(new Quaternion(F(1), F(1), F(1), F(1)));
            var v = new Vector3(F(30), F(30), F(30));
            var m = PortableMath.MultiplyAffine(PortableMath.Placement(v, a, new Vector3(1.5f, 0.7f, 2f)), PortableMath.Placement(-v, b, Vector3.One));
            PortableMath.InvertAffine(m, out var inverse);
            foreach (var q in (Quaternion[])[PortableMath.Slerp(a, b, u * u), PortableMath.Concatenate(a, b), PortableMath.Inverse(a), PortableMath.FromYawPitchRoll(x, u, v.X)])
            { Fold(ref space, q.X); Fold(ref space, q.Y); Fold(ref space, q.Z); Fold(ref space, q.W); }
            foreach (var r in (Vector3[])[PortableMath.Rotate(v, a), PortableMath.TransformPoint(v, m), PortableMath.TransformPoint(v, inverse), PortableMath.Lerp(v, -v, u)])
            { Fold(ref space, r.X); Fold(ref space, r.Y); Fold(ref space, r.Z); }
            // Lanes of unlike size, some zero: where the order of summing them shows.
            float M() => F(100) * (rng.Next(4) == 0 ? 1e-3f : 1f) * (rng.Next(8) == 0 ? 0f : 1f);
            Fold(ref space, PortableMath.Dot(new Quaternion(M(), M(), M(), M()), new Quaternion(M(), M(), M(), M())));
        }
        return [$"trig {trig:x16}", $"space {space:x16}"];
    }
}
