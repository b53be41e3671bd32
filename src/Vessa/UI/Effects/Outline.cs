using System.Numerics;

namespace Vessa.UI;

/// <summary>Draws four copies of the graphic's mesh behind it, offset diagonally by <see cref="Shadow.effectDistance"/>: an outline.</summary>
public sealed class Outline : Shadow
{
    protected override void Modify(UIMesh mesh)
    {
        var original = mesh.VertexCount;
        var indices = mesh.IndexCount;
        var d = effectDistance;
        AddCopy(mesh, original, indices, new Vector2(d.X, d.Y));
        AddCopy(mesh, original, indices, new Vector2(d.X, -d.Y));
        AddCopy(mesh, original, indices, new Vector2(-d.X, d.Y));
        AddCopy(mesh, original, indices, new Vector2(-d.X, -d.Y));
        MoveCopiesBehind(mesh, original, indices, 4);
    }
}
