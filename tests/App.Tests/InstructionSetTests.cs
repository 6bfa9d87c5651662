/*
 * Scans the IL of four assemblies for calls to the members in varying and fails with a list of the
 * callers. The test walks the methods and constructors of each type, passes over those exempted by
 * presentation or belonging to PortableMath, and asks Callees what each remaining body calls.
 * Callees steps through the bytes one instruction at a time, using codes to find each
 * instruction's length. One wrong length would put the walk out of step with the rest of that
 * body.
 */
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace BlastArena.App.Tests;

/// <summary>
/// The state hash is the same on every processor only while the simulation keeps to maths that rounds the same on all
/// of them (PortableMath). These members of the runtime's libraries round by instruction set: a fused multiply-add
/// where the processor has one, lanes summed in another order without vector instructions, or the C library's own
/// pick of code by processor. Only drawing and sound may call them.
/// </summary>
public sealed class InstructionSetTests
{
    /// <summary>
    /// Entries are the type's name and the member's name as reflection gives them, so the *
    /// operator is op_Multiply. There are no parameter lists, so one entry covers all overloads:
    /// "Vector3.Transform" matches both the matrix and the quaternion form.
    /// </summary>
    static readonly HashSet<string> varying =
    [
        "Quaternion.op_Multiply", "Quaternion.Multiply", "Quaternion.Concatenate", "Quaternion.Slerp", "Quaternion.Lerp", "Quaternion.Normalize",
        "Quaternion.Dot", "Quaternion.Inverse", "Quaternion.Length", "Quaternion.LengthSquared", "Quaternion.CreateFromYawPitchRoll", "Quaternion.CreateFromAxisAngle",
        "Vector3.Transform", "Vector3.TransformNormal", "Vector3.Lerp", "Vector3.Reflect", "Vector3.FusedMultiplyAdd", "Vector3.MultiplyAddEstimate",
        "Vector2.Lerp", "Vector2.Transform", "Vector2.TransformNormal", "Vector4.Transform", "Vector4.Dot", "Vector4.Lerp", "Vector4.Length",
        "Matrix4x4.op_Multiply", "Matrix4x4.Multiply", "Matrix4x4.Invert", "Matrix4x4.CreateRotationX", "Matrix4x4.CreateRotationY", "Matrix4x4.CreateRotationZ",
        "Matrix4x4.CreateFromYawPitchRoll", "Matrix4x4.Lerp", "Matrix4x4.Decompose", "Matrix3x2.CreateRotation",
        "MathF.Sin", "MathF.Cos", "MathF.Tan", "MathF.Asin", "MathF.Acos", "MathF.Atan", "MathF.Atan2", "MathF.Exp", "MathF.Log", "MathF.Pow", "MathF.Cbrt", "MathF.SinCos",
        "Math.Sin", "Math.Cos", "Math.Tan", "Math.Asin", "Math.Acos", "Math.Atan", "Math.Atan2", "Math.Exp", "Math.Log", "Math.Pow", "Math.Cbrt", "Math.SinCos",
        "MathF.ReciprocalEstimate", "MathF.ReciprocalSqrtEstimate",
    ];

    // What is drawn or heard, never hashed nor fed back into play.
    static readonly HashSet<string> presentation =
    [
        "Body.TryInterpolatedPose", "ShapeRenderer.DrawMatrixAt", "Gui", "GuiOverlay", "ParticleEffect", "SoundRecipe", "AudioClip", "Wav", "Drawing", "HandController", "UiDrawList",
    ];

    [Fact]
    public void SimulationCode_CallsNoMathsThatRoundsByInstructionSet()
    {
        var found = new List<string>();
        // The four types serve only to reach their assemblies. DeclaredOnly keeps inherited
        // methods from being reported again under each derived type, and the Static flag on
        // constructors brings in static initialisers.
        foreach (var assembly in new[] { typeof(Engine.Worlds.World).Assembly, typeof(LevelCs).Assembly, typeof(Quorvel.Core.Runtime.Utils.WaitUtils).Assembly, typeof(Program).Assembly })
            foreach (var type in assembly.GetTypes())
                foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly).Cast<MethodBase>()
                    .Concat(type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)))
                {
                    // A nested type goes by the name of the type around it, so lambdas and
                    // iterators, which live in nested types, share the exemption of their class. A
                    // bare type name in presentation exempts the whole type, while
                    // "Body.TryInterpolatedPose" exempts that one method name.
                    var owner = (type.DeclaringType ?? type).Name;
                    if (presentation.Contains(owner) || presentation.Contains($"{owner}.{method.Name}") || owner == nameof(Engine.Maths.PortableMath)) continue;
                    // The namespace and type tests come before the name lookup so that another
                    // type that happens to be called Math or Vector3 is not reported.
                    foreach (var callee in Callees(method))
                        if (callee.DeclaringType is { } t && (t.Namespace == "System.Numerics" || t == typeof(MathF) || t == typeof(Math)) && varying.Contains($"{t.Name}.{callee.Name}"))
                            found.Add($"{type.FullName}.{method.Name} calls {t.Name}.{callee.Name}");
                }
        // Distinct merges repeated calls from one method, and calls from overloads, which give the
        // same text.
        Assert.True(found.Count == 0, "use PortableMath instead:\n" + string.Join("\n", found.Distinct()));
    }

    /// <summary>
    /// Keyed by the opcode's value, which is a signed short. Two-byte opcodes begin with 0xFE and
    /// so have negative keys: ceq is FE 01, or -511.
    /// </summary>
    static readonly Dictionary<short, OpCode> codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>
    /// Yields the methods a body refers to, in order and with repeats. Abstract and extern methods
    /// have no IL body and yield nothing.
    /// </summary>
    static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        for (int i = 0; i < il.Length;)
        {
            var op = il[i] == 0xFE ? codes[(short)(0xFE00 | il[i + 1])] : codes[il[i]];
            i += op.Size;
            // The number of operand bytes after the opcode. A switch holds a 4-byte count and then
            // 4 bytes for each target, so three targets take 4 + 12 = 16 bytes. The default of 4
            // covers tokens, long branches, 32-bit integers and 32-bit floats.
            int operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            // This operand type covers call, callvirt and newobj, and also ldftn, so a delegate
            // made from MathF.Sin is found as well as a direct call.
            if (op.OperandType == OperandType.InlineMethod)
            {
                MethodBase? callee = null;
                // A token inside generic code may refer to type parameters, so the arguments of
                // the type and the method are passed along. The IsGenericMethod test also matters
                // for constructors, where GetGenericArguments throws. The result leaves through a
                // variable because C# forbids yield return in a try block that has a catch.
                try { callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, i), method.DeclaringType?.GetGenericArguments(), method.IsGenericMethod ? method.GetGenericArguments() : null); }
                catch (ArgumentException) { }
                if (callee != null) yield return callee;
            }
            i += operand;
        }
    }
}
