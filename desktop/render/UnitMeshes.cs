using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>
/// Indexed, low-poly unit meshes centred on the origin. Software GL pays per vertex shaded, so
/// shared vertices (an index buffer) and modest tessellation keep a few hundred round shapes cheap.
/// </summary>
internal static unsafe class UnitMeshes
{
    /// <summary>A sphere of diameter 1: <paramref name="rings"/> bands from pole to pole, <paramref name="segments"/> around.</summary>
    public static Mesh Sphere(int rings, int segments) => Bands(rings, rings, segments);

    /// <summary>
    /// The upper half of <see cref="Sphere"/> (the same faceting), open at the equator: a capsule's
    /// end, where a whole sphere would hide its other half inside the cylinder.
    /// </summary>
    public static Mesh Hemisphere(int rings, int segments) => Bands(rings / 2, rings, segments);

    // The first `bands` of a sphere cut into `rings` bands. The triangle of each band's quad that
    // would touch a pole has no area and is left out.
    static Mesh Bands(int bands, int rings, int segments)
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
        return builder.Upload();
    }

    /// <summary>A cylinder of diameter 1 and height 1 along Y, with flat caps unless <paramref name="caps"/> is false (a capsule's ends cover them).</summary>
    public static Mesh Cylinder(int segments, bool caps = true)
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
        if (!caps) return builder.Upload();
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
        return builder.Upload();
    }

    /// <summary>Fills the mesh arrays in the native allocator that unloading frees.</summary>
    sealed class Builder
    {
        Mesh mesh;
        int vertices, indices;

        public Builder(int vertexCount, int indexCount)
        {
            mesh.VertexCount = vertexCount;
            mesh.TriangleCount = indexCount / 3;
            mesh.Vertices = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
            mesh.Normals = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
            mesh.Indices = (ushort*)MemAlloc((uint)(indexCount * sizeof(ushort)));
        }

        public int Vertex(Vector3 p, Vector3 n)
        {
            int i = vertices++;
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            return i;
        }

        // Counter-clockwise seen from outside.
        public void Triangle(int a, int b, int c)
        {
            mesh.Indices[indices++] = (ushort)a;
            mesh.Indices[indices++] = (ushort)b;
            mesh.Indices[indices++] = (ushort)c;
        }

        public Mesh Upload()
        {
            if (vertices != mesh.VertexCount || indices != mesh.TriangleCount * 3)
                throw new InvalidOperationException($"Mesh builder filled {vertices}/{mesh.VertexCount} vertices and {indices}/{mesh.TriangleCount * 3} indices.");
            UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
