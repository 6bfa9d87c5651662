using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;
using BlastArena.Engine.Maths;

namespace BlastArena.Engine.Worlds;

/// <summary>
/// The class of vector instructions this process runs with, as a recording names it: "x64-avx2",
/// "x64-sse4", "x64-scalar" (hardware intrinsics off), "arm64-neon", ... The state hash is made
/// not to depend on it (<see cref="PortableMath"/>); a replay on another class says so, so that a
/// departure on a class never tested can be told apart from one in the game.
/// </summary>
public static class InstructionSet
{
    /// <summary>This process's class.</summary>
    public static string Class { get; } = Find();

    static string Find()
    {
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string vectors = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 =>
                Avx512F.IsSupported ? "avx512" : Avx2.IsSupported ? "avx2" : Avx.IsSupported ? "avx" : Sse41.IsSupported ? "sse4" : Sse2.IsSupported ? "sse2" : "scalar",
            Architecture.Arm64 or Architecture.Arm => AdvSimd.IsSupported ? "neon" : "scalar",
            _ => Vector128.IsHardwareAccelerated ? "vector" : "scalar",
        };
        return arch + "-" + vectors;
    }
}
