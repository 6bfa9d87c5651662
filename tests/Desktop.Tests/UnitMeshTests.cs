/*
 * Checks the unit meshes at each detail level for triangles that have no area or face inward, and
 * for a mismatch between a capsule's end and its tube. Meshes lists one case per kind and level,
 * Make builds the mesh from RoundDetail's tables, and Outward gives the direction a triangle of
 * that kind should face.
 */
using System.Numerics;

namespace BlastArena.Desktop.Tests;

public sealed class UnitMeshTests
{
    public static TheoryData<string, int> Meshes()
    {
        var rows = new TheoryData<string, int>();
        for (int d = 0; d < RoundDetail.Levels; d++)
            foreach (var kind in (string[])["sphere", "hemisphere", "cylinder", "tube"]) rows.Add(kind, d);
        return rows;
    }

    /// <summary>
    /// The hemisphere takes its segments from CylinderSegments, not Segments, so that its rim can
    /// match the tube's.
    /// </summary>
    static MeshData Make(string kind, int detail) => kind switch
    {
        "sphere" => UnitMeshes.Sphere(RoundDetail.Rings[detail], RoundDetail.Segments[detail]),
        "hemisphere" => UnitMeshes.Hemisphere(RoundDetail.Rings[detail], RoundDetail.CylinderSegments[detail]),
        "cylinder" => UnitMeshes.Cylinder(RoundDetail.CylinderSegments[detail]),
        _ => UnitMeshes.Cylinder(RoundDetail.CylinderSegments[detail], caps: false),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Mesh_EveryTriangle_HasAreaAndFacesOutward(string kind, int detail)
    {
        var mesh = Make(kind, detail);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            // The length of this product is twice the triangle's area, and its direction follows
            // the index order, so swapping two indices turns it inward.
            var normal = Vector3.Cross(b - a, c - a);
            Assert.True(normal.Length() > 1e-6f, $"{kind} triangle {i / 3} has no area");
            Assert.True(Vector3.Dot(normal, Outward(kind, (a + b + c) / 3f, normal)) > 0f, $"{kind} triangle {i / 3} faces inward");
        }
    }

    // Away from the centre of a round shape, from the axis of a cylinder's side, up or down on its caps.
    static Vector3 Outward(string kind, Vector3 centroid, Vector3 faceNormal)
    {
        if (kind is "sphere" or "hemisphere") return centroid;
        bool cap = MathF.Abs(faceNormal.Y) > 0.99f * faceNormal.Length();
        // The cylinder is centred on the origin with its ends at y = ±0.5, so the sign of the
        // centroid's y tells the top cap from the bottom one.
        return cap ? new Vector3(0, centroid.Y, 0) : new Vector3(centroid.X, 0, centroid.Z);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void CapsuleEnd_RimVertices_AreTheTubesRimVertices(int detail)
    {
        var end = Make("hemisphere", detail);
        var tube = Make("tube", detail);
        var rim = new List<Vector2>();
        foreach (var p in end.Positions)
            if (MathF.Abs(p.Y) < 1e-5f) rim.Add(new Vector2(p.X, p.Z));
        var tubeTop = new List<Vector2>();
        foreach (var p in tube.Positions)
            if (MathF.Abs(p.Y - 0.5f) < 1e-5f) tubeTop.Add(new Vector2(p.X, p.Z));

        Assert.NotEmpty(rim);
        // Equal counts rule out a tube with extra vertices between those of the rim, which the
        // search below would not notice.
        Assert.Equal(tubeTop.Count, rim.Count);
        foreach (var p in rim) Assert.Contains(tubeTop, q => Vector2.Distance(p, q) < 1e-5f);
    }
}
