using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vessa;

/// <summary>
/// Triangles over a list of vertices, with texture coordinates and normals per vertex. Triangles are index
/// triples; a triangle's front is the side from which its corners run clockwise (the normal is
/// (b − a) × (c − a)). The bounds follow the vertices; <see cref="Version"/> counts the changes, so that
/// what was built from a mesh (a GPU copy, a collision shape) knows when to build again.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Vector2[] _uv = [];
    private Vector3[] _normals = [];

    public Mesh(string name = "Mesh") : base(name) { }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>One texture coordinate per vertex, or none.</summary>
    public ReadOnlySpan<Vector2> UV => _uv;

    /// <summary>One normal per vertex, or none.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    public Bounds Bounds { get; private set; }

    public int Version { get; private set; }

    /// <summary>Takes new vertices. Texture coordinates and normals of another count are dropped, and so are the triangles when one would point past the new vertices.</summary>
    [OverloadResolutionPriority(1)]
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        _vertices = vertices.ToArray();
        if (_uv.Length != _vertices.Length)
            _uv = [];
        if (_normals.Length != _vertices.Length)
            _normals = [];
        if (!IndicesFit(_triangles, _vertices.Length))
            _triangles = [];
        RecalculateBounds();
    }

    public void SetVertices(List<Vector3> vertices) => SetVertices(CollectionsMarshal.AsSpan(vertices));

    /// <summary>Takes new triangles: a multiple of three indices, each of a vertex the mesh has.</summary>
    [OverloadResolutionPriority(1)]
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {triangles.Length} triangle indices is not a multiple of 3.", nameof(triangles));
        if (!IndicesFit(triangles, _vertices.Length))
            throw new ArgumentException($"Mesh '{Name}': a triangle index is outside its {_vertices.Length} vertices.", nameof(triangles));
        _triangles = triangles.ToArray();
        Version++;
    }

    public void SetTriangles(List<int> triangles) => SetTriangles(CollectionsMarshal.AsSpan(triangles));

    /// <summary>Takes one texture coordinate per vertex (or none).</summary>
    [OverloadResolutionPriority(1)]
    public void SetUVs(ReadOnlySpan<Vector2> uv)
    {
        RequirePerVertex(uv.Length, "texture coordinates");
        _uv = uv.ToArray();
        Version++;
    }

    public void SetUVs(List<Vector2> uv) => SetUVs(CollectionsMarshal.AsSpan(uv));

    /// <summary>Takes one normal per vertex (or none).</summary>
    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        RequirePerVertex(normals.Length, "normals");
        _normals = normals.ToArray();
        Version++;
    }

    /// <summary>
    /// Each vertex's normal from the triangles that use it, weighted by their areas; vertices are shared by
    /// index only, so a hard edge keeps its two normals where the faces have vertices of their own. A vertex
    /// that no triangle with an area uses gets a zero normal.
    /// </summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // The cross product's length is twice the area: the sum weights each face by its size.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.Zero;
        }
        _normals = normals;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
        }
        else
        {
            var min = _vertices[0];
            var max = _vertices[0];
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            Bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        _uv = [];
        _normals = [];
        RecalculateBounds();
    }

    private void RequirePerVertex(int count, string what)
    {
        if (count != 0 && count != _vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {count} {what} for {_vertices.Length} vertices.");
    }

    private static bool IndicesFit(ReadOnlySpan<int> indices, int vertexCount)
    {
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertexCount)
                return false;
        }
        return true;
    }
}
