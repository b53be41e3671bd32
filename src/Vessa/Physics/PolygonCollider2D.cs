using System.Numerics;

namespace Vessa;

/// <summary>
/// A polygon through <see cref="points"/> in local units, closed back to the first; it may be concave. Fewer
/// than three points enclose nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] points = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];

    private protected override void AddLocalPath(List<Vector2> path)
    {
        if (points is { Length: >= 3 })
            path.AddRange(points);
    }
}
