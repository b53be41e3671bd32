/*
 * Checks what Mesh works out from the lists it is given: normals, bounds, triangle count and
 * version. Expected normals follow from the winding, as the cross product of the edges from a
 * triangle's first corner to its second and third. The tests use the mesh alone, with no scene
 * objects or frames.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Rendering;

public sealed class MeshTests : EngineTest
{
    // A unit square in the XZ plane, wound clockwise seen from above, and a face standing on its far edge.
    private static Mesh FloorAndWall()
    {
        var mesh = new Mesh("floor and wall");
        // The wall repeats the two positions of the floor's far edge as vertices of its own, which
        // is what keeps the normals of the two faces apart there.
        mesh.SetVertices([
            new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0),
            new(0, 0, 1), new(0, 1, 1), new(1, 1, 1), new(1, 0, 1),
        ]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7]);
        return mesh;
    }

    [Fact]
    public void Normals_point_out_of_the_clockwise_side_and_stay_apart_where_faces_have_their_own_vertices()
    {
        var mesh = FloorAndWall();
        mesh.RecalculateNormals();

        var normals = mesh.Normals.ToArray();
        Assert.All(normals[..4], n => AssertNear(Vector3.UnitY, n));
        Assert.All(normals[4..], n => AssertNear(-Vector3.UnitZ, n));
    }

    [Fact]
    public void A_shared_vertex_gets_the_area_weighted_mean_of_its_faces_and_an_unused_one_none()
    {
        var mesh = new Mesh();
        // Vertex 0 is on a floor triangle of area 2 (normal +y) and a wall triangle of area 1 (normal +x);
        // vertex 4 is in no triangle.
        mesh.SetVertices([new(0, 0, 0), new(0, 0, 2), new(2, 0, 0), new(0, 1, 0), new(9, 9, 9)]);
        mesh.SetTriangles([0, 1, 2, 0, 3, 1]);
        // The cross products, twice the areas in length, are (0, 4, 0) and (2, 0, 0). Their sum
        // (2, 4, 0) normalises to the direction of (1, 2, 0); equal weights would give (1, 1, 0).
        mesh.RecalculateNormals();

        AssertNear(Vector3.Normalize(new Vector3(1, 2, 0)), mesh.Normals[0]);
        AssertNear(Vector3.UnitY, mesh.Normals[2]);
        AssertNear(Vector3.UnitX, mesh.Normals[3]);
        // An exact zero is wanted, because plainly normalising an empty sum would give NaN.
        Assert.Equal(Vector3.Zero, mesh.Normals[4]);
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var mesh = FloorAndWall();
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), mesh.Bounds.Center);
        Assert.Equal(Vector3.One, mesh.Bounds.Size);

        mesh.SetVertices([new(-2, 1, 3), new(4, -1, 3), new(0, 5, -3)]);
        Assert.Equal(new Vector3(-2, -1, -3), mesh.Bounds.Min);
        Assert.Equal(new Vector3(4, 5, 3), mesh.Bounds.Max);

        mesh.Clear();
        Assert.Equal(default, mesh.Bounds);
        Assert.Equal(0, mesh.TriangleCount);
    }

    [Fact]
    public void Lists_that_do_not_fit_the_vertices_are_refused_or_dropped()
    {
        var mesh = FloorAndWall();
        mesh.SetUVs([new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);

        // Not a multiple of three, an index one past the last vertex, and one UV for eight
        // vertices. A refused call must leave the triangles as they were, hence the 4 afterwards.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 8]));
        Assert.Throws<ArgumentException>(() => mesh.SetUVs([new(0, 0)]));
        Assert.Equal(4, mesh.TriangleCount);

        // Fewer vertices: triangles that point past them and per-vertex lists of the old count go.
        var version = mesh.Version;
        mesh.SetVertices([new(0, 0, 0), new(0, 0, 1), new(1, 0, 1)]);
        // The first triangle, 0 1 2, would still fit three vertices, but the whole list goes.
        Assert.Equal(0, mesh.TriangleCount);
        Assert.Equal(0, mesh.UV.Length);
        Assert.True(mesh.Version > version);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
