using System.Numerics;

namespace Vessa;

/// <summary>Angles and steps between vectors, in degrees.</summary>
public static class Vectors
{
    private const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The unsigned angle (0 to 180) between two directions; 0 when either is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        var lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        return lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>The unsigned angle (0 to 180) between two directions; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        return lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>The angle from one direction to the other, positive counter-clockwise (x toward y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var angle = Angle(from, to);
        return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDistance"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var length = d.Length();
        return length <= maxDistance || length == 0f ? target : current + d / length * maxDistance;
    }
}
