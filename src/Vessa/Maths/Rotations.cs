using System.Numerics;

namespace Vessa;

/// <summary>
/// Rotations in the engine's frame: +z forward, +y up, +x right; a positive angle about an axis turns the
/// way the left hand's fingers curl around it (about +y: forward toward right). Angles are in degrees.
/// <c>a * b</c> of two rotations turns by <c>b</c> first, then by <c>a</c>.
/// </summary>
public static class Rotations
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/>; none for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var length = axis.Length();
        return length < 1e-12f || !float.IsFinite(length)
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(axis / length, degrees * Deg2Rad);
    }

    /// <summary>
    /// The rotation whose +z looks along <paramref name="forward"/> and whose +y is as near <paramref name="up"/>
    /// as that allows. A zero forward gives no rotation; an up along the forward falls back to another axis.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var fLength = forward.Length();
        if (fLength < 1e-12f || !float.IsFinite(fLength))
            return Quaternion.Identity;
        var f = forward / fLength;
        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: keep some right-hand side, the world's +x or +z.
            right = Vector3.Cross(MathF.Abs(f.Y) < 0.999f ? Vector3.UnitY : Vector3.UnitZ, f);
            if (right.LengthSquared() < 1e-12f)
                right = Vector3.Cross(Vector3.UnitX, f);
        }
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        // Rows are where x, y and z go (row vectors, as System.Numerics transforms them).
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary><see cref="LookRotation(Vector3, Vector3)"/> with the world's up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The rotation that turns <paramref name="from"/> onto <paramref name="to"/> by the shortest way.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var angle = Vectors.Angle(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            if (angle < 90f)
                return Quaternion.Identity;
            // Opposite directions: any axis square to them will do.
            axis = Vector3.Cross(from, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-12f)
                axis = Vector3.Cross(from, Vector3.UnitY);
        }
        return AngleAxis(angle, axis);
    }

    /// <summary>Interpolates along the straight line between the rotations and normalises; <paramref name="t"/> is limited to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Lerp(a, b, Math.Clamp(t, 0f, 1f)));

    /// <summary>Interpolates along the great arc at a steady angular pace; <paramref name="t"/> is limited to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f)));

    /// <summary>The angle in degrees (0 to 180) of the turn that takes <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return dot > 1f - 1e-6f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>, without overshooting.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
            return Quaternion.Normalize(to);
        return Quaternion.Normalize(Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle)));
    }

    /// <summary>A rotation as Euler angles in degrees (z first, then x, then y); see <see cref="EulerAngles"/>.</summary>
    public static Quaternion Euler(float x, float y, float z) => EulerAngles.ToQuaternion(new Vector3(x, y, z));
}
