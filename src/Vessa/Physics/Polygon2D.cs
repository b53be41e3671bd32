using System.Numerics;

namespace Vessa;

/// <summary>Point and segment tests against a closed polygon given by its corners.</summary>
internal static class Polygon2D
{
    /// <summary>Even-odd rule: a point is inside when a line from it crosses the outline an odd number of times.</summary>
    public static bool Contains(List<Vector2> path, Vector2 p)
    {
        if (path.Count < 3)
            return false;
        var inside = false;
        for (int i = 0, j = path.Count - 1; i < path.Count; j = i++)
        {
            var a = path[i];
            var b = path[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Where a segment from <paramref name="origin"/> along the unit <paramref name="direction"/> first meets
    /// the outline within <paramref name="maxDistance"/>: its distance and the outline's normal facing the segment.
    /// </summary>
    public static bool FirstCrossing(List<Vector2> path, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        if (path.Count < 3)
            return false;
        for (int i = 0, j = path.Count - 1; i < path.Count; j = i++)
        {
            var a = path[j];
            var edge = path[i] - a;
            var denominator = Cross(direction, edge);
            if (MathF.Abs(denominator) < 1e-12f)
                continue; // parallel to this side
            var toA = a - origin;
            var t = Cross(toA, edge) / denominator;
            var s = Cross(toA, direction) / denominator;
            if (t < 0f || t > maxDistance || s < 0f || s > 1f || t >= distance)
                continue;
            distance = t;
            var n = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            normal = Vector2.Dot(n, direction) > 0f ? -n : n;
        }
        return float.IsFinite(distance);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
