/*
 * Supplies a rectangle's corners, clockwise from the lower left when size is positive; Collider2D
 * adds the offset and takes them to world XY.
 */
using System.Numerics;

namespace Vessa;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    private protected override void AddLocalPath(List<Vector2> path)
    {
        var h = size * 0.5f;
        path.Add(new Vector2(-h.X, -h.Y));
        path.Add(new Vector2(-h.X, h.Y));
        path.Add(new Vector2(h.X, h.Y));
        path.Add(new Vector2(h.X, -h.Y));
    }
}
