using System.Numerics;

namespace Vessa.UI;

/// <summary>Draws a copy of the graphic's mesh behind it, offset by <see cref="effectDistance"/> and coloured <see cref="effectColor"/>.</summary>
public class Shadow : BaseMeshEffect
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 effectDistance = new(1f, -1f);

    /// <summary>Multiply the shadow's alpha by each vertex's own alpha.</summary>
    public bool useGraphicAlpha = true;

    private Color _usedColor;
    private Vector2 _usedDistance;
    private bool _usedAlpha;

    protected override void Modify(UIMesh mesh)
    {
        var original = mesh.VertexCount;
        var indices = mesh.IndexCount;
        AddCopy(mesh, original, indices, effectDistance);
        MoveCopiesBehind(mesh, original, indices, 1);
    }

    /// <summary>Appends a shadow-coloured copy of the first <paramref name="vertexCount"/> vertices and their triangles, offset.</summary>
    protected void AddCopy(UIMesh mesh, int vertexCount, int indexCount, Vector2 offset)
    {
        var start = mesh.VertexCount;
        for (var i = 0; i < vertexCount; i++)
        {
            var v = mesh.Vertices[i];
            v.position += new Vector3(offset, 0f);
            var a = useGraphicAlpha ? effectColor.A * v.color.A : effectColor.A;
            v.color = effectColor with { A = a };
            mesh.Vertices.Add(v);
        }
        for (var i = 0; i < indexCount; i++)
            mesh.Indices.Add(mesh.Indices[i] + start);
    }

    /// <summary>Puts the triangles of <paramref name="copies"/> copies first, so that the original draws on top.</summary>
    protected static void MoveCopiesBehind(UIMesh mesh, int vertexCount, int indexCount, int copies)
    {
        var idx = mesh.Indices;
        // Rotate the index list: [original, copy1..copyN] -> [copy1..copyN, original].
        idx.Reverse(0, indexCount);
        idx.Reverse(indexCount, indexCount * copies);
        idx.Reverse(0, indexCount * (copies + 1));
        _ = vertexCount;
    }

    protected internal override bool ParametersChanged() =>
        effectColor != _usedColor || effectDistance != _usedDistance || useGraphicAlpha != _usedAlpha;

    protected override void RememberParameters()
    {
        _usedColor = effectColor;
        _usedDistance = effectDistance;
        _usedAlpha = useGraphicAlpha;
    }
}
