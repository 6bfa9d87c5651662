using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>Unit meshes the 3D pass draws: every shape is one of these, scaled and placed.</summary>
internal enum MeshKind { Cube, Sphere, Hemisphere, Cylinder, Tube, Plane }

/// <summary>
/// Collects mesh instances per (kind of mesh, colour) during a frame and draws each group with one
/// instanced call per detail level in use. Arrays grow to the largest frame seen and are reused:
/// no allocation in steady frames.
/// </summary>
internal sealed class MeshBatches : IDisposable
{
    // One colour of one kind of mesh, with its instances at each round-shape detail level: a shape
    // that moves to another level stays in its group, so no group is dropped and made again while
    // shapes move toward or away from the camera.
    sealed class Batch
    {
        public MeshKind kind;
        public uint color;
        public readonly Matrix4x4[][] transforms = NoInstances();
        public readonly int[] counts = new int[RoundDetail.Levels];
        public int count, idleFrames;

        static Matrix4x4[][] NoInstances()
        {
            var levels = new Matrix4x4[RoundDetail.Levels][];
            Array.Fill(levels, []);
            return levels;
        }
    }

    // A group unused this long is dropped, so colours that change over time do not pile up groups.
    const int IdleFramesBeforeDrop = 120;
    // Triangles set up between two submissions: small enough that the fill threads start early,
    // large enough that each submission is worth its cost. Measured on the demo scene (37k
    // triangles): 8k a submission 261 fps, 12k-16k 288, 24k 272, 2k 167. The first group (the
    // ground, as scenes are built) is submitted on its own, so that filling it, often the most
    // pixels of the frame, starts at once: +5 % on the demo, +11 % on a level of 6k triangles.
    const int TrianglesPerSubmit = 12000;

    readonly Mesh[] meshes = new Mesh[6 * RoundDetail.Levels];
    readonly Dictionary<(MeshKind, uint), Batch> batches = [];
    readonly List<Batch> groups = [];
    // Dropped groups, kept for the next new colour: a hit flash or a fade makes groups for a moment,
    // and once as many have been dropped as are made at a time, that allocates nothing. Room for a
    // few combatants' worth from the start.
    readonly Stack<Batch> spare = new(32);
    // This frame's groups in the order of their first instance, which is the scene's order: what was
    // shown in earlier frames never decides which group goes (and is submitted) first, nor the
    // order in which translucent groups blend.
    readonly List<Batch> drawOrder = [];
    Material material;
    int sinceSubmit;        // triangles drawn since the GL commands were last submitted; starts full, so the first group goes at once

    public MeshBatches(Shader shader)
    {
        meshes[Index(MeshKind.Cube, 0)] = GenMeshCube(1, 1, 1);
        meshes[Index(MeshKind.Plane, 0)] = GenMeshPlane(1, 1, 1, 1);
        for (int d = 0; d < RoundDetail.Levels; d++)
        {
            int rings = RoundDetail.Rings[d], segments = RoundDetail.Segments[d], around = RoundDetail.CylinderSegments[d];
            meshes[Index(MeshKind.Sphere, d)] = UnitMeshes.Sphere(rings, segments).Upload();
            // A capsule's ends share the tube's rim, vertex for vertex, so no crack opens at the joins.
            meshes[Index(MeshKind.Hemisphere, d)] = UnitMeshes.Hemisphere(rings, around).Upload();
            meshes[Index(MeshKind.Cylinder, d)] = UnitMeshes.Cylinder(around).Upload();
            meshes[Index(MeshKind.Tube, d)] = UnitMeshes.Cylinder(around, caps: false).Upload();
        }
        material = LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Adds one instance at round-shape detail <paramref name="detail"/> (0 finest); <paramref name="world"/> is a row-vector matrix (scale · rotation · translation).</summary>
    public void Add(MeshKind kind, int detail, Vector4 color, in Matrix4x4 world)
    {
        uint key = Pack(color);
        if (kind is MeshKind.Cube or MeshKind.Plane) detail = 0;
        if (!batches.TryGetValue((kind, key), out var batch))
        {
            batch = spare.Count > 0 ? spare.Pop() : new Batch();
            (batch.kind, batch.color, batch.idleFrames) = (kind, key, 0);
            batches.Add((kind, key), batch);
            groups.Add(batch);
        }
        if (batch.count++ == 0) drawOrder.Add(batch);
        ref var transforms = ref batch.transforms[detail];
        int n = batch.counts[detail]++;
        if (n == transforms.Length) Array.Resize(ref transforms, Math.Max(64, n * 2));
        // The instance attribute takes column-major matrices: hand over the transpose.
        transforms[n] = Matrix4x4.Transpose(world);
    }

    /// <summary>Draws the opaque groups collected since the last <see cref="DrawTranslucent"/>; submits the GL commands in stages.</summary>
    public void DrawOpaque(DrawCounters counters)
    {
        sinceSubmit = TrianglesPerSubmit;
        Draw(translucent: false, counters);
    }

    /// <summary>Draws the translucent groups, then empties every group for the next frame.</summary>
    public void DrawTranslucent(DrawCounters counters)
    {
        Draw(translucent: true, counters);
        drawOrder.Clear();
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var batch = groups[i];
            batch.idleFrames = batch.count == 0 ? batch.idleFrames + 1 : 0;
            batch.count = 0;
            Array.Clear(batch.counts);
            if (batch.idleFrames < IdleFramesBeforeDrop) continue;
            batches.Remove((batch.kind, batch.color));
            groups.RemoveAt(i);
            spare.Push(batch);
        }
    }

    unsafe void Draw(bool translucent, DrawCounters counters)
    {
        foreach (var batch in drawOrder)
        {
            uint color = batch.color;
            if (((color & 0xFF) < 255) != translucent) continue;
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Raylib_cs.Color((byte)(color >> 24), (byte)(color >> 16), (byte)(color >> 8), (byte)color);
            for (int detail = 0; detail < RoundDetail.Levels; detail++)
            {
                int count = batch.counts[detail];
                if (count == 0) continue;
                var mesh = meshes[Index(batch.kind, detail)];
                fixed (Matrix4x4* p = batch.transforms[detail]) DrawMeshInstanced(mesh, material, p, count);
                int triangles = mesh.TriangleCount * count;
                counters.Add(1, triangles);
                sinceSubmit += triangles;
                if (sinceSubmit < TrianglesPerSubmit) continue;
                GlCommands.Submit();
                sinceSubmit = 0;
            }
        }
    }

    public unsafe void Dispose()
    {
        foreach (var m in meshes)
            if (m.VertexCount > 0) UnloadMesh(m);
        MemFree(material.Maps);     // not the whole material: its shader belongs to the lit shader
    }

    static int Index(MeshKind kind, int detail) => (int)kind * RoundDetail.Levels + detail;

    static uint Pack(Vector4 c)
    {
        static uint B(float v) => (uint)Math.Clamp(MathF.Round(v * 255f), 0, 255);
        return B(c.X) << 24 | B(c.Y) << 16 | B(c.Z) << 8 | B(c.W);
    }
}
