using System.Numerics;

namespace OperationSim;

/// <summary>Vector helpers of the office walkers.</summary>
public static class UtilVector
{
    /// <summary>Turns <paramref name="v"/> by <paramref name="angle"/> degrees about the vertical axis, dropping its height; computed in double precision.</summary>
    public static Vector3 RotationMatrix(Vector3 v, float angle)
    {
        var radians = angle * Math.PI / 180.0;
        var cos = Math.Cos(radians);
        var sin = Math.Sin(radians);
        return new Vector3((float)(v.X * cos + v.Z * sin), 0f, (float)(v.Z * cos - v.X * sin));
    }

    /// <summary>Distance in the XY plane; z is ignored.</summary>
    public static float DistanceXY(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
