using System.Numerics;

namespace CarGame;

/// <summary>Flat faces for the road pieces: a unit face that each piece moves, turns and scales into place.</summary>
public static class MeshGenerator
{
    /// <summary>A face's corners and its triangles, before they join the road's lists.</summary>
    public sealed class Mesh
    {
        public readonly List<Vector3> vertices;
        public readonly List<int> triangles;

        public Mesh(List<Vector3> vertices, List<int> triangles)
        {
            this.vertices = vertices;
            this.triangles = triangles;
        }

        /// <summary>Replaces each corner v by <paramref name="pos"/> + <paramref name="quat"/> · (v scaled by <paramref name="scale"/>).</summary>
        public Mesh Transform(Vector3 pos, Quaternion quat, Vector3 scale)
        {
            for (var i = 0; i < vertices.Count; i++)
                vertices[i] = pos + Vector3.Transform(vertices[i] * scale, quat);
            return this;
        }
    }

    /// <summary>
    /// The unit face on the ground plane: corners front right, back right, back left, front left, facing up.
    /// </summary>
    public static Mesh GeneratePlane() => new(
        [new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f), new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f)],
        [0, 1, 2, 0, 2, 3]);
}
