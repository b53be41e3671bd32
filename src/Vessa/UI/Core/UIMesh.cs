using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// A graphic's vertices and triangles (three indexes each) in the graphic's own rectangle space. Graphics
/// fill it, then mesh modifiers change it, before it is drawn. Quads are added lower-left, upper-left,
/// upper-right, lower-right, as triangles (0, 1, 2) and (2, 3, 0).
/// </summary>
public sealed class UIMesh
{
    public List<UIVertex> Vertices { get; } = [];

    public List<int> Indices { get; } = [];

    public int VertexCount => Vertices.Count;

    public int IndexCount => Indices.Count;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public int AddVertex(UIVertex v)
    {
        Vertices.Add(v);
        return Vertices.Count - 1;
    }

    public int AddVertex(Vector3 position, Color color, Vector2 uv) => AddVertex(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds four vertices (lower-left, upper-left, upper-right, lower-right) and their two triangles.</summary>
    public void AddQuad(UIVertex lowerLeft, UIVertex upperLeft, UIVertex upperRight, UIVertex lowerRight)
    {
        var i = Vertices.Count;
        Vertices.Add(lowerLeft);
        Vertices.Add(upperLeft);
        Vertices.Add(upperRight);
        Vertices.Add(lowerRight);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>An axis-aligned quad from (x0, y0) to (x1, y1) with texture coordinates (u0, v0) to (u1, v1).</summary>
    public void AddRect(float x0, float y0, float x1, float y1, Color color, float u0, float v0, float u1, float v1) =>
        AddQuad(UIVertex.At(x0, y0, color, u0, v0), UIVertex.At(x0, y1, color, u0, v1), UIVertex.At(x1, y1, color, u1, v1), UIVertex.At(x1, y0, color, u1, v0));

    /// <summary>Writes the mesh as a list of triangles, three vertices each (a quad gives 6).</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in Indices)
            stream.Add(Vertices[i]);
    }

    /// <summary>Replaces the mesh with a triangle list, three vertices a triangle.</summary>
    public void SetTriangleStream(List<UIVertex> stream)
    {
        Clear();
        for (var i = 0; i + 2 < stream.Count; i += 3)
        {
            Vertices.Add(stream[i]);
            Vertices.Add(stream[i + 1]);
            Vertices.Add(stream[i + 2]);
            AddTriangle(i, i + 1, i + 2);
        }
    }
}
