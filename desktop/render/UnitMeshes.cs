using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>Positions, normals and triangles (three indices each, counter-clockwise seen from outside) of a mesh not yet on the GPU.</summary>
internal sealed record MeshData(Vector3[] Positions, Vector3[] Normals, ushort[] Indices)
{
    /// <summary>Copies the arrays into the native allocator that unloading frees, and uploads them.</summary>
    public unsafe Mesh Upload()
    {
        var mesh = new Mesh { VertexCount = Positions.Length, TriangleCount = Indices.Length / 3 };
        mesh.Vertices = (float*)MemAlloc((uint)(Positions.Length * sizeof(Vector3)));
        mesh.Normals = (float*)MemAlloc((uint)(Normals.Length * sizeof(Vector3)));
        mesh.Indices = (ushort*)MemAlloc((uint)(Indices.Length * sizeof(ushort)));
        Positions.CopyTo(new Span<Vector3>(mesh.Vertices, Positions.Length));
        Normals.CopyTo(new Span<Vector3>(mesh.Normals, Normals.Length));
        Indices.CopyTo(new Span<ushort>(mesh.Indices, Indices.Length));
        UploadMesh(ref mesh, false);
        return mesh;
    }
}

/// <summary>
/// Indexed, low-poly unit meshes centred on the origin. Software GL pays per vertex shaded, so
/// shared vertices (an index buffer) and modest tessellation keep a few hundred round shapes cheap.
/// </summary>
internal static class UnitMeshes
{
    /// <summary>A sphere of diameter 1: <paramref name="rings"/> bands from pole to pole, <paramref name="segments"/> around.</summary>
    public static MeshData Sphere(int rings, int segments) => Bands(rings, rings, segments);

    /// <summary>
    /// The upper half of <see cref="Sphere"/> (the same faceting), open at the equator: a capsule's
    /// end, where a whole sphere would hide its other half inside the cylinder.
    /// </summary>
    public static MeshData Hemisphere(int rings, int segments) => Bands(rings / 2, rings, segments);

    // The first `bands` of a sphere cut into `rings` bands. The triangle of each band's quad that
    // would touch a pole has no area and is left out.
    static MeshData Bands(int bands, int rings, int segments)
    {
        int poles = bands == rings ? 2 : 1;
        var builder = new Builder((bands + 1) * (segments + 1), (bands * 2 - poles) * segments * 3);
        for (int r = 0; r <= bands; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                builder.Vertex(n * 0.5f, n);
            }
        }
        for (int r = 0; r < bands; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                if (r > 0) builder.Triangle(a, a + 1, b);
                if (r < rings - 1) builder.Triangle(a + 1, b + 1, b);
            }
        return builder.Done();
    }

    /// <summary>A cylinder of diameter 1 and height 1 along Y, with flat caps unless <paramref name="caps"/> is false (a capsule's ends cover them).</summary>
    public static MeshData Cylinder(int segments, bool caps = true)
    {
        var builder = new Builder((segments + 1) * 2 + (caps ? (segments + 2) * 2 : 0), segments * (caps ? 12 : 6));
        for (int s = 0; s <= segments; s++)
        {
            float theta = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            builder.Vertex(n * 0.5f + new Vector3(0, -0.5f, 0), n);
            builder.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            builder.Triangle(a, a + 1, a + 2);
            builder.Triangle(a + 1, a + 3, a + 2);
        }
        if (!caps) return builder.Done();
        foreach (float y in (ReadOnlySpan<float>)[0.5f, -0.5f])
        {
            var up = new Vector3(0, MathF.Sign(y), 0);
            int centre = builder.Vertex(new Vector3(0, y, 0), up);
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                builder.Vertex(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f), up);
            }
            for (int s = 0; s < segments; s++)
                if (y > 0) builder.Triangle(centre, centre + s + 2, centre + s + 1);
                else builder.Triangle(centre, centre + s + 1, centre + s + 2);
        }
        return builder.Done();
    }

    sealed class Builder(int vertexCount, int indexCount)
    {
        readonly Vector3[] positions = new Vector3[vertexCount], normals = new Vector3[vertexCount];
        readonly ushort[] indices = new ushort[indexCount];
        int vertices, filled;

        public int Vertex(Vector3 p, Vector3 n)
        {
            positions[vertices] = p;
            normals[vertices] = n;
            return vertices++;
        }

        // Counter-clockwise seen from outside.
        public void Triangle(int a, int b, int c)
        {
            indices[filled++] = (ushort)a;
            indices[filled++] = (ushort)b;
            indices[filled++] = (ushort)c;
        }

        public MeshData Done()
        {
            if (vertices != positions.Length || filled != indices.Length)
                throw new InvalidOperationException($"Mesh builder filled {vertices}/{positions.Length} vertices and {filled}/{indices.Length} indices.");
            return new MeshData(positions, normals, indices);
        }
    }
}
