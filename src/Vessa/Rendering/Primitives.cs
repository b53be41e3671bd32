using System.Numerics;

namespace Vessa;

/// <summary>The shared meshes of the built-in shapes, made once on first use.</summary>
public static class Primitives
{
    private static Mesh? s_cube;

    public static Mesh? MeshOf(PrimitiveMesh primitive) => primitive switch
    {
        PrimitiveMesh.Cube => Cube,
        _ => null,
    };

    /// <summary>A unit cube with four corners per face, so that each face keeps its own normal.</summary>
    public static Mesh Cube => s_cube is { IsAlive: true } cube ? cube : s_cube = MakeCube();

    private static Mesh MakeCube()
    {
        var vertices = new List<Vector3>(24);
        var triangles = new List<int>(36);
        var uv = new List<Vector2>(24);
        // Each pair (u, v) has v × u along the face's outward normal, as the road's faces do.
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh("Cube");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetUVs(uv);
        mesh.RecalculateNormals();
        return mesh;

        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            var c = normal * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            var b = vertices.Count;
            vertices.AddRange([c + u + v, c + u - v, c - u - v, c - u + v]);
            triangles.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            uv.AddRange([new(1, 0), new(1, 1), new(0, 1), new(0, 0)]);
        }
    }
}
