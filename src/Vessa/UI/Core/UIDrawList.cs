/*
 * Collects the frame's triangles: Clear resets the counts, then each AddMesh call maps a mesh to
 * the screen, appends it to the shared buffers and extends the last batch or opens a new one. Call
 * order is draw order. The spans cover only the filled part of the arrays, and AddMesh may replace
 * an array while growing it, so take them once the list is complete.
 */
using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// What the UI draws this frame, in order: batches of triangles over shared vertices in screen pixels
/// (origin bottom-left, z unused), colours already tinted. The buffers are kept and reused, so building
/// the same picture again allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    private UIVertex[] _vertices = new UIVertex[256];
    private int[] _indices = new int[384];
    private readonly List<UIDrawBatch> _batches = [];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public IReadOnlyList<UIDrawBatch> Batches => _batches;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        _batches.Clear();
    }

    /// <summary>Adds a mesh mapped to the screen; a mesh wholly outside its clip is left out.</summary>
    internal void AddMesh(UIMesh mesh, in Matrix4x4 toScreen, Color tint, Texture2D? texture, Material? material, ClipRect clip, Canvas canvas)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        // Room comes first, because the loop writes vertices beyond VertexCount before that count
        // is raised.
        EnsureRoom(vertices.Count, indices.Count);
        var baseVertex = VertexCount;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        var tinted = tint != Color.White;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var p = Vector3.Transform(v.position, toScreen);
            v.position = new Vector3(p.X, p.Y, 0f);
            if (tinted)
                v.color = new Color(v.color.R * tint.R, v.color.G * tint.G, v.color.B * tint.B, v.color.A * tint.A);
            _vertices[baseVertex + i] = v;
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        // The counts have not moved yet, so returning here drops the vertices just written and the
        // next mesh overwrites them.
        if (!clip.Overlaps(xMin, yMin, xMax, yMax))
            return;
        var indexStart = IndexCount;
        // Mesh indexes count from the mesh's own first vertex: index 2 of a mesh placed at vertex
        // 100 becomes 102.
        for (var i = 0; i < indices.Count; i++)
            _indices[indexStart + i] = indices[i] + baseVertex;
        VertexCount += vertices.Count;
        IndexCount += indices.Count;

        if (_batches.Count > 0)
        {
            var last = _batches[^1];
            // Only the last batch may grow; joining an earlier one would draw this mesh beneath
            // what came between.
            if (last.Texture == texture && last.Material == material && last.Clip == clip && last.Canvas == canvas &&
                last.IndexStart + last.IndexCount == indexStart)
            {
                _batches[^1] = last with { IndexCount = last.IndexCount + indices.Count };
                return;
            }
        }
        _batches.Add(new UIDrawBatch(texture, material, indexStart, indices.Count, clip, canvas));
    }

    private void EnsureRoom(int vertices, int indices)
    {
        // Doubling keeps copies rare, and the Max covers a big mesh: 200 used of 256 plus 400 more
        // gives 600, not 512.
        if (VertexCount + vertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + vertices));
        if (IndexCount + indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + indices));
    }
}
