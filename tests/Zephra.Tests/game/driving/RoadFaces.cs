using System.Numerics;

namespace CarGame.Tests;

/// <summary>Reads the faces of built road lists back: four corners each, named by where they face.</summary>
internal static class RoadFaces
{
    public static Vector3 Normal(IReadOnlyList<Vector3> vertices, int face)
    {
        var b = face * 4;
        return Vector3.Normalize(Vector3.Cross(vertices[b + 1] - vertices[b], vertices[b + 2] - vertices[b]));
    }

    public static Vector3 Centre(IReadOnlyList<Vector3> vertices, int face)
    {
        var b = face * 4;
        return (vertices[b] + vertices[b + 1] + vertices[b + 2] + vertices[b + 3]) / 4f;
    }

    /// <summary>"top", "left", "right", "front" or "back" by the face's normal; "tilted" for anything else.</summary>
    public static string Facing(IReadOnlyList<Vector3> vertices, int face)
    {
        var n = Normal(vertices, face);
        (Vector3 axis, string name)[] names =
            [(Vector3.UnitY, "top"), (-Vector3.UnitX, "left"), (Vector3.UnitX, "right"), (Vector3.UnitZ, "front"), (-Vector3.UnitZ, "back")];
        foreach (var (axis, name) in names)
        {
            if (Vector3.Dot(n, axis) > 0.999f)
                return name;
        }
        return "tilted";
    }

    public static string[] Facings(IReadOnlyList<Vector3> vertices)
    {
        var faces = new string[vertices.Count / 4];
        for (var i = 0; i < faces.Length; i++)
            faces[i] = Facing(vertices, i);
        return faces;
    }
}
